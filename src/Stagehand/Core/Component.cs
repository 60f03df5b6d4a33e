namespace Stagehand.Core;

/// <summary>A part of a <see cref="GameObject"/>. Created through <see cref="GameObject.AddComponent{T}"/> or by content.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    protected Component() : base(string.Empty)
    {
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>Components share their object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    internal bool IsAttached => _gameObject is not null;

    /// <summary>Its last call (<see cref="OnTornDown"/>) has been made or is running.</summary>
    internal bool IsTornDown { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called when the owning object becomes active in the hierarchy (and at attach time if it already is).</summary>
    internal virtual void OnOwnerActivated()
    {
    }

    /// <summary>Called when the owning object stops being active in the hierarchy.</summary>
    internal virtual void OnOwnerDeactivated()
    {
    }

    /// <summary>Last call before the component is torn down; deactivation has already happened.</summary>
    internal virtual void OnTornDown()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
