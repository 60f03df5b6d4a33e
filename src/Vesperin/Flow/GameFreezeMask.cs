/*
 * Keeps the freeze reasons as bits of one value, so that GameManager lets time run again when the
 * last reason is removed and Flags is 0.
 */
namespace Vesperin.Flow;

/// <summary>The set of reasons time is frozen.</summary>
public struct GameFreezeMask
{
    [Flags]
    public enum FreezeContext
    {
        Pause = 1,
        ScreenShake = 2,
    }

    private FreezeContext _freezeContext;

    public GameFreezeMask(FreezeContext context)
    {
        _freezeContext = context;
    }

    public readonly FreezeContext Flags => _freezeContext;

    public void Add(FreezeContext context) => _freezeContext |= context;

    /// <summary>
    /// Removing Pause (1) from both reasons (3) leaves ScreenShake (2), so time stays frozen.
    /// </summary>
    public void Remove(FreezeContext context) => _freezeContext &= ~context;
}
