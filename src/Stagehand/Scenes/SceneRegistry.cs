using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.Scenes;

/// <summary>
/// The runtime's loaded scenes. Loads and unloads requested during a frame advance one stage per frame and finish
/// at the start of a later frame, in the order they were asked for, on the main thread.
/// </summary>
public sealed class SceneRegistry
{
    public const string KeepAliveSceneName = Scene.KeepAliveName;

    private readonly Runtime _runtime;
    private readonly ObjectRegistry _objects;
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneOperation> _pending = [];

    internal SceneRegistry(Runtime runtime)
    {
        _runtime = runtime;
        _objects = runtime.Objects;
        _loaded.Add(_objects.ActiveScene);
    }

    /// <summary>Raised after a scene has loaded and its objects woke.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new root objects are created in.</summary>
    public Scene ActiveScene => _objects.ActiveScene;

    /// <summary>Loaded scenes in load order (the keep-alive scene, once used, is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCount => _loaded.Count;

    public bool HasPendingOperations => _pending.Count > 0;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return name == KeepAliveSceneName ? _objects.KeepAliveScene : null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeepAlive)
        {
            return false;
        }
        _objects.ActiveScene = scene;
        return true;
    }

    /// <summary>Starts loading a scene document by name ("ManagerScene", "Dev/RenderCheck"); done in a later frame.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(name, isUnload: false, mode);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene now (the host's first scene, tests). Returns null and logs when the document has errors.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, isUnload: false, mode);
        while (!op.IsDone)
        {
            Advance(op, mayFinish: true);
        }
        return op.Scene;
    }

    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error("Scenes", $"Cannot unload scene '{name}': it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeepAlive)
        {
            Log.Error("Scenes", $"Cannot unload scene '{scene.Name}'.");
            return null;
        }
        var op = new SceneOperation(scene.Name, isUnload: true, LoadSceneMode.Additive) { Target = scene };
        _pending.Add(op);
        return op;
    }

    /// <summary>Frame step: advances every pending operation one stage; finished ones complete in request order.</summary>
    internal void Integrate()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var ops = _pending.ToArray();
        bool earlierPending = false;
        foreach (var op in ops)
        {
            Advance(op, mayFinish: !earlierPending);
            if (op.IsDone)
            {
                _pending.Remove(op);
            }
            else
            {
                earlierPending = true;
            }
        }
    }

    private void Advance(SceneOperation op, bool mayFinish)
    {
        if (op.IsUnload)
        {
            if (mayFinish)
            {
                Unload(op.Target!);
                op.Complete();
            }
            return;
        }
        switch (op.Stage)
        {
            case 0:
                op.Document = _runtime.Content.ReadScene(op.SceneName, out var readErrors);
                if (op.Document is null)
                {
                    Fail(op, readErrors);
                    return;
                }
                op.Progress = 0.3f;
                op.Stage = 1;
                return;
            case 1:
                op.BuiltRoots = DocumentBuilder.BuildScene(_runtime.Content, op.Document!, out var buildErrors);
                op.Document!.Json.Dispose();
                if (op.BuiltRoots is null)
                {
                    Fail(op, buildErrors);
                    return;
                }
                op.Progress = 0.9f;
                op.Stage = 2;
                return;
            default:
                if (!mayFinish)
                {
                    return;
                }
                op.Scene = Integrate(op);
                op.Document = null;
                op.BuiltRoots = null;
                op.Complete();
                SceneLoaded?.Invoke(op.Scene, op.Mode);
                return;
        }
    }

    private void Fail(SceneOperation op, IReadOnlyList<ContentError> errors)
    {
        foreach (var e in errors)
        {
            Log.Error("Content", e.ToString());
        }
        Log.Error("Scenes", $"Scene '{op.SceneName}' was not loaded: its document has {errors.Count} error(s).");
        op.Errors = errors;
        op.Complete();
    }

    private Scene Integrate(SceneOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray())
            {
                Unload(s, pickNewActive: false);
            }
        }
        var scene = CreateLiveScene(op.SceneName, op.Document!.Path);
        var active = _objects.ActiveScene;
        if (op.Mode == LoadSceneMode.Single || active.Name == "Untitled" && active.RootCount == 0)
        {
            _objects.ActiveScene = scene;
        }
        foreach (var root in op.BuiltRoots!)
        {
            scene.AddRoot(root);
        }
        // Wake in document order; every object and reference already exists. A root that an earlier root's hook
        // moved (kept alive, reparented) still wakes wherever it now is; the refresh reads its live place.
        foreach (var root in op.BuiltRoots!)
        {
            if (!root.IsDestroyed)
            {
                root.RefreshActiveInHierarchy();
            }
        }
        return scene;
    }

    private Scene CreateLiveScene(string name, string path)
    {
        var scene = Scene.CreateLive(name, path);
        _loaded.Add(scene);
        return scene;
    }

    private void Unload(Scene scene, bool pickNewActive = true)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        scene.IsLive = false;
        foreach (var root in scene.GetRootGameObjects())
        {
            _objects.DestroyNow(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_objects.ActiveScene == scene && pickNewActive)
        {
            _objects.ActiveScene = FirstLoadedOrNew();
        }
        SceneUnloaded?.Invoke(scene);
    }

    private Scene FirstLoadedOrNew()
    {
        foreach (var s in _loaded)
        {
            return s;
        }
        return CreateLiveScene("Untitled", string.Empty);
    }

    /// <summary>Every scene with objects in it: loaded scenes in order, then the keep-alive scene.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }
        if (_objects.KeepAliveScene is { } keepAlive)
        {
            yield return keepAlive;
        }
    }

    /// <summary>Finds components of a type in every scene, roots in order, depth first.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Finds an object by name or slash path. A path ("Menu/StartButton") matches from a root or from any object;
    /// a bare name matches the first object of that name, active ones before inactive ones.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        GameObject? inactive = null;
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, nameOrPath, ref inactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return inactive;
    }

    private static GameObject? FindIn(GameObject go, string nameOrPath, ref GameObject? inactive)
    {
        bool matches = nameOrPath.Contains('/') ? EndsWithPath(go.Transform.HierarchyPath, nameOrPath) : go.Name == nameOrPath;
        if (matches)
        {
            if (go.ActiveInHierarchy)
            {
                return go;
            }
            inactive ??= go;
        }
        foreach (var child in go.Transform.Children)
        {
            var found = FindIn(child.GameObject, nameOrPath, ref inactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>"Root/Menu/Start" ends with "Menu/Start" and with itself, not with "enu/Start".</summary>
    private static bool EndsWithPath(string hierarchyPath, string path) =>
        hierarchyPath.EndsWith(path, StringComparison.Ordinal)
        && (hierarchyPath.Length == path.Length || hierarchyPath[^(path.Length + 1)] == '/');

    /// <summary>At shutdown: every scene torn down, hooks included.</summary>
    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray())
        {
            Unload(s, pickNewActive: false);
        }
        if (_objects.KeepAliveScene is { } keepAlive)
        {
            keepAlive.IsLive = false;
            foreach (var root in keepAlive.GetRootGameObjects())
            {
                _objects.DestroyNow(root);
            }
        }
        _pending.Clear();
    }
}
