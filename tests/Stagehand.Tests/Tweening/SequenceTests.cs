/*
 * Checks how a Sequence places tweens, pauses and callbacks on one timeline and plays them. Build
 * makes a shared example whose callbacks note the frame they ran in, and several tests play it in
 * different ways: in small frames, in one huge frame, or by completing it early. The other tests
 * build small sequences of their own for looping, for refusing late changes and for killing.
 * Frames are mostly 0.125 s, which is exact in binary, so positions can be compared without a
 * tolerance.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// 0..1 move right; 0..0.5 grow (joined); 0.25..0.5 a virtual value (inserted); 1..1.5 a pause; a callback at 1.5;
    /// 1.5..2.5 move up from where the first move ended; a callback inserted at 2.
    /// </summary>
    private static (GameObject Box, Sequence Sequence, List<string> Marks) Build(TestSession session)
    {
        var box = new GameObject("Box");
        var marks = new List<string>();
        // The frame number is read when the callback runs, so a mark shows both the order and the
        // moment.
        void Mark(string what) => marks.Add($"{what}@{session.Runtime.Time.FrameCount}");
        // The order of calls matters: Append and AppendInterval add at the current end, while Join
        // starts together with the tween appended before it. The inserted parts give their own
        // times and lie inside the timeline, so the duration is 1 + 0.5 + 1 = 2.5.
        var sequence = Tweens.Sequence()
            .Append(box.Transform.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Join(box.Transform.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("pause over"))
            .Append(box.Transform.TweenLocalPosition(new Vector3(4f, 4f, 0f), 1f).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.Float(0f, 1f, 0.25f, v => { }).OnComplete(() => Mark("virtual done")))
            .InsertCallback(2f, () => Mark("half way up"))
            .OnComplete(() => Mark("done"));
        return (box, sequence, marks);
    }

    [Fact]
    public void Appended_joined_and_inserted_parts_play_at_their_places_on_the_timeline()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var (box, sequence, marks) = Build(session);
        Assert.Equal(2.5f, sequence.Duration);

        session.Frames(2);   // 0.25 s
        // A quarter of the move from 0 to 4 is 1, while the half-second growth from 1 to 3 is half
        // done at 2.
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Transform.LocalPosition);
        Assert.Equal(2f, box.Transform.LocalScale.X);
        session.Frames(2);   // 0.5
        Assert.Equal((2f, 3f), (box.Transform.LocalPosition.X, box.Transform.LocalScale.X));
        session.Frames(6);   // 1.25: in the pause
        Assert.Equal(new Vector3(4f, 0f, 0f), box.Transform.LocalPosition);
        session.Frames(6);   // 2
        // The second move began at 1.5 and is half done. X stays at 4 because this move starts
        // from where the first one ended.
        Assert.Equal(new Vector3(4f, 2f, 0f), box.Transform.LocalPosition);
        session.Frames(4);   // 2.5

        Assert.Equal(new Vector3(4f, 4f, 0f), box.Transform.LocalPosition);
        // Eight frames make a second, so the times 0.5, 1.5, 2 and 2.5 fall on frames 4, 12, 16
        // and 20.
        Assert.Equal(["virtual done@4", "pause over@12", "half way up@16", "done@20"], marks);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_frame_longer_than_the_sequence_plays_every_part_to_its_end_in_order()
    {
        using var session = new TestSession(frameSeconds: 3.0);
        // Lets the three-second frame through whole, so that it spans the entire 2.5 s timeline.
        session.Runtime.Time.MaximumDeltaTime = 10f;
        var (box, _, marks) = Build(session);

        session.Frames(1);

        Assert.Equal(new Vector3(4f, 4f, 0f), box.Transform.LocalPosition);
        Assert.Equal(3f, box.Transform.LocalScale.X);
        // All marks share frame 1, but their order must still be that of the timeline, not that of
        // the calls in Build.
        Assert.Equal(["virtual done@1", "pause over@1", "half way up@1", "done@1"], marks);
    }

    [Fact]
    public void A_looping_sequence_starts_each_pass_from_the_start_values_and_runs_its_callbacks_each_time()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        int passes = 0;
        Tweens.Sequence()
            .Append(box.Transform.TweenLocalPosition(new Vector3(2f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++)
            .SetLoops(3);

        session.Frames(6);   // 0.75: half way through the second pass, which started again from 0
        // A pass takes four frames, so frame 6 is half way through the second. X is 1 rather than
        // 3, because the pass restarts from the original position and does not add to the last
        // one.
        Assert.Equal((1f, 1), (box.Transform.LocalPosition.X, passes));
        session.Frames(6);
        Assert.Equal((2f, 3), (box.Transform.LocalPosition.X, passes));
        // Runs past the third pass to show that no fourth one starts.
        session.Frames(4);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void A_sequence_is_fixed_once_it_starts_and_takes_only_fresh_tweens()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        var sequence = Tweens.Sequence().Append(box.Transform.TweenScale(2f, 1f));
        var early = box.Transform.TweenPosition(Vector3.One, 0.5f);
        // This frame starts both the sequence and the separate tween, which is what makes the next
        // two appends invalid.
        session.Frames(1);

        var late = box.Transform.TweenPosition(new Vector3(5f, 0f, 0f), 0.25f).SetEase(Ease.Linear);
        sequence.Append(late);
        Tweens.Sequence().Append(early);   // already running on its own

        // The duration did not grow, and each of the two refused appends logged one warning.
        Assert.Equal(1f, sequence.Duration);
        Assert.Equal(2, session.CountLogged("", LogLevel.Warning));
        session.Frames(2);
        Assert.Equal(5f, box.Transform.Position.X);   // the refused tween still played on its own
    }

    [Fact]
    public void Killing_a_sequence_ends_its_parts_without_their_completions()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        int completions = 0;
        // The part, the callback and the sequence all raise the same counter, so a single check
        // covers the three.
        var part = box.Transform.TweenScale(2f, 1f).OnComplete(() => completions++);
        var sequence = Tweens.Sequence().Append(part).AppendCallback(() => completions++).OnComplete(() => completions++);
        session.Frames(2);

        sequence.Kill();
        // Long enough for the one-second sequence to have finished if it were still alive.
        session.Frames(20);

        Assert.Equal(0, completions);
        Assert.False(part.IsActive);
        // Killing leaves the scale where it was and does not jump to the end value.
        Assert.True(box.Transform.LocalScale.X < 2f);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_part_to_its_end()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var (box, sequence, marks) = Build(session);
        session.Frames(1);

        // Works at once, without another frame, which is why the marks below all carry frame 1.
        // Unlike Kill, it runs the callbacks and completions that were still to come.
        sequence.Complete();

        Assert.Equal(new Vector3(4f, 4f, 0f), box.Transform.LocalPosition);
        Assert.Equal(["virtual done@1", "pause over@1", "half way up@1", "done@1"], marks);
    }
}
