/*
 * Pins down when routines start, resume and end, and what happens to them when their behaviour,
 * object or a routine they wait on goes away. Each test opens a session, starts iterators on a
 * host and steps frames by hand, while the iterators write to the shared Journal, often with the
 * frame number. The expected entries therefore check order and timing at once. Several tests
 * compare the whole Journal, so it has to be empty when a test begins. A routine's first step runs
 * inside StartRoutine itself, which is why entries exist before a frame has run.
 */
using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Tests.Support;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Routines;

public class RoutineTests
{
    private static readonly WaitForSeconds _halfSecond = new(0.5f);

    /// <summary>Yields <paramref name="wait"/> once, journaling the frame of every step.</summary>
    private static IEnumerator StepsAround(object? wait, string name = "r")
    {
        Journal.Add($"{name}.first@{Stagehand.Timing.Time.FrameCount}");
        yield return wait;
        Journal.Add($"{name}.resumed@{Stagehand.Timing.Time.FrameCount}");
    }

    private static RoutineHost NewHost(string name = "Host") => new GameObject(name).AddComponent<RoutineHost>();

    /// <summary>
    /// Half a second is 30 frames, so a wait begun at frame 1 ends in frame 1 + 30 = 31. The two
    /// conditions turn at frame 5 and resume in that same frame, while a null or zero wait costs
    /// one frame.
    /// </summary>
    public static TheoryData<string, int> WaitKinds => new()
    {
        // Started between frames 1 and 2 (frame count 1); at 60 frames per second.
        { "null", 2 },
        { "end of frame", 2 },
        { "0.5 scaled seconds", 31 },
        { "0.5 real seconds", 31 },
        { "zero seconds", 2 },
        { "until", 5 },
        { "while", 5 },
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void Every_wait_kind_resumes_in_its_frame(string kind, int expectedFrame)
    {
        using var session = new TestSession();
        var host = NewHost();
        session.Host.RunFrame();
        // The last arm serves "while" and any name not listed above it, so a new row in WaitKinds
        // needs an arm of its own or it would be tested as a WaitWhile.
        object? wait = kind switch
        {
            "null" => null,
            "end of frame" => WaitForEndOfFrame.Instance,
            "0.5 scaled seconds" => _halfSecond,
            "0.5 real seconds" => new WaitForSecondsRealtime(0.5f),
            "zero seconds" => new WaitForSeconds(0f),
            "until" => new WaitUntil(() => Stagehand.Timing.Time.FrameCount >= 5),
            _ => new WaitWhile(() => Stagehand.Timing.Time.FrameCount < 5),
        };

        var routine = host.StartRoutine(StepsAround(wait));
        Assert.Equal(["r.first@1"], Journal.Entries);
        session.Host.RunFrames(40);

        Assert.Equal(["r.first@1", $"r.resumed@{expectedFrame}"], Journal.Entries);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_started_inside_a_frame_resume_at_the_end_of_that_same_frame()
    {
        using var session = new TestSession();
        session.Host.Presented += _ => Journal.Add("present");
        var follower = new GameObject("Follower").AddComponent<FollowOnUpdate>();
        follower.StartAtFrame = 2;

        session.Host.RunFrames(3);

        // The routine starts during the update of frame 2, and its wait ends after that frame has
        // been presented but before frame 3: hence resumed@2 between the second and third
        // "present".
        Assert.Equal(["present", "follow.first@2", "present", "follow.resumed@2", "present"], Journal.Entries);
    }

    [Fact]
    public void Nested_routines_start_at_once_and_hand_back_in_the_frame_they_end()
    {
        using var session = new TestSession();
        var host = NewHost();

        // Yielding a plain iterator runs it as a nested routine. Its first step happens within
        // this call, at frame 0, and when it ends in frame 1 the outer one goes on without losing
        // a frame.
        host.StartRoutine(Outer());
        Assert.Equal(["outer.begin", "inner.first@0"], Journal.Entries);
        session.Host.RunFrames(3);

        Assert.Equal(["outer.begin", "inner.first@0", "inner.resumed@1", "outer.end@1"], Journal.Entries);

        static IEnumerator Outer()
        {
            Journal.Add("outer.begin");
            yield return StepsAround(null, "inner");
            Journal.Add($"outer.end@{Stagehand.Timing.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_in_the_frame_the_other_ends_or_is_stopped()
    {
        using var session = new TestSession();
        var host = NewHost();
        var slow = host.StartRoutine(StepsAround(new WaitUntil(() => Stagehand.Timing.Time.FrameCount >= 3), "slow"));
        var stopped = host.StartRoutine(StepsAround(new WaitUntil(() => false), "stuck"));
        host.StartRoutine(WaitOn(slow, "afterSlow"));
        host.StartRoutine(WaitOn(stopped, "afterStuck"));
        host.StartRoutine(WaitOn(Routine.Finished, "afterFinished"));
        // Waiting on a routine that has already ended doesn't wait at all: the entry is there at
        // frame 0, before a frame has run.
        Assert.Contains("afterFinished.done@0", Journal.Entries);

        session.Host.RunFrames(3);
        // Stop releases the waiting routine within this call. No frame runs afterwards, so the
        // count is still 3 when afterStuck writes its entry.
        stopped.Stop();

        Assert.Equal(["slow.resumed@3", "afterSlow.done@3"], Journal.Matching("slow.resumed", "afterSlow"));
        Assert.Contains("afterStuck.done@3", Journal.Entries);
        Assert.DoesNotContain("stuck.resumed@3", Journal.Entries);

        static IEnumerator WaitOn(Routine other, string name)
        {
            yield return other;
            Journal.Add($"{name}.done@{Stagehand.Timing.Time.FrameCount}");
        }
    }

    [Fact]
    public void Stop_ends_a_routine_and_runs_its_finally_blocks()
    {
        using var session = new TestSession();
        var host = NewHost();
        var routine = host.StartRoutine(Forever("a"));
        var other = host.StartRoutine(Forever("b"));
        session.Host.RunFrames(2);

        host.StopRoutine(routine);
        session.Host.RunFrames(2);

        Assert.False(routine.IsRunning);
        Assert.True(other.IsRunning);
        // One tick at the start and one in each of two frames make three, then the stop adds the
        // finally entry. The other routine runs through all four frames: 1 + 4 = 5 ticks.
        Assert.Equal(["a.tick", "a.tick", "a.tick", "a.finally"], Journal.Matching("a."));
        Assert.Equal(5, Journal.Matching("b.tick").Count);
    }

    [Fact]
    public void Stop_from_inside_its_own_step_ends_the_routine_cleanly()
    {
        using var session = new TestSession();
        var host = NewHost();
        Routine? self = null;
        self = host.StartRoutine(StopsItself());
        session.Host.RunFrames(3);

        Assert.False(self.IsRunning);
        Assert.Equal(["before", "finally"], Journal.Entries);

        IEnumerator StopsItself()
        {
            try
            {
                // This first yield lets StartRoutine return and fill in self; without it, the call
                // to Stop below would meet a null.
                yield return null;
                Journal.Add("before");
                // Stop returns into the running step, which carries on to its next yield. Only
                // then does the finally block run, and "after" is never reached.
                self!.Stop();
                yield return null;
                Journal.Add("after");
            }
            finally
            {
                Journal.Add("finally");
            }
        }
    }

    [Fact]
    public void Stop_all_stops_this_behaviours_routines_and_keeps_track_of_ones_started_meanwhile()
    {
        using var session = new TestSession();
        var host = NewHost();
        var neighbour = NewHost("Neighbour");
        var waited = host.StartRoutine(Forever("waited"));
        var second = host.StartRoutine(Forever("second"));
        // The neighbour's routine waits on the host's and, released by the stop, starts a new one on the host.
        var watcher = neighbour.StartRoutine(StartsAnotherWhenReleased(host, waited));

        // Stopping "waited" releases the neighbour's watcher, which starts "late" on this host
        // while the stop is still under way. The host must cope with its set of routines growing
        // at that moment.
        host.StopAllRoutines();
        Assert.False(waited.IsRunning);
        Assert.False(second.IsRunning);
        Assert.False(watcher.IsRunning);
        Assert.Contains("late.tick", Journal.Entries);
        session.Host.RunFrame();
        int lateTicks = Journal.Matching("late.tick").Count;

        // The routine started while stopping is still the host's: deactivating the host's object ends it.
        host.GameObject.SetActive(false);
        session.Host.RunFrames(2);
        Assert.Equal(lateTicks, Journal.Matching("late.tick").Count);
        // The count spans the whole runtime, so it also shows that nothing is left over on the
        // neighbour.
        Assert.Equal(0, session.Runtime.RunningRoutineCount);

        static IEnumerator StartsAnotherWhenReleased(RoutineHost host, Routine waited)
        {
            yield return waited;
            host.StartRoutine(Forever("late"));
        }
    }

    public static TheoryData<string> Endings => new() { "deactivate self", "deactivate parent", "destroy" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_with_its_object_and_does_not_come_back(string ending)
    {
        using var session = new TestSession();
        var parent = new GameObject("Parent");
        var child = Make.Child("Child", parent);
        var host = child.AddComponent<RoutineHost>();
        var routine = host.StartRoutine(Forever("r"));
        session.Host.RunFrames(2);

        switch (ending)
        {
            case "deactivate self": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: Object.Destroy(child); break;
        }
        // A frame passes before the ticks are counted, so the comparison starts only once the
        // ending has taken hold.
        session.Host.RunFrame();
        int ticks = Journal.Matching("r.tick").Count;
        // A destroyed object can't be switched back on. For the other endings both objects are
        // activated, whichever was turned off, to show that the routine stays ended instead of
        // picking up where it left off.
        if (ending != "destroy")
        {
            child.SetActive(true);
            parent.SetActive(true);
        }
        session.Host.RunFrames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(ticks, Journal.Matching("r.tick").Count);
        Assert.Contains("r.finally", Journal.Entries);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_leaves_its_routines_running()
    {
        using var session = new TestSession();
        var host = NewHost();
        var routine = host.StartRoutine(Forever("r"));
        host.Enabled = false;
        session.Host.RunFrames(2);
        Assert.True(routine.IsRunning);
        // One tick at the start plus one for each of the two frames.
        Assert.Equal(3, Journal.Matching("r.tick").Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_time_scale_zero_scaled_waits_stand_still_and_real_time_waits_go_on(bool realTime, bool expectResumed)
    {
        using var session = new TestSession();
        var host = NewHost();
        session.Runtime.Time.TimeScale = 0f;
        object wait = realTime ? new WaitForSecondsRealtime(0.25f) : new WaitForSeconds(0.25f);
        var routine = host.StartRoutine(StepsAround(wait));

        // Two seconds is far beyond the quarter-second wait, so a scaled wait still pending here
        // is held by the time scale and not by a lack of frames.
        session.Host.RunSeconds(2);

        Assert.Equal(expectResumed, !routine.IsRunning);
        session.Runtime.Time.TimeScale = 1f;
        // With time moving again, 0.3 seconds covers the full 0.25, so the held wait ends too. The
        // real-time case had already finished.
        session.Host.RunSeconds(0.3);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var session = new TestSession();
        var go = Make.Inactive("Off");
        var host = go.AddComponent<RoutineHost>();

        var routine = host.StartRoutine(Forever("r"));

        // The caller still gets a routine object, one that has already ended. The iterator is
        // never entered, so neither its tick nor its finally entry is written.
        Assert.False(routine.IsRunning);
        Assert.Empty(Journal.Entries);
        Assert.True(session.Runtime.LogBook.Contains("couldn't be started"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_without_stopping_the_others()
    {
        using var session = new TestSession();
        var host = NewHost();
        var bad = host.StartRoutine(Throws());
        var good = host.StartRoutine(Forever("good"));

        session.Host.RunFrames(2);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.True(session.Runtime.LogBook.Contains("boom"));

        static IEnumerator Throws()
        {
            // The yield moves the exception out of StartRoutine and into a frame, where it must be
            // logged without reaching the code that runs the frames.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        using var session = new TestSession();
        session.Content.Write("Scenes/Next.scene.json", """{ "objects": [ { "name": "N" } ] }""");
        var host = NewHost();
        host.StartRoutine(Loads());
        // More frames than the load needs, so a late finish would show up as a wrong frame number
        // rather than a missing entry.
        session.Host.RunFrames(6);

        // Asked for before frame 1: read in frame 1, built in frame 2, integrated in frame 3.
        Assert.Equal(["loaded@3 True"], Journal.Entries);

        static IEnumerator Loads()
        {
            var op = Stagehand.Scenes.SceneManager.LoadSceneAsync("Next");
            yield return op;
            Journal.Add($"loaded@{Stagehand.Timing.Time.FrameCount} {op.IsDone}");
        }
    }

    /// <summary>
    /// Ticks once when started and once for each frame after that. The loop has no exit of its own,
    /// so the finally entry appears only when the routine is ended from outside and its iterator is
    /// disposed.
    /// </summary>
    private static IEnumerator Forever(string name)
    {
        try
        {
            while (true)
            {
                Journal.Add($"{name}.tick");
                yield return null;
            }
        }
        finally
        {
            Journal.Add($"{name}.finally");
        }
    }

    private sealed class FollowOnUpdate : Behaviour
    {
        /// <summary>
        /// Must be set before the frame it names. Left at 0 it never matches, since the first frame
        /// run already counts as 1.
        /// </summary>
        public int StartAtFrame;

        protected override void Update()
        {
            if (Stagehand.Timing.Time.FrameCount == StartAtFrame)
            {
                StartRoutine(StepsAround(WaitForEndOfFrame.Instance, "follow"));
            }
        }
    }
}
