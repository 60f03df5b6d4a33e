using System.Diagnostics.CodeAnalysis;
using Stagehand.Diagnostics;

namespace Stagehand.Core;

/// <summary>
/// Anything the runtime tracks by identity: game objects, components and data assets.
/// Destruction is explicit: a destroyed object says so through <see cref="IsDestroyed"/>; there is no
/// operator trickery on equality.
/// </summary>
public abstract class Object : ILogContext
{
    private string _name;

    protected Object(string name)
    {
        Runtime = Stagehand.Runtime.Current;
        InstanceId = Runtime.Objects.NextInstanceId();
        _name = name;
    }

    /// <summary>The runtime this object was created in.</summary>
    internal Runtime Runtime { get; }

    /// <summary>Unique in its runtime and increasing with creation order.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>True once the object has been torn down (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (children and components with it).</summary>
    public static void Destroy(Object? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.Runtime.Objects.ScheduleDestroy(obj);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.Runtime.Objects.DestroyNow(obj);
    }

    /// <summary>Creates a deep copy of <paramref name="template"/> (see <see cref="Cloner"/>), awake and enabled if it lands active.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        return Cloner.Instantiate(template, parent, worldPositionStays);
    }

    /// <summary>Copies the object that holds <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        Cloner.Instantiate(component.GameObject, parent, false, out var map);
        return (T)map[component];
    }

    /// <summary>Keeps a root object (or the root of the given object) alive when scenes load and unload.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
        {
            return;
        }
        go.Runtime.Objects.MoveToKeepAlive(go.Transform.Root.GameObject);
    }

    public override string ToString() => $"{_name} ({GetType().Name})";
}

public static class ObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Object? obj) => obj is not null && !obj.IsDestroyed;
}
