namespace Stagehand.Core;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a <see cref="Transform"/> and an ordered list of components.
/// An object is active in the hierarchy when it and every ancestor are active and its root sits in a loaded scene;
/// templates (loaded content that is only ever copied) are never active.
/// </summary>
public sealed class GameObject : Object
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _tearingDown;
    private Scene? _scene;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, rect: false, detached: false)
    {
    }

    private GameObject(string name, bool rect, bool detached) : base(name)
    {
        Transform = rect ? Runtime.Objects.CreateRectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!detached)
        {
            Runtime.Objects.ActiveScene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Creates an object outside every scene, so that content can be built and bound before anything wakes.
    /// It becomes live when it is added to a scene or parented under a live object.
    /// </summary>
    internal static GameObject CreateDetached(string name, bool rect) => new(name, rect, detached: true);

    /// <summary>Creates an active object with the UI layer's rect transform at the root of the active scene.</summary>
    public static GameObject CreateUI(string name) => new(name, rect: true, detached: false);

    public Transform Transform { get; private set; }

    /// <summary>Layer index (0..31), named in the project settings.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True for loaded templates: they are copied, never run.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The scene the object's root belongs to, or null for templates and objects being built.</summary>
    public Scene? Scene => Transform.Root.GameObject._scene;

    internal Scene? SceneOrNull => _scene;

    /// <summary>Being destroyed right now: its disable and destroy hooks are running.</summary>
    internal bool IsTearingDown => _tearingDown;

    public IReadOnlyList<Component> Components => _components;

    internal void AssignScene(Scene? scene) => _scene = scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("An object has exactly one transform; it is created with the object.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        if (_activeInHierarchy)
        {
            component.OnOwnerActivated();
        }
        return component;
    }

    /// <summary>Adds a component without waking it: content building calls this before binding fields.</summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first match on this object or its descendants, parent before children, children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go._activeSelf)
            {
                continue;
            }
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Appends matches on this object and its descendants (depth first, parent before children).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return;
        }
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (includeInactive || go._activeSelf)
            {
                go.CollectInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy && !go.IsTemplate)
            {
                continue;
            }
            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Recomputes whether the object is active in the hierarchy and, when that changes, wakes/enables or disables
    /// its components and then its children. Hooks may change the hierarchy; every step re-reads the live state.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        bool should = ShouldBeActiveInHierarchy();
        if (should == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = should;
        var components = Runtime.Objects.RentComponentList();
        components.AddRange(_components);
        foreach (var c in components)
        {
            if (_activeInHierarchy != should)
            {
                // A hook flipped this object back; that nested refresh has already brought every component in line.
                break;
            }
            if (c.IsDestroyed)
            {
                // Destroyed by an earlier component's hook; the ones after it still need their call.
                continue;
            }
            if (should)
            {
                c.OnOwnerActivated();
            }
            else
            {
                c.OnOwnerDeactivated();
            }
        }
        Runtime.Objects.ReturnComponentList(components);

        var children = Runtime.Objects.RentTransformList();
        children.AddRange(Transform.Children);
        foreach (var child in children)
        {
            if (child.Parent == Transform)
            {
                child.GameObject.RefreshActiveInHierarchy();
            }
        }
        Runtime.Objects.ReturnTransformList(children);
    }

    private bool ShouldBeActiveInHierarchy()
    {
        if (!_activeSelf || _tearingDown || IsDestroyed || IsTemplate)
        {
            return false;
        }
        var parent = Transform.Parent;
        return parent is null ? _scene is { IsLive: true } : parent.GameObject._activeInHierarchy;
    }

    /// <summary>Deactivates the object for teardown: disable hooks run while the hierarchy is still intact.</summary>
    internal void BeginTearDown()
    {
        _tearingDown = true;
        RefreshActiveInHierarchy();
        foreach (var child in Transform.Children)
        {
            child.GameObject.BeginTearDown();
        }
    }
}
