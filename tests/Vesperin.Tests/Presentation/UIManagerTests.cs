/*
 * Tests the UI manager inside a running game: pointer raycasts by layer, video clips framed by
 * transitions, hints, and the gameplay canvases across start and stop. xUnit builds a new instance
 * for each test, so the constructor brings up a whole game every time and leaves it started with
 * the pointer at rest. Video and black screen events go into one list along with whether the
 * screen was black at that moment, and tests add their callbacks to the same list to compare
 * order.
 */
using System.Numerics;
using System.Reflection;
using Stagehand.Core;
using Stagehand.UI;
using Stagehand.UI.Events;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using Layer = Vesperin.Presentation.UIManager.UIRaycastLayer;

namespace Vesperin.Tests.Presentation;

/// <summary>The real UI manager template with the transition, input, player, inventory and interaction managers.</summary>
public sealed class UIManagerTests : IDisposable
{
    private readonly TestGame _game;
    private readonly List<string> _events = [];

    public UIManagerTests()
    {
        _game = new TestGame("UiGame", contentRoot: ServicesContent.Root);
        _game.BringUp();
        // Start-up goes on over several frames after BringUp, so the game is run until the audio
        // manager reports that it is initialised before the level and the game start are
        // announced.
        Assert.True(_game.RunUntil(() => AudioManager.GameInitialized, 300));
        LoadingManager.NotifyObjectLoaded(Find("Level"));
        // The overlay covers the whole screen and would catch the pointer in the other tests, so
        // the test that needs it turns it on again.
        Find("Overlay").SetActive(false);
        GameManager.Instance!.Call_PostStartGame();
        _game.Host.PointerMove(new Vector2(640, 40));
        _game.RunFrames(2);
        // The handlers are added last, so nothing from the set-up reaches the list.
        UIManager.OnVideoStart += () => _events.Add("start " + Black);
        UIManager.OnVideoEnd += () => _events.Add("end " + Black);
        TransitionManager.OnTransitionToBlackFinished += () => _events.Add("black");
    }

    public void Dispose() => _game.Dispose();

    private static UIManager Manager => UIManager.Instance!;

    private static bool Black => TransitionManager.Instance!.IsInBlackscreen;

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    private VideoClipData Clip => _game.Runtime.Content.Load<VideoClipData>("Data/Clips/Intro")!;

    private float VideoAlpha => Find("UIManager/VideoCanvas").GetComponent<CanvasGroup>()!.Alpha;

    private Vector2 CentreOf(string path)
    {
        var rect = ((RectTransform)Find(path).Transform).WorldRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>
    /// Both flags are needed. Before the clip starts only the transition is running, and after the
    /// opening only the video is, so either flag alone would report idle too early. The result is
    /// returned, and the caller has to assert it.
    /// </summary>
    private bool RunUntilIdle() => _game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 1200);

    [Fact]
    public void Under_every_layer_a_gameplay_canvas_wins_over_a_full_screen_overlay()
    {
        Find("Overlay").SetActive(true);
        var overlay = Find("Overlay").GetComponent<GraphicRaycaster>()!;
        // The field is private, so reflection puts the scene's overlay in as the sole full-screen
        // raycaster.
        typeof(UIManager).GetField("_FullscreenRaycasters", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(Manager, new GraphicRaycaster?[] { overlay });
        _game.Host.PointerMove(CentreOf("UIManager/GameplayUI/Hud/PauseButton"));
        _game.RunFrames(1);

        // The button and the sheet both lie under the pointer. Asking for every layer must give
        // the button, while asking for the overlay layer gives the sheet, which proves the sheet
        // was there to be hit.
        Assert.Equal("PauseButton", UIManager.RaycastUI(Layer.All).GameObject!.Name);
        Assert.Equal("Sheet", UIManager.RaycastUI(Layer.FullscreenOverlay).GameObject!.Name);
        Assert.Equal("PauseButton", UIManager.RaycastUI(Layer.Gameplay).GameObject!.Name);
        // A value that is no named layer yields an empty result rather than falling back to
        // another layer.
        Assert.Null(UIManager.RaycastUI((Layer)7).GameObject);
        Assert.False(UIManager.RaycastUI((Layer)7).IsValid);
    }

    [Fact]
    public void The_inventory_bar_shields_the_scene_beneath_it_and_a_release_seen_over_it_deselects()
    {
        var probe = Find("Probe").GetComponent<InteractionBase>()!;
        _game.Host.PointerPress(_game.Runtime.LocateOnScreen(Find("Probe"))!.Value);
        _game.RunFrames(2);
        Assert.Same(probe, InteractionManager.Instance!.SelectedInteraction);
        // The list of calls is static and already holds those from the press, so it is emptied to
        // leave just what follows.
        ProbeInteraction.Calls.Clear();

        // The pointer is moved to a scene object that lies behind the inventory bar. The bar's
        // strip takes the hit, so the probe loses its hover and the object behind never becomes
        // active.
        _game.Host.PointerMove(_game.Runtime.LocateOnScreen(Find("UnderBar"))!.Value);
        _game.RunFrames(1);
        Assert.Equal("Strip", UIManager.CheckSelection_UI()!.Name);
        Assert.Equal(["Probe.UnHover"], ProbeInteraction.Calls);
        Assert.Null(InteractionManager.ActiveInteraction);

        // The release happens over the bar and not over the probe, yet the selection must still
        // end, or the probe would stay held.
        _game.Host.PointerRelease();
        _game.RunFrames(2);
        Assert.Null(InteractionManager.Instance.SelectedInteraction);
        _game.Host.PointerPress(_game.Runtime.LocateOnScreen(Find("UnderBar"))!.Value);
        _game.RunFrames(3);
        Assert.DoesNotContain("UnderBar.Click", ProbeInteraction.Calls);
    }

    [Fact]
    public void A_clip_plays_between_two_transitions_and_its_callback_runs_while_the_screen_is_black_the_second_time()
    {
        UIManager.PlayClip(Clip, () => _events.Add("callback " + Black + " playing " + UIManager.IsPlayingVideo));
        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo, 300));

