namespace Stagehand.Content;

/// <summary>
/// A component whose authored fields name things that exist only once the whole document is bound (a method on
/// another object's components, say). Right after its fields are bound it reports what does not resolve, so a
/// document naming a missing method fails to load, with the JSON path, like one naming a missing file.
/// </summary>
public interface IContentCheck
{
    /// <param name="report">Takes the problem's path below the component (".OnClick[0].method") and a message.</param>
    void CheckContent(Action<string, string> report);
}
