/*
 * Drives the static transition requests through a whole cycle of closing, black and opening, and
 * checks the order and the frame of what happens. Most tests build a TransitionRig, make a
 * request, run frames until the manager is idle and then read the rig's log, in which events and
 * named callbacks share one list so their relative order can be compared. Durations are checked as
 * frame counts at about sixty frames per second, with one frame of slack either way. The level
 * loading test and the test without a manager build a TestGame directly, because they need a full
 * game or no manager at all.
 */
using Shape = Vesperin.Presentation.StencilTransitionCanvas.TransitionTypeEnum;
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;
using static Vesperin.Presentation.TransitionManager;

namespace Vesperin.Tests.Presentation;

public class TransitionManagerTests
{
    /// <summary>
    /// The duration doubles as the speed modifier, and the transition time is a quarter of it: Slow
    /// gives 1.5 and 0.375 seconds. The two cast values match no named speed and must fall back to
    /// the one second of Normal rather than throw or give zero.
    /// </summary>
    [Theory]
    [InlineData(TransitionSpeed.Normal, 1f)]
    [InlineData(TransitionSpeed.Fast, 0.5f)]
    [InlineData(TransitionSpeed.VeryFast, 0.25f)]
    [InlineData(TransitionSpeed.Slow, 1.5f)]
    [InlineData((TransitionSpeed)7, 1f)]
    [InlineData((TransitionSpeed)(-1), 1f)]
    public void Each_speed_has_its_duration(TransitionSpeed speed, float seconds)
    {
        Assert.Equal(seconds, GetSpeedModifier(speed));
        Assert.Equal(0.25f * seconds, GetTransitionTime(speed));
    }

