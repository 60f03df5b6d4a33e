using Stagehand.Desktop;

namespace Vesperin.Desktop.Tests.Window;

public class PacingTests
{
    [Theory]
    [InlineData(1, 60, null)]       // vsync paces, the target is ignored (the boot's 1 fps does not crawl)
    [InlineData(1, 1, null)]
    [InlineData(0, 60, 1.0 / 60)]
    [InlineData(0, 30, 1.0 / 30)]
    [InlineData(0, -1, null)]       // as fast as it goes
    [InlineData(0, 0, null)]
    public void Vsync_wins_over_the_target_frame_rate(int vSyncCount, int targetFrameRate, double? interval)
    {
        Assert.Equal(interval, FramePacing.FrameInterval(vSyncCount, targetFrameRate));
        Assert.Equal(vSyncCount > 0, FramePacing.WantsVSync(vSyncCount));
    }

    [Fact]
    public void Frames_keep_a_steady_cadence_and_a_long_stall_restarts_it_instead_of_rushing()
    {
        var pacing = new FramePacing();
        const double step = 0.1;
        Assert.Equal(0, pacing.WaitBeforeFrame(0.0, step), 9);
        // A frame that cost 0.03 s waits out the rest of its interval.
        Assert.Equal(0.07, pacing.WaitBeforeFrame(0.03, step), 9);
        // Slightly late: no wait, and the next frame is still due on the old cadence.
        Assert.Equal(0, pacing.WaitBeforeFrame(0.25, step), 9);
        Assert.Equal(0.05, pacing.WaitBeforeFrame(0.25, step), 9);
        // Far behind: start again from now rather than running frames back to back.
        Assert.Equal(0, pacing.WaitBeforeFrame(2.0, step), 9);
        Assert.Equal(0.1, pacing.WaitBeforeFrame(2.0, step), 9);
    }

    [Fact]
    public void Changing_or_dropping_the_target_does_not_leave_an_old_deadline_behind()
    {
        var pacing = new FramePacing();
        pacing.WaitBeforeFrame(0.0, 1.0);           // one frame a second
        Assert.Equal(0, pacing.WaitBeforeFrame(0.01, 1.0 / 60), 9);
        Assert.Equal(0, pacing.WaitBeforeFrame(0.02, null));
        Assert.Equal(0, pacing.WaitBeforeFrame(0.03, 1.0), 9);
    }

    [Fact]
    public void The_frame_cost_summary_leaves_out_the_warm_up_frames()
    {
        var timings = new FrameTimings();
        for (int i = 0; i < FrameTimings.WarmUpFrames; i++)
        {
            timings.Add(0.5, 0.25, 0.25, allocatedBytes: 1_000_000);
        }
        for (int i = 0; i < 20; i++)
        {
            timings.Add(0.001, 0.0005, i < 19 ? 0.0005 : 0.0085, allocatedBytes: i < 10 ? 0 : 64);
        }

        string summary = timings.Summary(1280, 720);

        Assert.StartsWith("20 frames at 1280x720", summary);
        Assert.Contains("2.40 ms a frame", summary);
        Assert.Contains("p50 2.00", summary);
        Assert.Contains("max 10.00", summary);
        Assert.Contains("frame 1.00 + draw 0.50 + present 0.90; 32 B allocated a frame", summary);
    }
}
