/*
 * Checks when, in what order and with which argument an Animator calls the events of a clip. Each
 * test opens a session with a chosen frame length, has Ticker write a one-second clip and build an
 * object with a log and an animator, runs a set number of frames and compares what was recorded.
 * Frame length times frame count gives the playback position, so the expected calls can be worked
 * out by hand from the event times 0, 0.5 and 1.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

public sealed class ClipEventTests
{
    /// <summary>
    /// The text in extraEvents is pasted straight after the last event of the JSON array, so a
    /// non-empty value must begin with a comma. The documents are written before the load that
    /// reads them, and Tick is listed first, which makes it the state the animator starts in.
    /// </summary>
    private static (GameObject Go, EventLog Log, Animator Animator) Ticker(TestSession session, bool loop, string extraEvents = "")
    {
        session.Write("Frames/Star.asset.json", """{"type": "Frame", "Label": "star"}""");
        session.Write("Animations/Ticker/Tick.anim.json", $$"""
            {"length": 1, "loop": {{(loop ? "true" : "false")}}, "events": [
              {"time": 0, "function": "Step"},
              {"time": 0.5, "function": "Count", "int": 7},
              {"time": 1, "function": "Say", "string": "end"}{{extraEvents}}
            ]}
            """);
        session.Write("Animations/Ticker/Quiet.anim.json", """{"length": 1, "loop": true}""");
        session.Write("Animations/Ticker.controller.json", """
            {"states": [{"clip": "Animations/Ticker/Tick"}, {"clip": "Animations/Ticker/Quiet"}]}
            """);
        var go = new GameObject("Ticker");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = session.Load<AnimatorController>("Animations/Ticker");
        return (go, log, animator);
    }

    /// <summary>
    /// The rows add up to 2.75 s, except the one with thirds at 8/3 = 2.67 s. Both lie between the
    /// middle event at 2.5 and the end event at 3, so one set of counts holds for them all.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 165)]
    [InlineData(0.05, 55)]
    [InlineData(0.125, 22)]     // frames land exactly on the event times
    [InlineData(0.25, 11)]
    [InlineData(1.0 / 3.0, 8)]
    [InlineData(2.75, 1)]       // one long frame over almost three loops
    public void Each_event_fires_once_per_pass_whatever_the_frame_length(double frameSeconds, int frames)
    {
        using var session = new TestSession(frameSeconds: frameSeconds);
        // Raises the limit on a frame's delta so that the single 2.75 s frame reaches the animator
        // uncut.
        session.Runtime.Time.MaximumDeltaTime = 10f;
        var (_, log, _) = Ticker(session, loop: true);

        session.Frames(frames);

        // About 2.7 s of a looping one-second clip: the start event at 0, 1 and 2, the end event at 1 and 2.
        Assert.Equal(3, log.CountOf("Step"));
        Assert.Equal(3, log.CountOf("Count 7"));
        Assert.Equal(2, log.CountOf("Say end"));
    }

    [Fact]
    public void Events_of_a_long_frame_fire_in_playback_order()
    {
        using var session = new TestSession(frameSeconds: 2.75);
        session.Runtime.Time.MaximumDeltaTime = 10f;
        var (_, log, _) = Ticker(session, loop: true);

        session.Frames(1);

        // Where two passes meet, the end event at 1 comes before the next start event at 0. The
        // three starts share frame number 1 because they fall in one frame, and a third end is
        // missing since 2.75 < 3.
        Assert.Equal(["Step@1", "Count 7", "Say end", "Step@1", "Count 7", "Say end", "Step@1", "Count 7"], log.Calls);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_each_event_once_however_long_it_holds()
    {
        using var session = new TestSession(frameSeconds: 0.1);
        var (_, log, _) = Ticker(session, loop: false);

        // This is 5 s, five times the clip's length, so an event that fired again while the last
        // pose is held would show up.
        session.Frames(50);

        Assert.Equal(["Step@1", "Count 7", "Say end"], log.Calls);
    }

    [Fact]
    public void A_state_played_backwards_fires_its_events_in_reverse_once_per_pass()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (_, log, animator) = Ticker(session, loop: true);
        // Set before the first frame runs, so the state is entered at 0 already moving backwards.
        animator.Controller!.FindState("Tick")!.Speed = -1f;

        // Position -1 is reached in frame 4, which is why the second start is logged as Step@4,
        // together with the end of the pass before.
        session.Frames(6);   // from 0 back to -1.5

        // The start event on entry; then, going back, the middle, the start again, the end of the pass before, the middle.
        Assert.Equal(["Step@1", "Count 7", "Step@4", "Say end", "Count 7"], log.Calls);
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_events_of_that_frame()
    {
        using var session = new TestSession(frameSeconds: 2.75);
        session.Runtime.Time.MaximumDeltaTime = 10f;
        var (_, log, animator) = Ticker(session, loop: true);
        // Runs inside the event at 0, while later events of the same 2.75 s are still due. Quiet
        // has no events, so a further entry could only be left over from Tick.
        log.OnStep = () => animator.Play("Quiet");

        session.Frames(1);

        Assert.Equal(["Step@1"], log.Calls);
        Assert.Equal("Quiet", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void An_event_that_deactivates_its_object_stops_the_clip_there()
    {
        using var session = new TestSession(frameSeconds: 2.75);
        session.Runtime.Time.MaximumDeltaTime = 10f;
        var (go, log, _) = Ticker(session, loop: true);
        log.OnStep = () => go.SetActive(false);

        // The two frames after the first show that the clip does not pick up again on the inactive
        // object.
        session.Frames(3);

        Assert.Equal(["Step@1"], log.Calls);
        Assert.Empty(session.Errors());
    }

    [Fact]
    public void Events_pass_their_argument_to_whichever_signature_the_method_has()
    {
        using var session = new TestSession(frameSeconds: 0.1);
        var (go, log, _) = Ticker(session, loop: false, """
            ,
              {"time": 0.2, "function": "Weigh", "float": 1.5},
              {"time": 0.2, "function": "Show", "object": {"asset": "Frames/Star"}},
              {"time": 0.2, "function": "Describe"},
              {"time": 0.2, "function": "Hidden"},
              {"time": 0.2, "function": "Light", "int": 1},
              {"time": 0.2, "function": "Light"}
            """);
        var second = go.AddComponent<SecondListener>();

        // Stops at 0.3 s, past the extra events at 0.2 but short of Count at 0.5. Events with
        // equal times fire in the order they are listed, and the Light without an "int" arrives as
        // false.
        session.Frames(3);

        Assert.Equal(["Step@1", "Weigh 1.5", "Show star", "Describe Describe 0.2", "Hidden", "Light True", "Light False"], log.Calls);
        Assert.Equal(1, second.Steps);
    }

    [Fact]
    public void An_event_nobody_receives_warns_once()
    {
        using var session = new TestSession(frameSeconds: 0.25);
        var (_, log, _) = Ticker(session, loop: true, """, {"time": 0.75, "function": "Nobody"}""");

        // Three passes bring the unheard event due at 0.75, 1.75 and 2.75, yet one warning is
        // expected.
        session.Frames(12);

        Assert.Equal(3, log.CountOf("Count 7"));
        Assert.Equal(1, session.CountLogged("'Nobody'", LogLevel.Warning));
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_others_still_hear_the_event()
    {
        using var session = new TestSession(frameSeconds: 0.1);
        var (go, log, _) = Ticker(session, loop: false);
        // The log records its call before it runs OnStep, and it was added ahead of the second
        // listener, so the exception comes with another receiver still on the object.
        log.OnStep = () => throw new InvalidOperationException("broken handler");
        var second = go.AddComponent<SecondListener>();

        session.Frames(10);

        Assert.Equal(1, second.Steps);
        Assert.Contains(session.Errors(), e => e.Contains("broken handler", StringComparison.Ordinal));
        Assert.Equal(1, log.CountOf("Count 7"));
    }
}
