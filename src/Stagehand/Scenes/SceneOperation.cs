using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Scenes;

/// <summary>A scene load or unload in flight.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName, bool isUnload, LoadSceneMode mode)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>The loaded scene once done, or null when the load failed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>What went wrong, when the document could not be loaded.</summary>
    public IReadOnlyList<ContentError> Errors { get; internal set; } = [];

    internal int Stage { get; set; }

    internal SceneDocument? Document { get; set; }

    internal List<GameObject>? BuiltRoots { get; set; }

    internal Scene? Target { get; set; }
}
