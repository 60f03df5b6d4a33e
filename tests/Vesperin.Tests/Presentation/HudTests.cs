/*
 * Checks the canvas fades and the HUD in a headless game that is built afresh for each test case.
 * The constructor brings up the HudGame fixture and registers the HUD's callbacks. Tests then
 * drive the HUD by calling its methods or changing the game state, advance the host clock, and
 * read back alpha, active flags and text. Game objects are looked up by name, so the tests depend
 * on the fixture's hierarchy. Time scale and game state are static, which is why a test sets the
 * values it relies on.
 */
using Stagehand.Core;
using Stagehand.Timing;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;
using GameState = Vesperin.Flow.GameManager.GameState;

namespace Vesperin.Tests.Presentation;

/// <summary>The canvas base's fades and the in-game HUD: backdrop, end screen, end sequence, settings button.</summary>
public sealed class HudTests : IDisposable
{
    private readonly TestGame _game;

    public HudTests()
    {
        // The order matters: the Hud property searches the running scene, so the game has to be up
        // before the callbacks can be registered.
        _game = new TestGame("HudGame", contentRoot: ServicesContent.Root);
        _game.BringUp();
        Hud.RegisterCallbacks();
    }

    public void Dispose() => _game.Dispose();

    private IngameUICanvas Hud => Find("Hud").GetComponent<IngameUICanvas>()!;

    private UICanvasBase EndScreen => Hud.EndScreenCanvas!;

    /// <summary>
    /// The null-forgiving operator only quiets the compiler; a renamed fixture object shows up as a
    /// null reference in the test that asks for it.
    /// </summary>
    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    private float BackdropAlpha => Find("Hud/Backdrop").GetComponent<Image>()!.Color.A;

