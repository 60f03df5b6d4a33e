/*
 * Uses reflection to find which lifecycle methods a behaviour type overrides, so that
 * ObjectRegistry lists a behaviour only for the per-frame hooks it implements and skips start
 * hooks that are not overridden. For is the entry point: it builds the record on a type's first
 * request and afterwards serves it from a static cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stagehand.Core;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> _cache = new();

    private BehaviourHooks(HookKind perFrame, bool hasStart, bool hasQuit, bool hasFocus)
    {
        PerFrame = perFrame;
        HasStart = hasStart;
        HasApplicationQuit = hasQuit;
        HasApplicationFocus = hasFocus;
    }

    public HookKind PerFrame { get; }

    public bool HasStart { get; }

    public bool HasApplicationQuit { get; }

    public bool HasApplicationFocus { get; }

    public static BehaviourHooks For(Type type) => _cache.GetOrAdd(type, Build);

    private static BehaviourHooks Build(Type type)
    {
        var perFrame = HookKind.None;
        if (Overrides(type, "Update"))
        {
            perFrame |= HookKind.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            perFrame |= HookKind.LateUpdate;
        }
        if (Overrides(type, "FixedUpdate"))
        {
            perFrame |= HookKind.FixedUpdate;
        }
        return new BehaviourHooks(perFrame, Overrides(type, "Start"), Overrides(type, "OnApplicationQuit"),
            Overrides(type, "OnApplicationFocus", typeof(bool)));
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // Both tests are needed. The root definition must be in Behaviour, which rejects an
        // unrelated method or one that hides the hook with new; the method found must be declared
        // lower down, which rejects the inherited default.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