        // The start event is raised twice, both times behind the black screen, so its handlers
        // have to bear being called again.
        Assert.Equal(["black", "start True", "start True"], _events);
        Assert.Equal(1f, VideoAlpha);
        Assert.True(_game.Runtime.Audio.IsBusMuted("Music"));
        Assert.True(_game.Runtime.Audio.IsPlaying("Whoosh"));

        Assert.True(RunUntilIdle());
        // The second black comes first, then the end event, then the callback. IsPlayingVideo is
        // still true inside the callback, so code run from there cannot take a false flag as the
        // sign that the clip is over.
        Assert.Equal(["black", "start True", "start True", "black", "end True", "callback True playing True"], _events);
        Assert.Equal(0f, VideoAlpha);
        Assert.False(UIManager.Player!.IsPlaying);
        Assert.False(_game.Runtime.Audio.IsBusMuted("Music"));
    }

    [Fact]
    public void A_bare_clip_runs_its_start_callback_at_the_first_black_screen_and_leaves_the_sound_alone()
    {
        var intro = _game.Runtime.Content.Load<Stagehand.Video.VideoClip>("Video/Intro");

        UIManager.PlayClip(intro, null, true, () => _events.Add("started " + Black));
        Assert.True(RunUntilIdle());

        // The start callback runs between the two start events, all three under the first black
        // screen.
        Assert.Equal(["black", "start True", "started True", "start True", "black", "end True"], _events);
        Assert.False(_game.Runtime.Audio.IsBusMuted("Music"));
        // MuteAudio ends up true even though this clip never muted the bus, so the property does
        // not tell whether the music is silent.
        Assert.True(Manager.MuteAudio);
    }

    [Fact]
    public void After_a_clip_and_then_the_intro_the_next_clip_ends_with_one_closing_transition_and_no_stale_callback()
    {
        int callbacks = 0;
        UIManager.PlayClip(Clip, () => callbacks++);
        Assert.True(RunUntilIdle());
        UIManager.ShowIntroClip();
        Assert.True(RunUntilIdle());
        // The intro ends without calling the earlier clip's callback again, so the count is still
        // 1.
        Assert.Equal(1, callbacks);
        _events.Clear();

        UIManager.PlayClip(Clip, null);
        Assert.True(RunUntilIdle());

        // One black before the clip and one after it. A closing transition asked for twice, or a
        // leftover from the intro, would raise this count or that of the end event.
        Assert.Equal(2, _events.Count(e => e == "black"));
        Assert.Equal(1, _events.Count(e => e.StartsWith("end", StringComparison.Ordinal)));
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Stopping_a_clip_started_by_play_clip_cleans_up_runs_its_callback_once_and_asks_for_no_closing_transition()
    {
        int callbacks = 0;
        UIManager.PlayClip(Clip, () => callbacks++);
        // Waiting for the opening to finish as well makes sure that any black seen after the stop
        // would come from a new transition.
        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 300));
        _events.Clear();

        Manager.StopVideo();
        // The second stop finds nothing playing and must not run the callback again.
        Manager.StopVideo();

        Assert.Equal(1, callbacks);
        Assert.False(UIManager.IsPlayingVideo);
        Assert.Equal(0f, VideoAlpha);
        // Three seconds are longer than a whole Normal transition, so a late request would have
        // shown itself by then.
        _game.Host.RunSeconds(3);
        Assert.DoesNotContain("black", _events);
        Assert.False(TransitionManager.IsInTransition);
    }

    [Fact]
    public void The_hint_eye_follows_the_flag_a_storyboard_holds_it_and_a_teleport_clears_it()
    {
        var eye = Find("UIManager/GameplayUI/Hud/HintButton").GetComponent<Image>()!;
        Assert.Equal("Art/UI/Icons/HintEyeOpen", eye.Sprite!.AssetPath);

        Manager.ToggleHints();
        // The icon is the reverse of the flag: the closed eye is shown while hints are on, and the
        // open eye while they are off.
        Assert.Equal("Art/UI/Icons/HintEyeClosed", eye.Sprite!.AssetPath);

        StoryboardUICanvas.RaiseStoryboardStarted();
        // A toggle during a storyboard is ignored, so the flag keeps the value it had before.
        Manager.ToggleHints();
        Assert.True(Manager.HintsOn);
        StoryboardUICanvas.RaiseStoryboardEnded();

        PlayerManager.Teleport(null);
        Assert.False(Manager.HintsOn);
        Assert.Equal("Art/UI/Icons/HintEyeOpen", eye.Sprite!.AssetPath);
    }

    [Theory]
    [InlineData("Data/Levels/Stage", true)]
    [InlineData("Data/Levels/Tutorial", false)]
    public void The_hint_button_shows_only_in_levels_that_are_no_tutorial(string level, bool shown)
    {
        // The level callback is called directly, so just the button's rule is tested and no level
        // has to load.
        Manager.Callback_OnLevelLoaded(_game.Runtime.Content.Load<LevelData>(level)!);

        Assert.Equal(shown, Find("UIManager/GameplayUI/Hud/HintButton").ActiveSelf);
    }

    [Fact]
    public void A_game_shows_the_gameplay_canvases_and_a_stop_hides_them_and_frees_the_bar()
    {
        var gameplay = Find("UIManager/GameplayUI").GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true, true), (gameplay.Alpha, gameplay.Interactable, gameplay.BlocksRaycasts));
        Assert.True(Manager.InventoryCanvas!.IsShown && Manager.IngameCanvas!.IsShown);
        // An item is added first so that the bar has something to give up, since an empty bar
        // would pass the slot check below without being cleared.
        InventoryManager.ItemsInventory!.AddItem(_game.Runtime.Content.Load<ItemData>("Data/Items/Key"));

        GameManager.Instance!.Call_StopGame();

        Assert.Equal((0f, false, false), (gameplay.Alpha, gameplay.Interactable, gameplay.BlocksRaycasts));
        Assert.False(Manager.IngameCanvas.IsShown);
        // Getting the first slot back as the next free one shows that the stop emptied the bar.
        Assert.Same(Manager.InventoryCanvas.ItemsParents!.GetChild(0).GetComponent<ItemInventoryUIDisplay>(), Manager.InventoryCanvas.TryFindNextFreeSlot());
    }

    [Fact]
    public void The_end_toggle_reaches_the_hud_two_seconds_of_game_time_later()
    {
        var settings = Find("UIManager/GameplayUI/Hud/PauseButton");
        Manager.IngameCanvas!.HideCanvas();

        UIManager.ToggleEndLevelCanvas();
        // The toggle waits two seconds: at 1.9 the button is still there, and at 2.1 it has gone.
        _game.Host.RunSeconds(1.9);
        Assert.True(settings.ActiveSelf);
        _game.Host.RunSeconds(0.2);

        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void A_game_stopped_before_the_end_toggle_leaves_the_next_games_pause_button_alone()
    {
        var settings = Find("UIManager/GameplayUI/Hud/PauseButton");
        UIManager.ToggleEndLevelCanvas();
        _game.Host.RunSeconds(1.0);

        GameManager.Instance!.Call_StopGame();
        // The stop comes one second into the two-second wait. Running two more passes the moment
        // the toggle was due, so it must have been dropped or have left the button alone.
        _game.Host.RunSeconds(2.0);
        GameManager.Instance.Call_PostStartGame();

        Assert.True(settings.ActiveSelf);
    }

    [Fact]
    public void The_next_free_slot_is_asked_of_the_bar()
    {
        Assert.Equal(Manager.InventoryCanvas!.FreeSlotPos(), UIManager.FreeInventorySlotPos());
        // The equality above would also hold if both sides returned a zero position, so this
        // checks that a real place on the bar came back.
        Assert.True(UIManager.FreeInventorySlotPos().X > 7f);
    }
}