    /// <summary>
    /// Fractions are dropped, not rounded: 125.9 is two minutes and 5.9 seconds, giving 02:05, and
    /// 59.99 stays at 00:59. Minutes don't roll over into hours, so 3600 gives 60:00, and 6000.5
    /// widens the minutes to three digits.
    /// </summary>
    public static TheoryData<float, string> Times => new()
    {
        { 125.9f, "02:05" },
        { 59.99f, "00:59" },
        { 0f, "00:00" },
        { 60f, "01:00" },
        { 3600f, "60:00" },
        { 6000.5f, "100:00" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void Times_show_whole_minutes_and_seconds_with_two_digits_at_least(float seconds, string text)
    {
        Assert.Equal(text, IngameUICanvas.FormatTime(seconds));
    }

    [Fact]
    public void Canvas_fades_run_on_unscaled_time_and_input_follows_the_call_at_once()
    {
        var group = EndScreen.MainCanvas!;
        // With the game clock stopped, a fade on scaled time would never move, so reaching full
        // alpha below proves it runs on unscaled time.
        Time.TimeScale = 0f;

        EndScreen.ShowCanvas();
        Assert.True(EndScreen.IsShown && group.Interactable && group.BlocksRaycasts);
        _game.Host.RunSeconds(0.55);
        Assert.Equal(1f, group.Alpha);

        EndScreen.HideCanvas();
        Assert.False(EndScreen.IsShown || group.Interactable || group.BlocksRaycasts);
        // Fading out takes longer than fading in: it is still part way after 0.5 seconds and done
        // by 1.05, whereas the show was complete within 0.55.
        _game.Host.RunSeconds(0.5);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        _game.Host.RunSeconds(0.55);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_show_right_after_a_hide_fades_in_from_where_the_fade_out_stood()
    {
        var group = EndScreen.MainCanvas!;
        EndScreen.ShowCanvas();
        _game.Host.RunSeconds(0.6);
        EndScreen.HideCanvas();
        _game.Host.RunSeconds(0.5);
        float stood = group.Alpha;

        EndScreen.ShowCanvas();
        // Two frames are enough to expose a restart: alpha falling below the recorded value would
        // mean the fade began again from zero, and exactly 1 would mean it jumped.
        _game.RunFrames(2);

        Assert.InRange(group.Alpha, stood, 1f);
        Assert.True(group.Alpha < 1f);
        _game.Host.RunSeconds(0.6);
        Assert.Equal(1f, group.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_a_canvas_up_shows_or_hides_it_as_authored(bool startVisible)
    {
        // The start flag is a private field, reached by name through reflection, so renaming it
        // breaks this test at run time and not at compile time.
        typeof(UICanvasBase).GetField("_startVisible", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(EndScreen, startVisible);

        EndScreen.SetupCanvas();

        Assert.Equal(startVisible, EndScreen.IsShown);
    }

    [Fact]
    public void Each_pause_fades_the_backdrop_in_from_nothing_while_the_game_clock_stands_still()
    {
        // The second round shows that the backdrop starts from zero again after an earlier pause
        // and resume, with no alpha left over.
        for (int pause = 0; pause < 2; pause++)
        {
            GameManager.CurrentGameState = GameState.Paused;
            Assert.Equal(0f, BackdropAlpha);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(Find("Hud/Backdrop").GetComponent<Image>()!.RaycastTarget);
            // Host seconds keep passing although the time scale is zero, so the backdrop can reach
            // its target alpha during the pause.
            _game.Host.RunSeconds(0.6);
            Assert.Equal(IngameUICanvas.BackdropAlpha, BackdropAlpha, 3);

            GameManager.CurrentGameState = GameState.Gameplay;
            // Taps pass through as soon as play resumes, before the backdrop has finished fading.
            Assert.False(Find("Hud/Backdrop").GetComponent<Image>()!.RaycastTarget);
            _game.Host.RunSeconds(0.6);
            Assert.Equal(0f, BackdropAlpha);
        }
    }

    [Fact]
    public void Showing_the_hud_fades_the_backdrop_in_and_hiding_it_pauses_the_end_screen_player()
    {
        var player = Hud.VideoPlayer!;
        Hud.Callback_OnLevelLoaded(_game.Runtime.Content.Load<LevelData>("Data/Levels/Stage")!);
        player.Play();

        Hud.ShowCanvas();
        Assert.Equal(0f, BackdropAlpha);
        Hud.HideCanvas();

        Assert.True(player.IsPaused);
        Assert.False(Hud.IsShown);
    }

    [Fact]
    public void A_loaded_level_hands_its_reward_clip_to_the_end_screen_and_a_level_without_one_keeps_the_last()
    {
        // The end screen is shown first so that the later check proves loading a level hides it.
        EndScreen.ShowCanvas();

        Hud.Callback_OnLevelLoaded(_game.Runtime.Content.Load<LevelData>("Data/Levels/Stage")!);
        Assert.Equal("Video/Intro", Hud.VideoPlayer!.Clip!.AssetPath);
        Assert.False(EndScreen.IsShown);

        Hud.Callback_OnLevelLoaded(_game.Runtime.Content.Load<LevelData>("Data/Levels/Plain")!);
        Assert.Equal("Video/Intro", Hud.VideoPlayer.Clip!.AssetPath);
    }

    [Fact]
    public void With_no_level_loaded_the_end_screen_fades_in_five_seconds_after_the_time_is_announced()
    {
        Hud.Callback_OnLevelCompleteTimeS(125.9f);

        Assert.Equal("02:05", Find("EndScreen/Time").GetComponent<Text>()!.Content);
        Assert.True(Find("Hud/Blocker").ActiveSelf);
        // The waits of 4.9 and 0.2 seconds bracket the five-second delay. IsShown turns true when
        // the fade starts, so the test needn't wait for full alpha.
        _game.Host.RunSeconds(4.9);
        Assert.False(EndScreen.IsShown);
        _game.Host.RunSeconds(0.2);
        Assert.True(EndScreen.IsShown);
        // No clip ran, so nothing lifted the block.
        Assert.True(Find("Hud/Blocker").ActiveSelf);
    }

    [Fact]
    public void Hiding_the_hud_mid_sequence_stops_the_end_sequence_and_lifts_the_block()
    {
        Hud.ShowCanvas();
        Hud.Callback_OnLevelCompleteTimeS(42f);
        _game.Host.RunSeconds(1.0);
        Assert.True(Find("Hud/Blocker").ActiveSelf);

        Hud.HideCanvas();
        // Seven seconds have now passed since the announcement, so a sequence that had survived
        // the hide would already have brought up the end screen.
        _game.Host.RunSeconds(6.0);

        Assert.False(Find("Hud/Blocker").ActiveSelf);
        Assert.False(EndScreen.IsShown);
    }

    [Fact]
    public void The_reward_clips_start_plays_the_end_screen_player_lifts_the_block_and_switches_to_the_reward_music()
    {
        Hud.Callback_OnLevelLoaded(_game.Runtime.Content.Load<LevelData>("Data/Levels/Stage")!);
        // Sync reads the level from this private field, which is filled directly here; the
        // callback above has given the player its clip.
        typeof(IngameUICanvas).GetField("_currentLevel", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(Hud, _game.Runtime.Content.Load<LevelData>("Data/Levels/Stage"));
        Find("Hud/Blocker").SetActive(true);

        Hud.Sync();

        Assert.False(Find("Hud/Blocker").ActiveSelf);
        // Playback may need some frames to begin, so it is polled for, while the block must be
        // gone as soon as Sync returns.
        Assert.True(_game.RunUntil(() => Hud.VideoPlayer!.IsPlaying, 300));
        Assert.Equal("Brimble", _game.Runtime.Audio.GetSwitch("MUSIC_SWITCH"));
    }

    [Fact]
    public void The_end_toggle_keeps_the_settings_button_while_the_hud_shows_and_otherwise_hides_it_and_the_end_screen()
    {
        var settings = Find("Hud/Settings");
        Hud.ShowCanvas();
        // Switched off by hand so that the toggle has to turn it back on for the check to pass.
        settings.SetActive(false);
        Hud.ToggleEndLevelCanvas();
        Assert.True(settings.ActiveSelf);

        Hud.HideCanvas();
        EndScreen.ShowCanvas();
        Hud.ToggleEndLevelCanvas();
        Assert.False(settings.ActiveSelf);
        Assert.False(EndScreen.IsShown);
    }

    [Fact]
    public void A_storyboard_takes_the_settings_button_away_until_it_ends_even_across_a_reset()
    {
        var settings = Find("Hud/Settings");

        StoryboardUICanvas.RaiseStoryboardStarted();
        Assert.False(settings.ActiveSelf);
        // Resetting the canvas mid-storyboard must not bring the button back; only the ended event
        // clears the waiting flag.
        Hud.InitializeCanvas();
        Assert.False(settings.ActiveSelf);
        Assert.True(Hud.WaitingForStoryboard);

        StoryboardUICanvas.RaiseStoryboardEnded();
        Assert.True(settings.ActiveSelf);
        Assert.False(Hud.WaitingForStoryboard);
    }
}
