using Stagehand.Diagnostics;

namespace Stagehand.Core;

/// <summary>
/// The runtime's book of objects: ids, the scene new roots go to and the keep-alive scene, behaviours waiting for
/// their start hook, the per-frame hook lists, and objects waiting to be torn down at the end of the frame.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<Object> _destroyQueue = [];
    private readonly HashSet<Object> _destroyScheduled = [];
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<Transform>> _transformLists = new();
    private readonly Func<Transform> _createRectTransform;
    private int _nextId;

    /// <param name="createRectTransform">Makes the transform of UI objects; the UI layer's rect transform.</param>
    public ObjectRegistry(Func<Transform> createRectTransform)
    {
        _createRectTransform = createRectTransform;
    }

    public HookList Updates { get; } = new(HookKind.Update);

    public HookList LateUpdates { get; } = new(HookKind.LateUpdate);

    public HookList FixedUpdates { get; } = new(HookKind.FixedUpdate);

    public int NextInstanceId() => ++_nextId;

    /// <summary>A new transform for an object created as UI (in code, by a document's "rect" or as a copy of one).</summary>
    public Transform CreateRectTransform() => _createRectTransform();

    /// <summary>The scene new root objects are created in; the scene registry moves it as scenes load and unload.</summary>
    public Scene ActiveScene { get; set; } = Scene.CreateLive("Untitled", string.Empty);

    /// <summary>The scene of objects kept alive across loads, once one is.</summary>
    public Scene? KeepAliveScene { get; private set; }

    /// <summary>Moves a root object into the keep-alive scene, so that unloading its scene leaves it be.</summary>
    public void MoveToKeepAlive(GameObject root)
    {
        if (root.Transform.Parent is not null)
        {
            return;
        }
        KeepAliveScene ??= Scene.CreateLive(Scene.KeepAliveName, string.Empty, keepAlive: true);
        if (root.SceneOrNull == KeepAliveScene)
        {
            return;
        }
        root.SceneOrNull?.RemoveRoot(root);
        KeepAliveScene.AddRoot(root);
        // An object kept alive before its own scene woke it (from an earlier root's awake) wakes here instead.
        root.RefreshActiveInHierarchy();
    }

    public void OnBehaviourEnabled(Behaviour b)
    {
        if (!b.Started)
        {
            _pendingStarts.Add(b);
        }
        var perFrame = b.Hooks.PerFrame;
        if ((perFrame & HookKind.Update) != 0)
        {
            Updates.Add(b);
        }
        if ((perFrame & HookKind.LateUpdate) != 0)
        {
            LateUpdates.Add(b);
        }
        if ((perFrame & HookKind.FixedUpdate) != 0)
        {
            FixedUpdates.Add(b);
        }
    }

    /// <summary>Lists drop members lazily, at their next commit.</summary>
    public void OnBehaviourDisabled(Behaviour b)
    {
        var membership = b.ListMembership;
        if ((membership & HookKind.Update) != 0)
        {
            Updates.NoteRemoval();
        }
        if ((membership & HookKind.LateUpdate) != 0)
        {
            LateUpdates.NoteRemoval();
        }
        if ((membership & HookKind.FixedUpdate) != 0)
        {
            FixedUpdates.NoteRemoval();
        }
    }

    /// <summary>
    /// Runs the start hook of every behaviour enabled since the last frame (and of those those starts enable), then
    /// commits the per-frame lists so that everything started now is updated this frame.
    /// </summary>
    public void RunStarts()
    {
        int i = 0;
        while (i < _pendingStarts.Count)
        {
            var b = _pendingStarts[i++];
            if (b.Started || !b.EnabledActive || b.IsDestroyed)
            {
                continue;
            }
            b.Started = true;
            if (b.Hooks.HasStart)
            {
                b.Guard(HookKind.Start);
            }
        }
        _pendingStarts.Clear();
        Updates.Commit();
        LateUpdates.Commit();
        FixedUpdates.Commit();
    }

    public void ScheduleDestroy(Object obj)
    {
        if (obj is GameObject { IsTemplate: true } || obj is Component { GameObject.IsTemplate: true })
        {
            Log.Error("Core", $"Templates are not destroyed; {obj.Name} stays.", obj);
            return;
        }
        if (_destroyScheduled.Add(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Tears down everything destroyed during the frame (and whatever their hooks destroy in turn).</summary>
    public void ProcessDestroyQueue()
    {
        int i = 0;
        while (i < _destroyQueue.Count)
        {
            DestroyNow(_destroyQueue[i++]);
        }
        _destroyQueue.Clear();
        _destroyScheduled.Clear();
    }

    public void DestroyNow(Object obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject { IsTearingDown: true }:
                // Already on its way out (a hook of its own teardown asked again); once is enough.
                break;
            case GameObject go:
                TearDown(go);
                break;
            case Transform t:
                Log.Error("Core", "A transform cannot be destroyed on its own; destroy its object.", t);
                break;
            case Component c:
                TearDown(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void TearDown(GameObject go)
    {
        // Disable hooks first, with the hierarchy intact; then destroy hooks, parents before children.
        go.BeginTearDown();
        CallDestroyHooks(go);
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildRaw(go.Transform);
        }
        else
        {
            go.SceneOrNull?.RemoveRoot(go);
        }
        MarkDestroyed(go);
    }

    private static void CallDestroyHooks(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            TearDownOnce(c);
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            CallDestroyHooks(child.GameObject);
        }
    }

    /// <summary>Marks a tree gone, children and components too, without calling anything.</summary>
    public static void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    /// <summary>The last call of a component, never twice even when its destroy hook destroys it again.</summary>
    private static void TearDownOnce(Component c)
    {
        if (c.IsDestroyed || c.IsTornDown)
        {
            return;
        }
        c.IsTornDown = true;
        c.OnTornDown();
    }

    private static void TearDown(Component c)
    {
        if (c.IsTornDown || c.IsAttached && c.GameObject.IsTearingDown)
        {
            return;
        }
        if (c.IsAttached && c.GameObject.ActiveInHierarchy)
        {
            c.OnOwnerDeactivated();
        }
        TearDownOnce(c);
        c.IsDestroyed = true;
        if (c.IsAttached)
        {
            c.GameObject.RemoveComponent(c);
        }
    }

    public List<Component> RentComponentList() => _componentLists.Count > 0 ? _componentLists.Pop() : [];

    public void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    public List<Transform> RentTransformList() => _transformLists.Count > 0 ? _transformLists.Pop() : [];

    public void ReturnTransformList(List<Transform> list)
    {
        list.Clear();
        _transformLists.Push(list);
    }
}
