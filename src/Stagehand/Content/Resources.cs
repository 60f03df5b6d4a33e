namespace Stagehand.Content;

/// <summary>Assets loaded by name from <c>content/Resources/</c>.</summary>
public static class Resources
{
    public static T? Load<T>(string name) where T : class => Runtime.Current.Content.Load<T>("Resources/" + name);
}
