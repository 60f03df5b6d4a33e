namespace Stagehand.Core;

/// <summary>
/// A loaded scene: a name and its root objects in document order. Every root object lives in one; loading and
/// unloading them is the scene registry's work.
/// </summary>
public sealed class Scene
{
    /// <summary>The name of the scene that holds objects kept alive across loads.</summary>
    internal const string KeepAliveName = "DontDestroyOnLoad";

    private readonly List<GameObject> _roots = [];

    private Scene(string name, string path, bool keepAlive)
    {
        Name = name;
        Path = path;
        IsKeepAlive = keepAlive;
    }

    /// <summary>A scene that is loaded and live from the start: roots added to it wake.</summary>
    internal static Scene CreateLive(string name, string path, bool keepAlive = false) =>
        new(name, path, keepAlive) { IsLoaded = true, IsLive = true };

    public string Name { get; }

    /// <summary>The content path of the scene document ("Scenes/ManagerScene.scene.json"), empty for built-in scenes.</summary>
    public string Path { get; }

    /// <summary>The scene that holds objects kept alive across scene loads.</summary>
    public bool IsKeepAlive { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Loaded and not being unloaded: its roots may be active.</summary>
    internal bool IsLive { get; set; }

    public int RootCount => _roots.Count;

    /// <summary>The root objects in order. The list changes as roots come and go; copy it to keep it.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public GameObject[] GetRootGameObjects() => [.. _roots];

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.AssignScene(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (_roots.Remove(go))
        {
            go.AssignScene(null);
        }
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (_roots.Remove(go))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        }
    }

    public override string ToString() => Name;
}
