namespace Stagehand.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every scene but the keep-alive one, then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
