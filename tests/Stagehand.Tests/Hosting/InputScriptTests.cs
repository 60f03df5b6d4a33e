/*
 * Covers input scripts from text to play and back. The parsing tests compare commands and error
 * messages; the playback tests hand a parsed script to the session's host, run frames of a fixed
 * length, and read what a PointerWatcher noted in its Update; the recording tests drive the host
 * directly and look at what an InputRecorder made of it. An edge is a frame in which the button
 * went down or came up, and most playback checks are about the number, order and place of those
 * edges.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Input;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Every_command_of_the_format_parses_in_time_order()
    {
        // The press at 2.0 stands before the tap at 1.0 to prove that commands are sorted by time.
        // The last drag gives no duration, and "space" is in lower case, to exercise the default
        // and the key lookup.
        var commands = InputScript.Parse("""
            # a comment line
            2.0 press 100 200
            1.0 tap 640 360          # trailing comment
            2.1 move 300 200
            2.2 release 300 200
            2.3 release
            3.0 tap @StartButton
            4.0 drag @Key @Door 0.5
            4.5 drag 1 2 @Menu/Door
            5.0 key Escape
            5.5 keydown space
            5.6 keyup Space

            """, out var errors);

        Assert.Empty(errors);
        // Format writes times with three decimals, fills in the drag's default of 0.5 seconds and
        // uses the key's own spelling.
        Assert.Equal(
        [
            "1.000 tap 640 360", "2.000 press 100 200", "2.100 move 300 200", "2.200 release 300 200", "2.300 release",
            "3.000 tap @StartButton", "4.000 drag @Key @Door 0.5", "4.500 drag 1 2 @Menu/Door 0.5",
            "5.000 key Escape", "5.500 keydown Space", "5.600 keyup Space",
        ], commands.Select(InputScript.Format));
    }

    [Theory]
    [InlineData("soon tap 1 2", "line 1: 'soon' is not a time in seconds")]
    [InlineData("-1 tap 1 2", "line 1: '-1' is not a time in seconds")]
    [InlineData("1.0", "line 1: a command follows the time")]
    [InlineData("1.0 poke 1 2", "line 1: unknown command 'poke'")]
    [InlineData("1.0 tap 1", "line 1: tap takes a point (x y) or an object (@Name)")]
    [InlineData("1.0 tap 1 2 3", "line 1: tap takes a point (x y) or an object (@Name)")]
    [InlineData("1.0 tap @", "line 1: tap takes a point (x y) or an object (@Name)")]
    [InlineData("\n1.0 drag @A", "line 2: drag takes two targets and a duration")]
    [InlineData("1.0 drag @A @B slow", "line 1: drag's duration is a number of seconds")]
    [InlineData("1.0 drag @A @B -1", "line 1: drag's duration is a number of seconds")]
    [InlineData("1.0 key Hyper", "line 1: 'Hyper' is not a key name")]
    [InlineData("NaN tap 1 2", "line 1: 'NaN' is not a time in seconds")]
    [InlineData("\n\nInfinity tap 1 2", "line 3: 'Infinity' is not a time in seconds")]
    [InlineData("1.0 key 999", "line 1: '999' is not a key name")]
    [InlineData("1.0 key -1", "line 1: '-1' is not a key name")]
    [InlineData("1.0 key A,B", "line 1: 'A,B' is not a key name")]
    [InlineData("1.0 keydown 0", "line 1: '0' is not a key name")]
    [InlineData("1.0 tap NaN 2", "line 1: tap takes a point (x y) or an object (@Name)")]
    [InlineData("1.0 move 1 -Infinity", "line 1: move takes a point (x y) or an object (@Name)")]
    [InlineData("1.0 drag @A @B NaN", "line 1: drag's duration is a number of seconds")]
    [InlineData("1.0 drag @A @B Infinity", "line 1: drag's duration is a number of seconds")]
    public void Mistakes_are_reported_with_their_line(string script, string expected)
    {
        InputScript.Parse(script, out var errors);
        // One mistake must give exactly one error; the message may go on after the expected start.
        Assert.StartsWith(expected, Assert.Single(errors));
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.5)]
    public void A_tap_presses_and_releases_in_separate_frames_whatever_the_frame_time(double frameSeconds)
    {
        // At half a second a frame, a tap could begin and end within one frame, and the game would
        // then miss an edge.
        using var session = new TestSession(frameSeconds: frameSeconds);
        var watcher = new GameObject("W").AddComponent<PointerWatcher>();
        session.Host.PlayScript(InputScript.Parse("0.0 tap 640 360\n0.0 key Space", out _));

        // The script can finish while the button is still held, so both conditions are needed; 100
        // frames is the limit.
        session.Host.RunUntil(() => session.Host.ScriptFinished && !session.Runtime.Input.GetMouseButton(0), 100);
        // Extra frames show that no further edge follows the release.
        session.Host.RunFrames(2);

        var edges = watcher.Frames.Where(f => f.Down || f.Up).ToList();
        Assert.Equal(2, edges.Count);
        Assert.True(edges[0].Down && !edges[0].Up);
        Assert.True(edges[1].Up && !edges[1].Down);
        Assert.True(edges[1].Frame > edges[0].Frame);
        Assert.All(edges, e => Assert.Equal(new Vector2(640, 360), e.Position));
        // The key has the same duty as the tap: one frame with its press and one with its release.
        Assert.Single(watcher.Frames, f => f.SpaceDown);
        Assert.Single(watcher.Frames, f => f.SpaceUp);
    }

    [Theory]
    [InlineData("0.0 tap 640 360\n0.6 tap 640 360")]
    [InlineData("0.0 press 640 360\n0.5 release\n1.0 press 640 360\n1.5 release")]
    public void Presses_closer_than_the_frames_stay_presses_of_their_own(string script)
    {
        // Two frames a second: the second press would land while the first one is still held for its two frames.
        using var session = new TestSession(frameSeconds: 0.5);
        var watcher = new GameObject("W").AddComponent<PointerWatcher>();
        session.Host.PlayScript(InputScript.Parse(script, out _));

        session.Host.RunUntil(() => session.Host.ScriptFinished && !session.Runtime.Input.GetMouseButton(0), 100);
        session.Host.RunFrames(2);

        // If the two presses merged into one long hold, these counts would be 1.
        Assert.Equal(2, watcher.Frames.Count(f => f.Down));
        Assert.Equal(2, watcher.Frames.Count(f => f.Up));
    }

    [Fact]
    public void A_drag_presses_on_its_start_follows_the_line_rests_on_its_end_and_lets_go_there()
    {
        using var session = new TestSession(frameSeconds: 0.1);
        var watcher = KeyAndDoor(session);
        // The drag is due at 0.05, between two frames of 0.1 seconds, and lasts 0.4, so it spans
        // several frames.
        session.Host.PlayScript(InputScript.Parse("0.05 drag @Key @Door 0.4", out _));

        session.Host.RunFrames(10);

        // The frames from the press up to, but not including, the release.
        var held = watcher.Frames.SkipWhile(f => !f.Down).TakeWhile(f => !f.Up).ToList();
        var release = watcher.Frames.Single(f => f.Up);
        Assert.Equal(new Vector2(100, 100), held[0].Position);
        Assert.True(held.Count >= 4, $"held for {held.Count} frames");
        // Sorting changes nothing only if X never goes back.
        Assert.Equal(held.Select(f => f.Position.X).Order(), held.Select(f => f.Position.X));
        Assert.All(held, f => Assert.Equal(100f, f.Position.Y));
        // The pointer must already be on the door in the last held frame, so the game sees it
        // there before the button comes up.
        Assert.Equal(new Vector2(500, 100), held[^1].Position);
        Assert.Equal(new Vector2(500, 100), release.Position);
        Assert.True(held.Any(f => f.Position.X is > 100 and < 500), "no frame on the way");
        Assert.True(session.Host.ScriptFinished);
    }

    /// <summary>
    /// Each script is paired with the places of its edges, alternately a press and a release. A tap
    /// gives the same place twice, while the drag gives (100, 100) and then (500, 100).
    /// </summary>
    public static TheoryData<string, (float X, float Y)[]> Overlapping => new()
    {
        // A tap, a press and a later tap while a drag holds the pointer: the drag finishes, then each in turn.
        { "0.05 drag @Key @Door 0.4\n0.1 tap 50 50\n0.2 press 60 60\n0.25 release 60 60\n2.0 tap 70 70",
            [(100, 100), (500, 100), (50, 50), (50, 50), (60, 60), (60, 60), (70, 70), (70, 70)] },
        // Two taps closer than a tap's hold are two taps, not one long press.
        { "0.1 tap 10 10\n0.15 tap 20 20", [(10, 10), (10, 10), (20, 20), (20, 20)] },
        // A drag due while a tap is held starts once the tap has let go.
        { "0.1 tap 10 10\n0.12 drag @Key @Door 0.2", [(10, 10), (10, 10), (100, 100), (500, 100)] },
    };

    [Theory]
    [MemberData(nameof(Overlapping))]
    public void Gestures_written_to_overlap_play_one_after_the_other_as_one_hand_would(string script, (float X, float Y)[] edges)
    {
        using var session = new TestSession(frameSeconds: 0.05);
        var watcher = KeyAndDoor(session);
        session.Host.PlayScript(InputScript.Parse(script, out var errors));
        Assert.Empty(errors);

        // A script that waits for ever fails here after 200 frames, which are ten seconds of game
        // time.
        Assert.True(session.Host.RunUntil(() => session.Host.ScriptFinished, 200), "the script stalled");
        session.Host.RunFrames(2);

        var seen = watcher.Frames.Where(f => f.Down || f.Up).ToList();
        // Presses and releases alternate, each in a frame of its own, at the places written.
        Assert.Equal(edges.Length, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            // Even places in the list are presses and odd ones releases; a frame holding both
            // would fail.
            Assert.Equal((i % 2 == 0, i % 2 == 1), (seen[i].Down, seen[i].Up));
            Assert.Equal(new Vector2(edges[i].X, edges[i].Y), seen[i].Position);
        }
    }

    [Fact]
    public void A_target_that_is_not_on_screen_is_logged_and_skipped()
    {
        using var session = new TestSession();
        // The watcher may be added after this call, since no frame has run yet.
        session.Host.PlayScript(InputScript.Parse("0 tap @Nowhere\n0.2 tap 5 5", out _));
        var watcher = new GameObject("W").AddComponent<PointerWatcher>();

        session.Host.RunFrames(30);

        Assert.True(session.Runtime.LogBook.Contains("no object '@Nowhere' is on screen"));
        // The one press comes from the second tap, so the failed target neither pressed anything
        // nor stopped the script.
        Assert.Single(watcher.Frames, f => f.Down);
    }

    [Fact]
    public void Recorded_input_plays_back_the_same_edges()
    {
        using var session = new TestSession();
        var recorder = RecordFrames(session);
        // Two frames after each change give the recorder one frame with the change and one
        // without, and the second must add no command.
        session.Host.PointerPress(new Vector2(10, 20));
        session.Host.RunFrames(2);
        session.Host.PointerMove(new Vector2(30, 20));
        session.Host.KeyDown(Key.A);
        session.Host.RunFrames(2);
        session.Host.PointerRelease(new Vector2(30, 20));
        session.Host.KeyUp(Key.A);
        session.Host.RunFrames(2);

        var replayed = InputScript.Parse(recorder.ToScript(), out var errors);

        Assert.Empty(errors);
        // Changes made in the same frame are written with the pointer first and the key second.
        Assert.Equal([ScriptVerb.Press, ScriptVerb.Move, ScriptVerb.KeyDown, ScriptVerb.Release, ScriptVerb.KeyUp], replayed.Select(c => c.Verb));
        Assert.Equal(new Vector2(10, 20), replayed[0].From!.Value.Point);
        Assert.Equal(new Vector2(30, 20), replayed[3].From!.Value.Point);
    }

    [Fact]
    public void A_drag_slower_than_a_pixel_a_frame_is_recorded_along_its_way()
    {
        using var session = new TestSession();
        var recorder = RecordFrames(session);
        session.Host.PointerPress(new Vector2(10, 20));
        session.Host.RunFrame();
        for (int i = 1; i <= 20; i++)
        {
            // Each step is a quarter of a pixel, so twenty steps lead from 10 to 15.
            session.Host.PointerMove(new Vector2(10 + i * 0.25f, 20));
            session.Host.RunFrame();
        }
        session.Host.PointerRelease(new Vector2(15, 20));
        session.Host.RunFrame();

        var moves = recorder.Commands.Where(c => c.Verb == ScriptVerb.Move).Select(c => c.From!.Value.Point!.Value.X).ToList();

        // A move is written once the pointer is a whole pixel from the last place written, here
        // after every fourth step. Comparing with the previous frame instead would never reach a
        // pixel, and the drag would lose its path.
        Assert.Equal([11f, 12f, 13f, 14f, 15f], moves);
    }

    /// <summary>Objects "Key" at (100, 100) and "Door" at (500, 100) on screen, and a watcher of the pointer.</summary>
    private static PointerWatcher KeyAndDoor(TestSession session)
    {
        session.Runtime.ScreenLocators.Add(go => go.Name switch
        {
            "Key" => new Vector2(100, 100),
            "Door" => new Vector2(500, 100),
            _ => null,
        });
        // The objects need no component or reference here, because they are looked up by name.
        new GameObject("Key");
        new GameObject("Door");
        return new GameObject("W").AddComponent<PointerWatcher>();
    }

    /// <summary>A recorder that observes every frame the session draws, as the launch session's does.</summary>
    private static InputRecorder RecordFrames(TestSession session)
    {
        var recorder = new InputRecorder();
        // Subscribed before the test runs its frames, so that the first press is observed.
        session.Host.Presented += r => recorder.Observe(r.Time.RealtimeSinceStartup, r.Input.Current);
        return recorder;
    }

    /// <summary>Writes down, every frame, what the game would read from the pointer and the space bar.</summary>
    public sealed class PointerWatcher : Behaviour
    {
        /// <summary>
        /// One entry per update, including frames without any edge, so that neighbouring frames can
        /// be compared.
        /// </summary>
        public List<(int Frame, bool Down, bool Up, Vector2 Position, bool SpaceDown, bool SpaceUp)> Frames { get; } = [];

        protected override void Update()
        {
            var input = Runtime.Input;
            Frames.Add((Stagehand.Timing.Time.FrameCount, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.MousePosition,
                input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
        }
    }
}
