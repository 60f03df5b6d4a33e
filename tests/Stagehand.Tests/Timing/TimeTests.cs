/*
 * Checks the runtime's clocks and fixed steps by running frames of a chosen length on a headless
 * host, so the expected times can be worked out by hand. Each test makes its own TestSession and
 * reads time through that session's runtime, through the static Stagehand.Timing.Time, or both.
 * FixedCounter is the probe for fixed steps: it counts them and keeps the delta time it saw in the
 * last one.
 */
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Timing;

public class TimeTests
{
    [Fact]
    public void Clocks_advance_by_the_frame_scaled_and_unscaled()
    {
        using var session = new TestSession(frameSeconds: 0.1);
        var time = session.Runtime.Time;
        session.Host.RunFrames(2);
        time.TimeScale = 0.5f;
        session.Host.RunFrames(2);
        time.TimeScale = 0f;
        // With a scale of zero the frame still counts and unscaled time still moves, but scaled
        // time stands still.
        session.Host.RunFrame();

        Assert.Equal(5, time.FrameCount);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        // Two frames of 0.1, two of 0.05 and one of 0 make 0.3 scaled seconds, against five frames
        // of 0.1 unscaled.
        Assert.Equal(0.3, time.TimeSinceStart, 5);
        Assert.Equal(0.5, time.UnscaledTimeSinceStart, 5);
        Assert.Equal(0.5, time.RealtimeSinceStartup, 5);
        Assert.Equal(0.3f, Stagehand.Timing.Time.TimeSinceStart, 5);
    }

    [Fact]
    public void A_stalled_frame_counts_at_most_the_maximum_frame_time_but_real_time_tells_the_truth()
    {
        using var session = new TestSession(frameSeconds: 5.0);
        session.Host.RunFrame();
        var time = session.Runtime.Time;

        // The time scale is left alone, so the scaled and unscaled deltas are cut to the same
        // limit.
        Assert.Equal(time.MaximumDeltaTime, time.UnscaledDeltaTime);
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime);
        Assert.Equal(5.0, time.RealtimeSinceStartup, 5);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 1f, 60, 50)]
    [InlineData(0.1, 1f, 10, 50)]
    [InlineData(0.1, 0.5f, 10, 25)]
    [InlineData(0.1, 0f, 10, 0)]
    [InlineData(1.0 / 120.0, 1f, 120, 50)]
    public void Fixed_steps_follow_scaled_time_at_the_projects_step(double frameSeconds, float timeScale, int frames, int expectedSteps)
    {
        // The fixture project's fixed step is 0.02 s.
        using var session = new TestSession(frameSeconds: frameSeconds);
        session.Runtime.Time.TimeScale = timeScale;
        var counter = new GameObject("C").AddComponent<FixedCounter>();
        // Fixed steps come before start hooks in a frame: the counter counts from its second frame on.
        session.Host.RunFrame();
        // Discards what the warm-up frame may have counted.
        counter.Steps = 0;

        session.Host.RunFrames(frames);

        Assert.Equal(0.02f, Stagehand.Timing.Time.FixedDeltaTime);
        // Ten frames of 0.1 s at half scale are 0.5 s, or 25 steps of 0.02. One fewer is accepted
        // because rounding may leave the last step just short of due.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        // At scale zero no step runs, so DeltaSeen would still be 0.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.DeltaSeen);
        }
    }

    [Fact]
    public void One_slow_frame_runs_a_bounded_number_of_fixed_steps()
    {
        using var session = new TestSession(frameSeconds: 1.0 / 60.0);
        var counter = new GameObject("C").AddComponent<FixedCounter>();
        session.Host.RunFrame();
        int before = counter.Steps;
        // Without this the one-second frame would be shortened first. Now about 50 steps of 0.02 s
        // fall due, and the step limit itself is tested.
        session.Runtime.Time.MaximumDeltaTime = 10f;
        session.Host.FrameSeconds = 1.0;

        session.Host.RunFrame();

        Assert.Equal(Stagehand.Hosting.FrameLoop.MaxFixedStepsPerFrame, counter.Steps - before);
        session.Host.FrameSeconds = 1.0 / 60.0;
        before = counter.Steps;
        // A frame of 1/60 s is shorter than one fixed step, so more than one step here would mean
        // that a backlog was kept.
        session.Host.RunFrame();
        // The dropped steps are gone, not owed.
        Assert.InRange(counter.Steps - before, 0, 1);
    }

    [Fact]
    public void Time_scale_refuses_negative_and_nan()
    {
        using var session = new TestSession();
        // Both refused values read back as 0, and a valid value is still accepted afterwards.
        Stagehand.Timing.Time.TimeScale = -1f;
        Assert.Equal(0f, Stagehand.Timing.Time.TimeScale);
        Stagehand.Timing.Time.TimeScale = float.NaN;
        Assert.Equal(0f, Stagehand.Timing.Time.TimeScale);
        Stagehand.Timing.Time.TimeScale = 2f;
        Assert.Equal(2f, Stagehand.Timing.Time.TimeScale);
    }

    [Fact]
    public void Frame_rate_and_vsync_settings_are_kept()
    {
        using var session = new TestSession();
        Stagehand.Application.TargetFrameRate = 30;
        Stagehand.Application.VSyncCount = 0;
        Stagehand.Application.BackgroundLoadingPriority = Stagehand.LoadingPriority.Low;

        // Written through the static Application and read from the session's runtime, which shows
        // that both reach the same settings.
        Assert.Equal((30, 0, Stagehand.LoadingPriority.Low),
            (session.Runtime.Application.TargetFrameRate, session.Runtime.Application.VSyncCount, session.Runtime.Application.BackgroundLoadingPriority));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float DeltaSeen;

        protected override void FixedUpdate()
        {
            Steps++;
            // Inside a fixed step the general delta time is expected to be the fixed step, not the
            // frame's length.
            DeltaSeen = Stagehand.Timing.Time.DeltaTime;
        }
    }
}
