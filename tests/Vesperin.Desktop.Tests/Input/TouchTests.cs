/*
 * Checks the two state machines behind touch input: TouchTracker, which gives fingers small
 * reusable ids, and TouchMouseFilter, which holds the mouse back during and after a touch. Both
 * change with every step, so the calls within a test form one sequence and cannot be reordered.
 */
using System.Numerics;
using Stagehand.Desktop.Input;

namespace Vesperin.Desktop.Tests.Input;

public class TouchTests
{
    [Fact]
    public void Fingers_keep_their_id_while_down_a_new_one_takes_the_lowest_free_id_and_devices_do_not_share_fingers()
    {
        var tracker = new TouchTracker();
        Assert.Equal(0, tracker.Down(1, 7));
        Assert.Equal(1, tracker.Down(1, 8));
        Assert.Equal(2, tracker.Down(2, 7));
        // A second Down for a finger that is already down returns its present id and takes no new
        // one.
        Assert.Equal(1, tracker.Down(1, 8));

        Assert.True(tracker.Up(1, 7, out int lifted));
        Assert.Equal(0, lifted);
        Assert.False(tracker.Up(1, 7, out _));
        Assert.False(tracker.TryFind(1, 7, out _));
        Assert.True(tracker.TryFind(2, 7, out int kept) && kept == 2);
        // Id 0 was freed by the Up above, so it goes out again, while ids 1 and 2 stay with their
        // fingers.
        Assert.Equal(0, tracker.Down(3, 1));

        tracker.Clear();
        Assert.Equal(0, tracker.ActiveCount);
        Assert.Equal(0, tracker.Down(1, 9));
    }

    [Fact]
    public void The_mouse_a_touch_emulates_is_held_back_until_its_buttons_let_go()
    {
        var filter = new TouchMouseFilter();
        var emulated = new MouseReading(new Vector2(300, 200), true, false, false);
        Assert.False(filter.IsHolding);

        filter.TouchBegan();
        Assert.False(filter.EndFrame(touching: true, emulated));
        // The finger has lifted but the emulated release comes late: still held back, settled or not.
        for (int i = 0; i < TouchMouseFilter.SettleFrames + 2; i++)
        {
            // These frames outlast the settle time, so it is the held button that keeps the filter
            // holding. That needs MaxHoldFrames to be larger than this loop.
            Assert.False(filter.EndFrame(touching: false, emulated));
            Assert.True(filter.IsHolding);
        }
        // Once it has let go the mouse is followed again.
        Assert.True(filter.EndFrame(touching: false, emulated with { Left = false }));
        Assert.False(filter.IsHolding);
        // EndFrame returns true just on the frame where the hold ends; afterwards it is false
        // again although nothing is held back.
        Assert.False(filter.EndFrame(touching: false, emulated));
    }

    [Fact]
    public void The_mouse_comes_back_after_a_short_settle_and_a_held_button_cannot_block_it_for_good()
    {
        var up = new MouseReading(new Vector2(5, 5), false, false, false);
        var quick = new TouchMouseFilter();
        quick.TouchBegan();
        int settled = 0;
        while (!quick.EndFrame(touching: false, up))
        {
            settled++;
        }
        Assert.Equal(TouchMouseFilter.SettleFrames, settled);

        var stuck = new TouchMouseFilter();
        stuck.TouchBegan();
        int frames = 0;
        while (!stuck.EndFrame(touching: false, up with { Left = true }))
        {
            // Limits the loop as well: if the filter never gave up, this assertion ends the test.
            Assert.True(++frames <= TouchMouseFilter.MaxHoldFrames, "the mouse stayed held back");
        }
    }
}
