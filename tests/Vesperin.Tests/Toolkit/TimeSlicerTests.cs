/*
 * Checks how TimeSlicer splits an array into one index range per frame, with the end exclusive,
 * and wraps round after the last frame.
 */
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public class TimeSlicerTests
{
    private static List<(int Start, int End)> Slices(int count, int frames, int framesToRun)
    {
        var items = new int[count];
        var slicer = new TimeSlicer(items, frames);
        var slices = new List<(int, int)>();
        for (int i = 0; i < framesToRun; i++)
        {
            // Both bounds are read before AdvanceFrame, which moves the slicer to its next range.
            int start = slicer.StartIndex();
            int end = slicer.EndIndex();
            slices.Add((start, end));
            slicer.AdvanceFrame();
        }
        return slices;
    }

    [Fact]
    public void Ten_items_over_three_frames_cover_everything_once_then_start_over()
    {
        Assert.Equal([(0, 3), (3, 6), (6, 10), (0, 3)], Slices(10, 3, 4));
    }

    [Fact]
    public void Fewer_items_than_frames_still_get_each_item_once_per_cycle()
    {
        // The bounds match count times frame divided by frames, rounded down: 0, 0, 1, 2 for two
        // items over three frames, so the first range is empty.
        Assert.Equal([(0, 0), (0, 1), (1, 2), (0, 0)], Slices(2, 3, 4));
    }

    [Fact]
    public void No_frames_or_no_items_hand_out_nothing_and_do_not_fail()
    {
        Assert.All(Slices(5, 0, 3), s => Assert.Equal((0, 0), s));
        Assert.All(Slices(0, 4, 3), s => Assert.Equal((0, 0), s));
    }
}
