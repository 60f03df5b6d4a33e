/*
 * Pins down how SafeInvoke raises an event: with no listeners, with several, with a list that
 * changes during the broadcast, and with a listener that throws. The two events belong to the
 * instance and xUnit creates one per test, so each test starts without listeners.
 */
using Vesperin.Flow;

namespace Vesperin.Tests.Flow;

public class ActionExtensionTests
{
    private event Action? Raised;

    private event Action<int, string>? RaisedWithArguments;

    [Fact]
    public void An_event_without_listeners_is_skipped()
    {
        // Both events are null here; an extension method can still be called on null, where a
        // plain invocation would throw.
        Raised.SafeInvoke();
        RaisedWithArguments.SafeInvoke(1, "x");
    }

    [Fact]
    public void Listeners_run_in_subscription_order_with_the_arguments()
    {
        var heard = new List<string>();
        RaisedWithArguments += (n, s) => heard.Add($"first {n} {s}");
        RaisedWithArguments += (n, s) => heard.Add($"second {n} {s}");

        RaisedWithArguments.SafeInvoke(4, "hat");

        Assert.Equal(["first 4 hat", "second 4 hat"], heard);
    }

    [Fact]
    public void The_listener_list_is_the_one_the_broadcast_began_with()
    {
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action leaving = () => heard.Add("leaving");
        // Delegates are immutable, so these changes replace the event's value while the running
        // broadcast keeps its old list. The second raise therefore hears "late" once, although it
        // subscribes it again.
        Raised += () =>
        {
            heard.Add("first");
            Raised += late;
            Raised -= leaving;
        };
        Raised += leaving;

        Raised.SafeInvoke();
        Assert.Equal(["first", "leaving"], heard);

        heard.Clear();
        Raised.SafeInvoke();
        Assert.Equal(["first", "late"], heard);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_the_failure_reaches_the_raiser()
    {
        bool afterCalled = false;
        Raised += () => throw new InvalidOperationException("listener failed");
        Raised += () => afterCalled = true;

        var error = Assert.Throws<InvalidOperationException>(() => Raised.SafeInvoke());

        Assert.Equal("listener failed", error.Message);
        Assert.False(afterCalled);
    }
}