    [Fact]
    public void A_request_while_idle_closes_runs_the_callback_at_black_and_opens_again()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("callback"), TransitionSpeed.Normal);
        // No frame has run yet, so both entries prove that the request itself raises the start
        // event and then the state change before it returns.
        Assert.Equal(["BlackStarted", "Active"], rig.Names);
        Assert.True(IsInTransitionToBlackscreen);
        rig.RunUntilIdle();

        // Idle comes before GameFinished, so a handler of the finished event already sees
        // IsInTransition as false. Code that starts something new from that event relies on this
        // order.
        Assert.Equal(["BlackStarted", "Active", "BlackFinished", "callback", "GameStarting", "Idle", "GameFinished"], rig.Names);
        // The request was made before any frame ran, so the absolute frame can be read as the
        // length of the close: one second is about 60 frames.
        Assert.InRange(rig.FrameOf("BlackFinished"), 59, 61);
        Assert.Equal(rig.FrameOf("BlackFinished"), rig.FrameOf("callback"));
        Assert.InRange(rig.FrameOf("GameFinished") - rig.FrameOf("GameStarting"), 59, 61);
        Assert.False(rig.Manager.IsInBlackscreen);
        Assert.True(rig.Game.Runtime.LogBook.Contains("Requested a new transition while none were active"));
    }

    /// <summary>
    /// A null callback must not stop the sequence: the list is the same as with a callback, less
    /// the callback's own entry.
    /// </summary>
    [Fact]
    public void A_request_without_callback_runs_the_whole_transition()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.SquareTransition, null, TransitionSpeed.VeryFast);
        rig.RunUntilIdle();

        Assert.Equal(["BlackStarted", "Active", "BlackFinished", "GameStarting", "Idle", "GameFinished"], rig.Names);
    }

    /// <summary>
    /// The second request joins the close already under way. It cannot change how long that close
    /// takes, but its shape and speed replace the stored parameters at once and so decide the
    /// opening.
    /// </summary>
    [Fact]
    public void Two_requests_while_closing_share_one_close_and_open_with_the_second_shape_and_speed()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("first"), TransitionSpeed.Normal);
        rig.Game.RunFrames(10);
        RequestVesperinTransition(Shape.VesperinHeadTransition, rig.Callback("second"), TransitionSpeed.VeryFast);
        Assert.Equal(Shape.VesperinHeadTransition, rig.Manager.CurrentTransitionParameters.vesperinType);
        // The canvas target is read as the opening starts, since by then it must have moved from
        // the circle of the first request to the head of the second.
        rig.Game.RunUntil(() => rig.Names.Contains("GameStarting"));
        Assert.Same(rig.Game.Runtime.Scenes.Find("HeadMask")!.Transform, rig.Canvas.CurrentTarget);
        rig.RunUntilIdle();

        Assert.Equal(1, rig.Names.Count(n => n == "BlackStarted"));
        // Callbacks run newest first, so "second" comes before "first", and both run before the
        // opening starts.
        Assert.Equal(["BlackFinished", "second", "first", "GameStarting"], rig.Names.SkipWhile(n => n != "BlackFinished").Take(4));
        // The close keeps the Normal speed of the first request, about 60 frames, while the
        // opening below takes the VeryFast speed of the second, 0.25 seconds or about 15 frames.
        Assert.InRange(rig.FrameOf("BlackFinished"), 59, 61);
        Assert.InRange(rig.FrameOf("GameFinished") - rig.FrameOf("GameStarting"), 14, 16);
        Assert.True(rig.Game.Runtime.LogBook.Contains("skipping second fade to black"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_the_other_callbacks_still_run_and_the_screen_opens_again()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("first"), TransitionSpeed.VeryFast);
        // The throwing callback is requested last on purpose. Callbacks run newest first, so it
        // throws before "first" has had its turn, and finding "first" in the log proves that the
        // loop carried on.
        RequestVesperinTransition(Shape.CircleTransition, () => throw new InvalidOperationException("broken level"), TransitionSpeed.VeryFast);
        rig.RunUntilIdle();

        Assert.Equal(["BlackStarted", "Active", "BlackFinished", "first", "GameStarting", "Idle", "GameFinished"], rig.Names);
        Assert.False(rig.Manager.IsInBlackscreen);
        Assert.True(rig.Game.Runtime.LogBook.Contains("broken level", LogLevel.Error));

        // The next request is a whole transition again, not a callback run at once behind a screen left black.
        rig.Events.Clear();
        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("next"), TransitionSpeed.VeryFast);
        Assert.DoesNotContain("next", rig.Names);
        rig.RunUntilIdle();
        Assert.Equal(["BlackStarted", "Active", "BlackFinished", "next", "GameStarting", "Idle", "GameFinished"], rig.Names);
    }

    [Fact]
    public void A_request_while_black_runs_its_callback_inside_the_request_and_changes_nothing_else()
    {
        using var rig = new TransitionRig();
        // The rig subscribed its own handler earlier, so "BlackFinished" is logged before this
        // handler makes its request. The screen is black at that moment and the stored callbacks
        // have not run yet.
        OnTransitionToBlackFinished += () => RequestVesperinTransition(Shape.SquareTransition, rig.Callback("immediate"), TransitionSpeed.Slow);

        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("first"), TransitionSpeed.Fast);
        rig.RunUntilIdle();

        // "immediate" precedes "first" because it runs inside the nested request, while "first"
        // still waits for its turn after the event.
        Assert.Equal(["BlackStarted", "Active", "BlackFinished", "immediate", "first", "GameStarting", "Idle", "GameFinished"], rig.Names);
        Assert.Equal(Shape.CircleTransition, rig.Manager.CurrentTransitionParameters.vesperinType);
        // Fast is half a second, about 30 frames. Had the nested request replaced the speed with
        // Slow, the opening would have taken about 90.
        Assert.InRange(rig.FrameOf("GameFinished") - rig.FrameOf("GameStarting"), 29, 31);
    }

    [Fact]
    public void A_request_without_callback_while_black_is_dropped_and_its_waiter_is_served_at_the_next_black()
    {
        using var rig = new TransitionRig();
        int waiterCalls = 0;
        void Waiter()
        {
            // The waiter removes itself when called, so it can be served once at most and a count
            // of 1 at the end is exact.
            waiterCalls++;
            OnTransitionToBlackFinished -= Waiter;
        }
        RequestVesperinTransition(Shape.CircleTransition, () =>
        {
            // This runs as a callback, after the finished event of this black has been raised, so
            // the waiter has missed it. The request that follows has no callback to run and is not
            // queued either, which leaves the waiter subscribed until another transition reaches
            // black.
            OnTransitionToBlackFinished += Waiter;
            RequestVesperinTransition(Shape.CircleTransition, null, TransitionSpeed.Fast);
        }, TransitionSpeed.VeryFast);
        rig.RunUntilIdle();

        Assert.Equal(0, waiterCalls);
        Assert.False(rig.Manager.IsQueued);
        Assert.Equal(1, rig.Names.Count(n => n == "BlackStarted"));

        RequestVesperinTransition(Shape.CircleTransition, null, TransitionSpeed.VeryFast);
        rig.RunUntilIdle();
        Assert.Equal(1, waiterCalls);
    }

    [Fact]
    public void A_request_while_opening_is_replayed_through_the_effect_after_the_screen_opened()
    {
        using var rig = new TransitionRig();
        var effectParent = rig.Game.Runtime.Scenes.Find("EffectParent")!;
        // The effect's parent starts inactive, so finding it active later shows that the replay
        // goes through the effect and not through the canvas.
        Assert.False(effectParent.ActiveSelf);

        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("first"), TransitionSpeed.VeryFast);
        rig.Game.RunUntil(() => rig.Names.Contains("GameStarting"));
        RequestVesperinTransition(Shape.VesperinHeadTransition, rig.Callback("queued"), TransitionSpeed.VeryFast);
        Assert.True(rig.Manager.IsQueued);
        rig.Game.RunUntil(() => rig.Names.Contains("GameFinished"));

        // The replay begins while the first transition is still finishing: its BlackStarted and
        // Active fall between Idle and the GameFinished of the first. A listener to GameFinished
        // can therefore find a new transition already running.
        Assert.Equal(["GameStarting", "Idle", "BlackStarted", "Active", "GameFinished"], rig.Names.SkipWhile(n => n != "GameStarting"));
        Assert.True(effectParent.ActiveSelf);
        Assert.True(rig.Effect.IsAnimating);
        // The queued request asked for the head shape, yet the replay uses the scene stencil of
        // the effect, so the requested canvas shape does not carry over.
        Assert.Same(rig.Game.Runtime.Scenes.Find("SceneStencil")!.Transform, rig.Effect.CurrentStencilObject);

        rig.RunUntilIdle();
        Assert.Equal(["first", "queued"], rig.Names.Where(n => n is "first" or "queued"));
        Assert.False(effectParent.ActiveSelf);
        Assert.True(rig.Game.Runtime.LogBook.Contains("queueing new transition"));
    }

    [Fact]
    public void Three_requests_while_opening_make_one_replay_with_the_last_speed_and_callbacks_newest_first()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.CircleTransition, null, TransitionSpeed.VeryFast);
        rig.Game.RunUntil(() => rig.Names.Contains("GameStarting"));
        // These three requests arrive while the screen opens. They merge into one queued
        // transition that gathers the callbacks, and the later speed overwrites the earlier one,
        // so Slow gives way to Fast.
        RequestVesperinTransition(Shape.SquareTransition, rig.Callback("A"), TransitionSpeed.Slow);
        RequestVesperinTransition(Shape.CircleTransition, rig.Callback("B"), TransitionSpeed.Slow);
        RequestVesperinTransition(Shape.VesperinHeadTransition, rig.Callback("C"), TransitionSpeed.Fast);
        rig.Game.RunUntil(() => rig.Names.Contains("GameFinished"));
        rig.RunUntilIdle();

        Assert.Equal(2, rig.Names.Count(n => n == "BlackStarted"));
        // The log holds event names as well, and the single-letter names are what tells the
        // callbacks apart from them.
        Assert.Equal(["C", "B", "A"], rig.Names.Where(n => n.Length == 1));
        // Occurrence 1 is the second entry of that name, which belongs to the replay. Both halves
        // must take about 30 frames, the Fast time of the last request.
        int replayStart = rig.FrameOf("BlackStarted", 1);
        Assert.InRange(rig.FrameOf("BlackFinished", 1) - replayStart, 29, 31);
        Assert.InRange(rig.FrameOf("GameFinished", 1) - rig.FrameOf("GameStarting", 1), 29, 31);
    }

    [Fact]
    public void The_screen_stays_black_while_a_level_loads_and_opens_after_it_loaded()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var order = new List<string>();
        LevelManager.OnLevelLoaded += _ => order.Add("level loaded");
        OnTransitionToGameStarting += () => order.Add("opening");
        // The level has to be chosen before the new game starts, since starting the game is what
        // sets off the transition and the load.
        LevelManager.SetLevelToLoad(game.Runtime.Content.Load<Vesperin.Levels.LevelData>("Data/Levels/Show"));

        GameManager.StartNewGame();
        Assert.True(game.RunUntil(() => TransitionManager.Instance!.IsInBlackscreen, 200));
        int heldFrames = 0;
        // The condition also serves as a probe: it counts the checks that find the screen black
        // while the level is still loading, and stops once both the load and the opening have been
        // noted.
        game.RunUntil(() =>
        {
            if (TransitionManager.Instance!.IsInBlackscreen && LevelManager.IsLoading)
            {
                heldFrames++;
            }
            return order.Count == 2;
        }, 200);

        Assert.Equal(["level loaded", "opening"], order);
        // Without at least two such checks the order above could hold merely because the load
        // ended at once, with no real wait behind it.
        Assert.True(heldFrames >= 2);
        Assert.True(game.Runtime.LogBook.Snapshot().Count(e => e.Message == "Waiting Level To load") >= 2);
    }

    [Fact]
    public void The_detail_view_fades_in_its_own_short_time_once_the_wait_for_black_is_over()
    {
        using var rig = new TransitionRig();

        RequestVesperinTransition(Shape.DetailViewTransition, rig.Callback("callback"), TransitionSpeed.Normal);
        rig.RunUntilIdle();

        // The fade ends after about 7 frames whatever the requested speed, but the callback still
        // waits for the full second of Normal. The two frames differ here, unlike with the mask
        // shapes, where black and callback share one.
        Assert.InRange(rig.FrameOf("BlackFinished"), 6, 8);
        Assert.InRange(rig.FrameOf("callback"), 59, 61);
        Assert.InRange(rig.FrameOf("GameFinished") - rig.FrameOf("GameStarting"), 6, 8);
        Assert.False(rig.Canvas.BlackScreen!.ActiveSelf);
    }

    [Fact]
    public void A_generic_request_waits_for_the_loading_flag_before_its_callback()
    {
        using var rig = new TransitionRig();
        // The flag is set after the rig is built because the rig's constructor clears it.
        LoadingManager.Loading = true;

        RequestGenericTransition(StencilTransitionEffect.StencilTransitionType.CombatTransition, rig.Callback("callback"), TransitionSpeed.VeryFast);
        // Sixty frames are four times the 15 that a VeryFast close needs, so a callback still
        // missing here is being held by the flag and not by the animation.
        rig.Game.RunFrames(60);
        Assert.True(rig.Manager.IsInBlackscreen);
        Assert.DoesNotContain("callback", rig.Names);

        LoadingManager.Loading = false;
        rig.RunUntilIdle();
        Assert.Equal(["BlackFinished", "callback", "GameStarting", "Idle", "GameFinished"], rig.Names.SkipWhile(n => n != "BlackFinished"));
        Assert.True(rig.Game.Runtime.LogBook.Contains("Transition Manager Finished Waiting For ZoneManager Triggers"));
    }

    /// <summary>
    /// With no manager there is nothing to run frames for, so the callback must have been called by
    /// the time the request returns. Otherwise a caller that waits for it would hang.
    /// </summary>
    [Fact]
    public void Without_a_transition_manager_the_callback_runs_at_once()
    {
        using var game = new TestGame();
        bool called = false;

        RequestVesperinTransition(Shape.VesperinHeadTransition, () => called = true, TransitionSpeed.Slow);

        Assert.True(called);
        Assert.True(game.Runtime.LogBook.Contains("No transition manager exists", LogLevel.Warning));
    }
}
