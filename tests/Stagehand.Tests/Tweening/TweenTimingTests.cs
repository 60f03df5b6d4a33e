/*
 * Checks when tweens start, advance, loop and finish, and which values they show on the way. Most
 * tests use frames of 0.125 s, an exact binary fraction, so eight frames make one second and
 * elapsed times add up without rounding. Most also set a linear ease, so the expected value
 * follows directly from the share of the duration that has passed. Others cover delays, time
 * scale, pausing, relative ends and the value types that can be tweened.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void A_tween_reaches_its_end_value_on_the_frame_its_duration_is_played_and_completes_once()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 2f;
        int completions = 0;
        int completedOnFrame = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            completedOnFrame = session.Runtime.Time.FrameCount;
        });

        session.Frames(4);
        // Half of the way from 2 to 10: 2 + 8 × 0.5 = 6.
        Assert.Equal(6f, value);
        session.Frames(3);
        Assert.Equal(0, completions);
        session.Frames(1);
        // The end value and the callback must both arrive on frame 8, not one frame later.
        Assert.Equal((10f, 1, 8), (value, completions, completedOnFrame));
        session.Frames(5);
        Assert.Equal((10f, 1), (value, completions));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_ease_out_quad_unless_told_otherwise()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        box.Transform.TweenPosition(new Vector3(8f, 0f, 0f), 1f);

        session.Frames(4);

        // OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, and 0.75 × 8 = 6; a linear ease would
        // give 4.
        Assert.Equal(6f, box.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_zero_time_scale_holds_scaled_tweens_and_not_unscaled_ones(bool unscaled, float expected)
    {
        using var session = new TestSession(frameSeconds: 0.125);
        session.Runtime.Time.TimeScale = 0f;
        float value = 0f;
        bool done = false;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetUpdate(unscaled).OnComplete(() => done = true);

        // Eight frames are 1 s of unscaled time, twice the duration, but no scaled time at all.
        session.Frames(8);

        Assert.Equal(expected, value);
        Assert.Equal(unscaled, done);
    }

    [Fact]
    public void A_scaled_tween_follows_the_time_scale()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        session.Runtime.Time.TimeScale = 0.5f;
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        session.Frames(4);

        // Four frames at half speed are 4 × 0.125 × 0.5 = 0.25 s of a one-second tween.
        Assert.Equal(0.25f, value, 4);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        var tween = box.Transform.TweenScale(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        session.Frames(2);
        box.Transform.LocalScale = new Vector3(4f);   // changed while the tween waits
        session.Frames(1);
        Assert.False(tween.HasStarted);
        session.Frames(2);   // 0.625 s: started at 0.5, a quarter through

        // From 4 towards 0, a quarter through, gives 3. A start value read at creation, when the
        // scale was 1, would give 0.75.
        Assert.Equal(3f, box.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_tween_made_in_an_update_moves_from_the_next_frame_like_a_wait_started_with_it()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        var starter = box.AddComponent<FadeAndWait>();

        session.Frames(12);

        Assert.Equal(starter.TweenDoneFrame, starter.WaitDoneFrame);
        // Both frame numbers being left at zero would also compare equal, so this shows that the
        // tween really finished.
        Assert.True(starter.TweenDoneFrame > 0);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25, 0.25f)]
    [InlineData(LoopType.Restart, 2.75, 0.75f)]
    [InlineData(LoopType.Yoyo, 1.25, 0.75f)]   // the second pass plays backwards
    [InlineData(LoopType.Yoyo, 2.75, 0.75f)]
    [InlineData(LoopType.Yoyo, 5.0, 1f)]       // three passes: ends at the end
    public void Loops_restart_or_swing_back(LoopType loopType, double seconds, float expected)
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 0f;
        int steps = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, loopType).OnStepComplete(() => steps++);

        // At 2.75 s a yoyo is in its third pass, which runs forwards again, so it shows 0.75 just
        // as a restart does. At 1.25 s it is a quarter into the backward pass: 1 - 0.25 = 0.75.
        session.Host.RunSeconds(seconds);

        Assert.Equal(expected, value, 4);
        // One step is reported per finished pass: 2.75 s gives 2, and 5 s is capped at the three
        // passes asked for.
        Assert.Equal(Math.Min(3, (int)seconds), steps);
    }

    [Fact]
    public void An_endless_loop_runs_until_completed_at_the_end_of_its_pass()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 0f;
        bool done = false;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);

        // Ten passes are over and the eleventh is halfway, hence 0.5.
        session.Host.RunSeconds(10.5);
        Assert.Equal(0.5f, value, 4);
        Assert.True(tween.IsActive);

        tween.Complete();
        // An endless loop has no last pass, so completing it ends the current one: the value goes
        // to 1 and the callback runs at once, without another frame.
        Assert.Equal((1f, true, false), (value, done, tween.IsActive));
    }

    [Fact]
    public void Virtual_values_and_delayed_calls()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var seen = new List<float>();
        int calls = 0;
        Tweens.Float(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        // 0.375 s is three frames, so the call is due on the third and must not repeat afterwards.
        Tweens.Delay(0.375f, () => calls++);

        session.Frames(2);
        Assert.Equal(0, calls);
        session.Frames(1);
        Assert.Equal(1, calls);
        session.Frames(5);

        // One value per frame, a quarter of the range each. The start value 10 is not reported,
        // and nothing follows once 20 is reached.
        Assert.Equal([12.5f, 15f, 17.5f, 20f], seen);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Generic_tweens_move_vectors_and_colours()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var colour = Mathematics.Color.Clear;
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => colour, c => colour = c, Mathematics.Color.White, 1f).SetEase(Ease.Linear);

        session.Frames(4);

        Assert.Equal(new Vector2(2f, -2f), v2);
        Assert.Equal(new Vector3(2f), v3);
        // Halfway from clear to white, alpha is blended together with the colour channels.
        Assert.Equal(new Mathematics.Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void A_relative_tween_adds_its_end_to_where_it_starts()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        box.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        // The end is an offset here: 5 + 2 = 7 on X, while Y keeps its 1. As an absolute end it
        // would lead to (2, 0, 0).
        box.Transform.TweenLocalPosition(new Vector3(2f, 0f, 0f), 0.5f).SetRelative();

        session.Frames(4);

        Assert.Equal(new Vector3(7f, 1f, 0f), box.Transform.LocalPosition);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        session.Frames(2);
        tween.Pause();
        session.Frames(4);
        // The four paused frames must not count, neither now nor later: playing on for two frames
        // gives 0.5, not a jump to 1.
        Assert.Equal(0.25f, value);

        tween.Play();
        session.Frames(2);
        Assert.Equal(0.5f, value);
    }
}
