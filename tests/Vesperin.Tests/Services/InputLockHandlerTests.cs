/*
 * Runs one scenario against each of the three counted locks of InputLockHandler, which Of picks by
 * name.
 */
using Vesperin.Services;

namespace Vesperin.Tests.Services;

public class InputLockHandlerTests
{
    public static TheoryData<string> Locks => new() { "all", "select", "cancel" };

    /// <summary>
    /// The state comes back as functions, not values, so that each check reads the handler afresh
    /// after a lock or unlock.
    /// </summary>
    private static (Action Lock, Action Unlock, Func<bool> Locked, Func<int> Count) Of(InputLockHandler h, string which) => which switch
    {
        "all" => (h.LockAllInputs, h.UnlockAllInputs, () => h.AreAllInputsLocked, () => h.AllInputsLockCount),
        "select" => (h.LockSelectInput, h.UnlockSelectInput, () => h.IsSelectInputLocked, () => h.SelectInputLockCount),
        _ => (h.LockCancelInput, h.UnlockCancelInput, () => h.IsCancelInputLocked, () => h.CancelInputLockCount),
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_lock_clears_only_when_every_lock_is_undone_and_never_counts_below_zero(string which)
    {
        var handler = new InputLockHandler();
        var l = Of(handler, which);

        // An unlock with nothing locked must leave the count at 0. If it fell to -1, the next lock
        // would only bring it back to 0 and block nothing.
        l.Unlock();
        Assert.Equal((false, 0), (l.Locked(), l.Count()));

        l.Lock();
        l.Lock();
        l.Unlock();
        Assert.Equal((true, 1), (l.Locked(), l.Count()));
        l.Unlock();
        Assert.Equal((false, 0), (l.Locked(), l.Count()));

        // The three locks are independent.
        l.Lock();
        var others = new[] { "all", "select", "cancel" }.Where(w => w != which).Select(w => Of(handler, w));
        Assert.All(others, o => Assert.False(o.Locked()));
    }
}
