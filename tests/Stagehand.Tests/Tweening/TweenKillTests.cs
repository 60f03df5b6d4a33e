/*
 * Checks the ways a tween can end early: killed through its handle, by target or all at once, by
 * the destruction of its target, or by an exception in its setter. Each test lets some frames
 * play, ends the tween, then usually runs well past its planned end to show that no late step or
 * callback follows. Counters in the callbacks tell completion apart from killing. Most sessions
 * use frames of 0.125 s, which keeps the expected values exact.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class TweenKillTests
{
    [Fact]
    public void A_tween_killed_without_completing_stops_where_it_is_and_never_completes()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 0f;
        int completions = 0, kills = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        session.Frames(2);

        tween.Kill();
        session.Frames(10);

        // Two frames of 0.125 s on a linear one-second tween give 0.25, and the ten later frames
        // must not move it.
        Assert.Equal((0.25f, 0, 1), (value, completions, kills));
        Assert.False(tween.IsActive);
        tween.Kill(complete: true);   // a stale handle does nothing
        Assert.Equal((0.25f, 0, 1), (value, completions, kills));
    }

    [Fact]
    public void A_tween_killed_with_completion_jumps_to_its_end_and_completes_once()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float value = 0f;
        int completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetDelay(1f).OnComplete(() => completions++);
        session.Frames(2);   // still in its delay

        // Only 0.25 s of the one-second delay has passed, so completion has to skip the rest of
        // the delay as well as the tween itself.
        tween.Kill(complete: true);
        session.Frames(20);

        Assert.Equal((1f, 1), (value, completions));
    }

    [Fact]
    public void The_default_handle_and_stale_handles_are_safe_to_use()
    {
        using var session = new TestSession();
        Tween none = default;
        // Calls on a default handle must be harmless, and the chained setters must still return
        // something to chain on. The throwing callback would reveal a completion that should not
        // happen.
        none.Kill();
        none.SetEase(Ease.InBack).SetLoops(3).OnComplete(() => throw new InvalidOperationException());
        Assert.False(none.IsActive);
        Assert.Equal(0f, none.Duration);

        // A record reused by a later tween is not reachable through the old handle.
        float a = 0f, b = 0f;
        var first = Tweens.To(() => a, v => a = v, 1f, 0.1f);
        // The first tween has to be finished before the second is made, otherwise its record could
        // not be taken over.
        session.Frames(10);
        var second = Tweens.To(() => b, v => b = v, 1f, 1f);
        first.Kill();
        session.Frames(1);
        // Killing through the old handle must leave the newer tween running, and the two handles
        // must compare as different even if they share a record.
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Kill_all_ends_every_tween_and_can_complete_them()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var a = new GameObject("A");
        var b = new GameObject("B");
        int completions = 0;
        a.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 1f).OnComplete(() => completions++);
        b.Transform.TweenScale(2f, 1f).OnComplete(() => completions++);
        Tweens.Sequence().Append(a.Transform.TweenScale(3f, 1f).OnComplete(() => completions++));
        session.Frames(1);

        // Four tweens were made, but the scale inside the sequence is not counted apart from it:
        // two standalone tweens plus one sequence give 3.
        Assert.Equal(3, Tweens.KillAll());
        session.Frames(10);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.ActiveCount);

        b.Transform.TweenScale(5f, 1f).OnComplete(() => completions++);
        Assert.Equal(1, Tweens.KillAll(complete: true));
        // With completion the scale jumps straight to its end value 5, without a frame in between,
        // and only this last callback has run.
        Assert.Equal((1, 5f), (completions, b.Transform.LocalScale.X));
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens_also_inside_sequences()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var door = new GameObject("Door");
        var key = new GameObject("Key");
        var probe = key.AddComponent<Probe>();
        door.Transform.TweenPosition(Vector3.One, 1f);
        var keyMove = key.Transform.TweenPosition(Vector3.One, 1f);
        // A tween built from plain delegates has no target of its own; naming the probe lets a
        // kill on its game object find it.
        var fade = Tweens.To(() => probe.Alpha, v => probe.Alpha = v, 1f, 1f).SetTarget(probe);
        var sequence = Tweens.Sequence().Append(key.Transform.TweenScale(2f, 1f)).Append(door.Transform.TweenScale(2f, 1f));

        Assert.True(Tweens.IsTweening(key));
        Assert.Equal(3, Tweens.Kill(key));   // the object's transform and components, and the one inside the sequence

        Assert.False(keyMove.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(sequence.IsActive);
        Assert.False(Tweens.IsTweening(key));
        Assert.True(Tweens.IsTweening(door.Transform));
        // Sixteen frames make 2 s, the full length of both one-second steps, so the door's scale
        // is finished.
        session.Frames(16);
        Assert.Equal(1f, key.Transform.LocalScale.X);   // the sequence went on without it
        Assert.Equal(2f, door.Transform.LocalScale.X);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        int completions = 0, kills = 0;
        // Unlike an explicit kill, the destruction of the target is expected to call neither of
        // these callbacks.
        var move = box.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        var nested = new GameObject("Nested");
        var sequence = Tweens.Sequence().Append(nested.Transform.TweenScale(2f, 0.5f)).AppendCallback(() => completions++);
        // At 0.25 s both tweens are under way: the move is a quarter through and the nested scale
        // is halfway.
        session.Frames(2);

        Stagehand.Core.Object.Destroy(box);
        Stagehand.Core.Object.Destroy(nested);
        session.Frames(20);

        Assert.False(move.IsActive);
        Assert.Equal(0, kills);
        Assert.Equal(1, completions);   // the sequence itself goes on to its callback
        Assert.False(sequence.IsActive);
        Assert.Empty(session.Errors());
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_reported_and_stopped_while_the_others_go_on()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        float good = 0f;
        // The setter throws on its first call. Eight frames follow, so exactly one logged error
        // shows that it was not called again.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tweens.To(() => good, v => good = v, 1f, 0.5f);

        session.Frames(8);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Single(session.Errors(), e => e.Contains("setter broke", StringComparison.Ordinal));
    }
}
