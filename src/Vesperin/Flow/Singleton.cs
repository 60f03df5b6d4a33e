using Stagehand;
using Stagehand.Core;

namespace Vesperin.Flow;

/// <summary>
/// A component that exists once and is reached through <see cref="Instance"/>. The object registers itself when it
/// wakes; there is no duplicate check, the last one created wins. A derived class that overrides
/// <see cref="Awake"/> calls the base first (or after its own duplicate check).
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    static Singleton()
    {
        Runtime.OnFreshSession(static () => _instance = null);
    }

    public static T? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    /// <summary>True while the registered instance is a live object.</summary>
    public static bool IsInstantiated => _instance.Exists();

    protected override void Awake()
    {
        _instance = (T)this;
    }
}
