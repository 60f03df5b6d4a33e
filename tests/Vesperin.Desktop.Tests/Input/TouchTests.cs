using System.Numerics;
using Stagehand.Desktop.Input;
using Stagehand.Input;

namespace Vesperin.Desktop.Tests.Input;

public class TouchTests
{
    private const int Width = 1000;
    private const int Height = 500;

    private static List<TouchContact> Frame(TouchTracker tracker, params RawFinger[] fingers)
    {
        var contacts = new List<TouchContact> { new(99, Vector2.Zero, true) };
        tracker.Update([.. fingers], Width, Height, contacts);
        return contacts;
    }

    [Fact]
    public void Fingers_keep_their_id_while_down_and_are_reported_released_once_where_they_lifted()
    {
        var tracker = new TouchTracker();
        var first = Frame(tracker, new RawFinger(1, 500, 0.1f, 0.2f), new RawFinger(1, 501, 0.5f, 0.5f));
        Assert.Equal([new TouchContact(0, new Vector2(100, 400), true), new TouchContact(1, new Vector2(500, 250), true)], first);

        // The first finger moves, then lifts.
        Frame(tracker, new RawFinger(1, 500, 0.2f, 0.2f), new RawFinger(1, 501, 0.5f, 0.5f));
        var lifted = Frame(tracker, new RawFinger(1, 501, 0.6f, 0.5f));
        Assert.Equal([new TouchContact(1, new Vector2(600, 250), true), new TouchContact(0, new Vector2(200, 400), false)], lifted);

        var after = Frame(tracker, new RawFinger(1, 501, 0.6f, 0.5f));
        Assert.Equal([new TouchContact(1, new Vector2(600, 250), true)], after);
        Assert.Equal(1, tracker.ActiveCount);
    }

    [Fact]
    public void A_new_finger_takes_the_lowest_free_id_and_devices_do_not_share_fingers()
    {
        var tracker = new TouchTracker();
        Frame(tracker, new RawFinger(1, 7, 0f, 0f), new RawFinger(1, 8, 0f, 0f), new RawFinger(2, 7, 0f, 0f));
        Frame(tracker, new RawFinger(1, 8, 0f, 0f));
        var next = Frame(tracker, new RawFinger(1, 8, 0f, 0f), new RawFinger(1, 9, 1f, 1f), new RawFinger(3, 1, 1f, 1f));

        Assert.Equal([1, 0, 2], next.Select(c => c.Id));
        Assert.All(next, c => Assert.True(c.Pressed));
    }

    [Fact]
    public void The_mouse_a_touch_emulates_is_held_back_until_its_buttons_let_go()
    {
        var filter = new TouchMouseFilter();
        var resting = new MouseReading(new Vector2(10, 10), false, false, false);
        var emulated = new MouseReading(new Vector2(300, 200), true, false, false);
        var emulatedUp = emulated with { Left = false };

        Assert.Equal(resting, filter.Filter(resting, touching: false));
        // While the finger is down the system pointer jumps and presses: none of it is seen.
        Assert.Equal(resting, filter.Filter(emulated, touching: true));
        Assert.Equal(resting, filter.Filter(emulated, touching: true));
        // The finger has lifted but the emulated release comes late.
        for (int i = 0; i < TouchMouseFilter.SettleFrames + 2; i++)
        {
            Assert.Equal(resting, filter.Filter(emulated, touching: false));
        }
        // Once it has let go the pointer is followed again, from where the touch left it: a move, never a click.
        Assert.Equal(emulatedUp, filter.Filter(emulatedUp, touching: false));
        Assert.False(filter.IsHolding);
        var click = new MouseReading(new Vector2(300, 200), true, false, false);
        Assert.Equal(click, filter.Filter(click, touching: false));
    }

    [Fact]
    public void The_mouse_comes_back_after_a_short_settle_and_a_held_button_cannot_block_it_for_good()
    {
        var quick = new TouchMouseFilter();
        var up = new MouseReading(new Vector2(5, 5), false, false, false);
        quick.Filter(up, touching: true);
        for (int i = 0; i < TouchMouseFilter.SettleFrames; i++)
        {
            quick.Filter(up with { Position = new Vector2(50, 50) }, touching: false);
        }
        var moved = up with { Position = new Vector2(60, 60) };
        Assert.Equal(moved, quick.Filter(moved, touching: false));

        var stuck = new TouchMouseFilter();
        var held = new MouseReading(new Vector2(1, 1), true, false, false);
        stuck.Filter(held with { Left = false }, touching: true);
        int frames = 0;
        while (stuck.Filter(held, touching: false) != held)
        {
            Assert.True(++frames <= TouchMouseFilter.MaxHoldFrames, "the mouse stayed held back");
        }
    }
}
