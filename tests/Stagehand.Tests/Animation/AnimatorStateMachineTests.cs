/*
 * Checks how an Animator moves through the states of a controller: transitions by trigger,
 * condition and exit time, direct requests through Play and CrossFade, and what disabling, time
 * scale and speed do to playback. Most tests use the door from DoorFixture, set parameters between
 * frames, step the session, then read the state name, its normalized time or the Alpha value that
 * the clips drive on Probe. Frame counts are the heart of the arithmetic: a frame is 1/60 s and
 * Opening lasts one second, so 30 frames are half of it. A state entered by a transition spends
 * its first frame at time 0, whereas one requested by Play or CrossFade already advances on the
 * next frame.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        // Running a few frames first shows that the door stays closed by itself, so the change
        // below is due to the trigger.
        session.Frames(3);
        Assert.Equal("Closed", DoorFixture.StateOf(animator));

        animator.SetTrigger("Open");
        session.Frames(1);

        Assert.Equal("Opening", DoorFixture.StateOf(animator));
        Assert.False(animator.IsTriggerSet("Open"));
        Assert.Equal(0f, probe.Alpha);   // the state entered this frame shows its start pose
        session.Frames(30);
        Assert.Equal(0.5f, probe.Alpha, 3);
    }

    [Fact]
    public void A_trigger_whose_transition_is_blocked_stays_set_until_the_way_opens()
    {
        using var session = new TestSession();
        var (_, _, animator) = DoorFixture.Create(session);
        // The way out of Closed needs the trigger set and Locked off. A trigger is spent only when
        // its transition is taken, so a failed attempt must leave it set.
        animator.SetBool("Locked", true);
        animator.SetTrigger("Open");
        session.Frames(10);

        Assert.Equal("Closed", DoorFixture.StateOf(animator));
        Assert.True(animator.IsTriggerSet("Open"));

        // Setting the parameter by hash must reach the same value that was set by name above.
        animator.SetBool(Animator.StringToHash("Locked"), false);
        session.Frames(1);
        Assert.Equal("Opening", DoorFixture.StateOf(animator));
    }

    [Fact]
    public void An_exit_time_transition_leaves_on_the_frame_the_source_reaches_its_end()
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        animator.SetTrigger("Open");
        session.Frames(1);          // Opening entered at its start
        session.Frames(59);         // 59/60 s into Opening

        Assert.Equal("Opening", DoorFixture.StateOf(animator));
        // There is no spare frame for rounding: if sixty float steps were judged to fall just
        // short of one second, the door would leave a frame late and the next check would fail.
        session.Frames(1);          // one second in
        Assert.Equal("Open", DoorFixture.StateOf(animator));
        Assert.Equal(1f, probe.Alpha);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void An_exit_time_inside_a_loop_waits_for_the_next_pass_once_the_conditions_hold_late()
    {
        using var session = new TestSession();
        var controller = new AnimatorController("Loop");
        controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var clip = new AnimationClip("Spin") { Length = 1f, IsLooping = true };
        // With no name given, the state takes the clip's name, "Spin", which the checks below rely
        // on.
        var spin = controller.AddState(null, clip);
        var stop = controller.AddState("Stop");
        var toStop = spin.AddTransition(stop);
        toStop.HasExitTime = true;
        // Exit time is a fraction of the clip; at a length of one second the exit points are 0.5
        // s, 1.5 s and so on.
        toStop.ExitTime = 0.5f;
        toStop.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        var go = new GameObject("Spinner");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        session.Frames(42);   // 0.7 s: the first pass's exit point has gone by
        // The condition becomes true at 0.7 s. A test for "time past 0.5" would leave on the very
        // next frame; the transition must wait until an exit point is crossed while the condition
        // holds.
        animator.SetBool("Go", true);
        session.Frames(47);   // 1.483 s
        Assert.Equal("Spin", DoorFixture.StateOf(animator));
        session.Frames(1);    // 1.5 s: the second pass's exit point
        Assert.Equal("Stop", DoorFixture.StateOf(animator));
    }

    /// <summary>
    /// Columns are type, mode, threshold, the value to set and whether the transition is taken.
    /// Bools are written as 0 or 1, and their threshold plays no part. Greater and Less are strict,
    /// which the rows with equal value and threshold pin down.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 4f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 4f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 4f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 3f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_compare_the_parameter_with_the_threshold(
        AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var session = new TestSession();
        var controller = new AnimatorController("Test");
        controller.AddParameter("P", type);
        // No default state is set, so the test relies on the first state added being the one the
        // animator starts in.
        var from = controller.AddState("From");
        from.AddTransition(controller.AddState("To")).AddCondition(mode, threshold, "P");
        var animator = new GameObject("Subject").AddComponent<Animator>();
        animator.Controller = controller;

        // The setter must match the declared type, since a setter of the wrong type only warns and
        // changes nothing. The table has no Trigger rows, so the default branch handles Int alone,
        // and its values are whole numbers that survive the cast.
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: animator.SetBool("P", value != 0f); break;
            case AnimatorControllerParameterType.Float: animator.SetFloat("P", value); break;
            default: animator.SetInteger("P", (int)value); break;
        }
        session.Frames(1);

        Assert.Equal(taken ? "To" : "From", DoorFixture.StateOf(animator));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_need_not_restart_their_own_state()
    {
        using var session = new TestSession();
        var (_, _, animator) = DoorFixture.Create(session);
        animator.SetTrigger("Open");
        // Both triggers are set before the same frame, so two transitions are open at once and
        // only their order decides. The one from any state must win and spend only its own
        // trigger.
        animator.SetTrigger("Wobble");
        session.Frames(1);
        Assert.Equal("Wobble", DoorFixture.StateOf(animator));
        Assert.True(animator.IsTriggerSet("Open"));   // the door's own transition was not the one taken

        // The entry frame counts as time 0, so these 20 frames and the one after the trigger make
        // 21. A restart would put the time back to 0.
        session.Frames(20);
        animator.SetTrigger("Wobble");
        session.Frames(1);
        // Not allowed to re-enter itself: still 21 frames in, the trigger left waiting.
        Assert.Equal(21f / 60f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.True(animator.IsTriggerSet("Wobble"));
    }

    [Fact]
    public void Cross_fading_to_a_state_by_name_blends_then_settles_in_it()
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        session.Frames(5);

        // The duration here is in seconds. After 15 frames the fade is 0.25 / 0.5 = half done, so
        // Alpha is 0.5 * 0 from Closed plus 0.5 * 1 from Open.
        animator.CrossFadeInFixedTime("Open", 0.5f);
        session.Frames(15);   // a quarter second into the half-second fade

        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.5f, probe.Alpha, 3);
        // While a fade runs, the state being left is still the current one and the target is the
        // next one; they change over only when the fade ends.
        Assert.Equal("Closed", animator.GetCurrentAnimatorClipInfo(0).Single().Clip.Name);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorClipInfo(0).Single().Weight, 3);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Open"));

        // These frames bring the fade to its full 0.5 s, so it must be finished on this frame,
        // with Open as the current state at full weight.
        session.Frames(15);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, probe.Alpha);
        var info = animator.GetCurrentAnimatorClipInfo(0).Single();
        Assert.Equal(("Open", 1f, 1f), (info.Clip.Name, info.Clip.Length, info.Weight));
    }

    [Fact]
    public void Cross_fading_with_no_duration_switches_at_once_and_restarts_the_state()
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        animator.SetTrigger("Open");
        session.Frames(31);
        Assert.Equal(0.5f, probe.Alpha, 3);

        // Opening is already playing at 0.5, so ignoring the request as "already there" would give
        // 31/60 after the next frame instead of 1/60.
        animator.CrossFade("Opening", 0f);
        session.Frames(1);   // asked for between frames: the next frame is its first step

        Assert.Equal(1f / 60f, probe.Alpha, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        Assert.Equal(1f / 60f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Asking_for_a_state_or_parameter_that_does_not_exist_warns_once_and_changes_nothing()
    {
        using var session = new TestSession();
        var (_, _, animator) = DoorFixture.Create(session);

        // Two different calls name the same missing state, yet one warning is expected: the
        // warning is limited by what is missing, not by the method that asked.
        animator.CrossFade("Nowhere", 0f);
        animator.Play("Nowhere");
        animator.SetBool("Missing", true);
        animator.SetBool("Open", true);   // a trigger, not a bool
        // Stepping on gives a wrongly stored request the chance to show itself before the state is
        // checked.
        session.Frames(2);

        Assert.Equal("Closed", DoorFixture.StateOf(animator));
        Assert.False(animator.IsTriggerSet("Open"));
        Assert.Equal(1, session.CountLogged("no state 'Nowhere'", LogLevel.Warning));
        Assert.Equal(1, session.CountLogged("no parameter 'Missing'", LogLevel.Warning));
        Assert.Equal(1, session.CountLogged("is a Trigger, not a Bool", LogLevel.Warning));
    }

    /// <summary>
    /// All four pairs of keeping the state or not, and deactivating the object or only the
    /// component, since both ways of switching off must behave alike.
    /// </summary>
    public static TheoryData<bool, bool> DisableWays => new() { { true, false }, { true, true }, { false, false }, { false, true } };

    [Theory]
    [MemberData(nameof(DisableWays))]
    public void Disabling_keeps_the_state_only_when_asked_to(bool keepState, bool byDeactivatingTheObject)
    {
        using var session = new TestSession();
        var (door, _, animator) = DoorFixture.Create(session, keepState);
        animator.SetBool("Locked", true);
        // Starts a quarter of the way in; 15 frames add another 0.25 and reach 0.5. Together with
        // Locked, this leaves state, time and parameter all different from their starting values,
        // so a partial reset would be noticed.
        animator.Play("Opening", 0.25f);
        session.Frames(15);   // 0.5 of Opening

        if (byDeactivatingTheObject)
        {
            door.SetActive(false);
        }
        else
        {
            animator.Enabled = false;
        }
        // Time must not pass while the animator is off: another 30 frames would carry Opening from
        // 0.5 to its end.
        session.Frames(30);
        if (byDeactivatingTheObject)
        {
            door.SetActive(true);
        }
        else
        {
            animator.Enabled = true;
        }

        // Read without stepping a frame, so the reset or the kept state must already be in place
        // once the animator is on again. That is also why the reset time can be compared with
        // exactly 0.
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (keepState)
        {
            // Comparing tuples allows no tolerance, so the time that was summed up over frames is
            // rounded first.
            Assert.Equal(("Opening", 0.5f, true), (state.Name, MathF.Round(state.NormalizedTime, 3), animator.GetBool("Locked")));
        }
        else
        {
            Assert.Equal(("Closed", 0f, false), (state.Name, state.NormalizedTime, animator.GetBool("Locked")));
        }
    }

    [Fact]
    public void A_state_asked_for_while_the_animator_is_off_is_where_it_starts()
    {
        using var session = new TestSession();
        DoorFixture.Write(session);
        var guide = new GameObject("Guide");
        // Switched off before the Animator is added, so the request below arrives when it has not
        // yet run. It has to be remembered until activation; if it were lost, the guide would
        // start in Closed with Alpha 0.
        guide.SetActive(false);
        var probe = guide.AddComponent<Probe>();
        var animator = guide.AddComponent<Animator>();
        animator.Controller = session.Load<AnimatorController>("Animations/Door");

        animator.CrossFade("Open", 0f);
        guide.SetActive(true);
        session.Frames(1);

        Assert.Equal("Open", DoorFixture.StateOf(animator));
        Assert.Equal(1f, probe.Alpha);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void A_zero_time_scale_holds_scaled_animators_only(AnimatorUpdateMode mode, float expectedAlpha)
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        animator.UpdateMode = mode;
        animator.Play("Opening");
        // The scale stops game time but not unscaled time. Over 30 frames the unscaled animator
        // reaches 0.5, while the normal one stays at the start of Opening, where Alpha is 0.
        session.Runtime.Time.TimeScale = 0f;

        session.Frames(30);

        Assert.Equal(expectedAlpha, probe.Alpha, 3);
    }

    [Fact]
    public void Animator_and_state_speeds_multiply()
    {
        using var session = new TestSession();
        var (_, probe, animator) = DoorFixture.Create(session);
        // This speed belongs to the state in the controller and so affects any animator using that
        // controller, while the speed below belongs to this animator alone.
        animator.Controller!.FindState("Opening")!.Speed = 0.5f;
        animator.Speed = 3f;
        animator.Play("Opening");

        // 20/60 s * 0.5 * 3 = 0.5. Using only the animator's speed would give 1, and only the
        // state's about 0.17, so the result shows that both count.
        session.Frames(20);   // 1/3 s at 1.5x

        Assert.Equal(0.5f, probe.Alpha, 3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }
}
