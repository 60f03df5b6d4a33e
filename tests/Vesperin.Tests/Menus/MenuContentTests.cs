/*
 * Boots the real game on a temporary data folder and plays it through its host, with taps, pointer
 * moves and keys. The constructor runs to the main menu and accepts consent, so a test begins with
 * the splash still in front; most call PastSplash, directly or through a start helper, before
 * touching a button. Input only has an effect once frames have run, so waits separate input from
 * assertions where the helper is a bare Play. Results are read from the static managers, the scene
 * objects and what the host recorded.
 */
using System.Numerics;
using GameState = Vesperin.Flow.GameManager.GameState;
using ManagerType = Vesperin.Flow.GameManager.ManagerType;
using MenuState = Vesperin.Menus.MainMenuManager.MainMenuState;
using Stagehand.Hosting;
using Stagehand.Input;
using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>The real managers scene and menus, driven by taps and keys through the real device path.</summary>
public sealed class MenuContentTests : IDisposable
{
    /// <summary>
    /// A new folder for each test means no stored preferences or consent carry over, which the
    /// constructor's tap on AcceptButton depends on.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly TestGame _game;

    public MenuContentTests()
    {
        // The order matters: the game must be booted on the folder and have reached the main menu
        // before the consent button can be tapped.
        _game = RealGame.Boot(_data.Path);
        RealGame.RunToMainMenu(_game);
        // A fresh install asks for consent over everything else first.
        Tap("AcceptButton");
    }

    public void Dispose()
    {
        // The game goes before the folder it was booted on, so the folder is not taken away
        // beneath a running game.
        _game.Dispose();
        _data.Dispose();
    }

    private void Tap(string name) => RealGame.Tap(_game, name);

    /// <summary>
    /// Leaves the main menu free to take taps. The thirty frames let the dismissed splash finish
    /// and go inactive. Call it once per test, since it needs the splash to be there to tap.
    /// </summary>
    private void PastSplash()
    {
        Tap("SplashArt");
        _game.RunFrames(30);
    }

    private void PressEscape() => _game.Host.PressKey(Key.Escape);

    /// <summary>
    /// Begins at the splash, so a test must not call PastSplash before it. It returns only when the
    /// level is in play; otherwise the assertion stops the test here rather than at a later, less
    /// telling step.
    /// </summary>
    private void StartTheLevel()
    {
        PastSplash();
        Tap("StartButton");
        Assert.True(RealGame.RunToLevelInPlay(_game), "the level never came into play");
    }

    /// <summary>A level that is still a placeholder (the first one whose scene is the placeholder stage), started as a level card would start it.</summary>
    private void StartAPlaceholderLevel()
    {
        // The level is started by a direct call, but the splash is still cleared first so that it
        // cannot take the later taps.
        PastSplash();
        MainMenuManager.StartLevel(RealGame.PlaceholderLevel());
        Assert.True(RealGame.RunToLevelInPlay(_game), "the level never came into play");
    }

    [Fact]
    public void The_whole_content_validates_as_the_executables_validate_option_checks_it()
    {
        var report = new StringWriter();

        // The executable's own content assemblies: the game's and the window's development components.
        int exitCode = Launcher.Validate(RealGame.ContentRoot, GameContent.Assemblies, report);

        // The report text is the failure message, so a failed validation prints what the validator
        // wrote instead of a bare exit code.
        Assert.True(exitCode == Launcher.ExitOk, report.ToString());
    }

    [Fact]
    public void The_managers_scene_brings_every_manager_up_once_in_its_order_and_kind()
    {
        var registered = GameManager.Instance!.RuntimeManagers!;

        // Sequences are compared by position and length, so a manager that is missing, registered
        // twice, moved or given another type fails here. Adding a manager to the scene means
        // adding it at the same place in this list.
        Assert.Equal(
        [
            ("InputManager", ManagerType.Engine), ("AudioManager", ManagerType.Engine), ("AnalyticsManager", ManagerType.Engine),
            ("TransitionManager", ManagerType.Engine),
            ("LoadingManager", ManagerType.Engine), ("PlayerManager", ManagerType.Gameplay), ("ResponsiveManager", ManagerType.Engine),
            ("LevelManager", ManagerType.Gameplay), ("InventoryManager", ManagerType.Gameplay), ("InteractionManager", ManagerType.Gameplay),
            ("LocationManager", ManagerType.Gameplay), ("UIManager", ManagerType.Engine), ("GuidanceManager", ManagerType.Engine),
            ("MainMenuManager", ManagerType.Engine),
        ], registered.Select(r => (r!.Manager.GetType().Name, r.Type)));
        Assert.Equal(GameState.MainMenu, GameManager.CurrentGameState);
        Assert.NotNull(GameManager.GameConfig?.LevelsDatabase);
        // Checks for the same instance, not equal contents: the level manager must work on the
        // very database the configuration holds.
        Assert.Same(GameManager.GameConfig!.LevelsDatabase, LevelManager.Instance!.LevelsDB);
    }

    [Theory]
    [InlineData(GameState.MainMenu)]
    [InlineData(GameState.Paused)]
    public void The_input_manager_is_dispatched_outside_gameplay_so_the_pointer_and_escape_work_in_the_menus(GameState state)
    {
        // The game already stands at MainMenu after booting, so going through Gameplay first makes
        // the next assignment a real change of state in both cases.
        GameManager.CurrentGameState = GameState.Gameplay;
        GameManager.CurrentGameState = state;
        var spot = new Vector2(123f, 321f);

        // The position is arbitrary but distinctive, and it arrives through the host. It shows up
        // in PointerPosition only if the input manager is updated during the frames that follow.
        _game.Host.PointerMove(spot);
        _game.RunFrames(2);

        Assert.Equal(spot, InputManager.PointerPosition);
    }

    [Fact]
    public void A_tap_anywhere_on_the_splash_announces_it_and_hides_it_so_the_next_tap_reaches_the_main_menu()
    {
        int splashes = 0;
        MainMenuManager.OnSplash += () => splashes++;
        var splash = _game.Runtime.Scenes.Find("Splash")!;

        // Plain coordinates are used in place of an object name, to show that the tap need not aim
        // at anything.
        RealGame.Play(_game, "0 tap 200 150");
        _game.RunFrames(12);
        Assert.Equal(1, splashes);
        // Dismissal has two stages: within twelve frames the splash stops blocking raycasts, and
        // after thirty more its object is inactive. Both are checked, since touches must get
        // through before the object is gone.
        Assert.True(splash.GetComponent<SplashScreen_UI>()!.IsDismissed);
        Assert.False(splash.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        _game.RunFrames(30);
        Assert.False(splash.ActiveSelf);

        Tap("SettingsButton");
        Assert.Equal(MenuState.SettingsMenu, MainMenuManager.CurrentMainMenuState);
        // The count is still one, so the tap that opened the settings was not taken as another
        // splash tap.
        Assert.Equal(1, splashes);
    }

    /// <summary>
    /// Each row holds the toggle's object name, its preference key, its audio bus and the sprite
    /// shown when muted.
    /// </summary>
    public static TheoryData<string, string, string, string> Toggles => new()
    {
        { "MusicToggle", "Music", "Music", "Art/UI/Icons/MusicOff" },
        { "EffectsToggle", "SFX", "SFX", "Art/UI/Icons/SfxOff" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_settings_toggle_tapped_through_the_event_system_mutes_and_stores_its_channel_and_a_second_tap_undoes_it(string toggle, string key, string bus, string offSprite)
    {
        // Waits for the audio manager to finish its start-up, so that the toggle is tested against
        // initialised audio.
        Assert.True(_game.RunUntil(() => AudioManager.GameInitialized, 300));
        PastSplash();
        Tap("SettingsButton");
        var image = _game.Runtime.Scenes.Find(toggle)!.GetComponent<Image>()!;
        // The sprite for the unmuted state is read from the scene before the first tap, so the
        // second tap can be checked to bring back exactly that one.
        string onSprite = image.Sprite!.AssetPath;

        Tap(toggle);
        // The default passed is the opposite of the expected value: a key that was never stored
        // would read 1 here and fail. The check after the second tap does the same with a default
        // of 0.
        Assert.Equal(0, Preferences.GetInt(key, 1));
        Assert.True(_game.Runtime.Audio.IsBusMuted(bus));
        Assert.Equal(offSprite, image.Sprite!.AssetPath);

        Tap(toggle);
        Assert.Equal(1, Preferences.GetInt(key, 0));
        Assert.False(_game.Runtime.Audio.IsBusMuted(bus));
        Assert.Equal(onSprite, image.Sprite!.AssetPath);
    }

    public static TheoryData<string, string> Links => new()
    {
        { "DevUpdatesLink", "https://chat.vesperin.example/channels/dev-updates" },
        { "FeedbackLink", "https://chat.vesperin.example/channels/feedback" },
        { "HelpLink", "https://chat.vesperin.example/channels/help" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_channel_link_on_the_main_menu_opens_its_configured_address(string link, string address)
    {
        PastSplash();

        Tap(link);

        // Comparing the whole list also proves that one tap opens one address and no other.
        Assert.Equal(new[] { new Uri(address) }, _game.Host.OpenedUrls);
        Assert.Equal(MenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_go_back_to_it()
    {
        StartTheLevel();
        PressEscape();
        Assert.True(MainMenuManager.PauseMenuActive);

        Tap("PauseSettingsButton");
        Assert.True(MainMenuManager.SettingsMenuActive);
        // Opening the settings must not unpause: the menu state changes while the game state stays
        // Paused, and that lets the back button return to the pause menu instead of the main menu.
        Assert.Equal(GameState.Paused, GameManager.CurrentGameState);
        Tap("SettingsBackButton");

        Assert.True(MainMenuManager.PauseMenuActive);
        Tap("ResumeButton");
        Assert.Equal((GameState.Gameplay, MenuState.Closed), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));
    }

    [Fact]
    public void Escape_pauses_a_level_in_play_and_resumes_it_but_does_nothing_on_the_menus_or_while_the_curtain_moves()
    {
        PastSplash();
        PressEscape();
        Assert.Equal((GameState.MainMenu, MenuState.MainMenu), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));

        Tap("StartButton");
        // Twenty frames put the test in the middle of the curtain's movement. The next assertion
        // confirms it, as otherwise the Escape press would prove nothing about transitions.
        _game.RunFrames(20);
        Assert.True(TransitionManager.IsInTransition);
        PressEscape();
        Assert.NotEqual(GameState.Paused, GameManager.CurrentGameState);

        Assert.True(RealGame.RunToLevelInPlay(_game));
        PressEscape();
        Assert.Equal((GameState.Paused, MenuState.PauseMenu), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));
        PressEscape();
        Assert.Equal((GameState.Gameplay, MenuState.Closed), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));

        // Pauses once more, because the button leading back to the main menu is on the pause menu.
        PressEscape();
        Tap("MainMenuButton");
        // Waits for the curtain to stop as well as for the menu. Escape is ignored during a
        // transition, so pressing it too early would pass without testing the main menu's own
        // guard.
        Assert.True(_game.RunUntil(() => MainMenuManager.MainMenuActive && !TransitionManager.IsInTransition, 600));
        // After a game the state stays Gameplay: without the guard Escape would pause the main menu away.
        Assert.Equal(GameState.Gameplay, GameManager.CurrentGameState);
        PressEscape();
        Assert.Equal((GameState.Gameplay, MenuState.MainMenu), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));
    }

    [Fact]
    public void The_quit_button_closes_the_application()
    {
        int requests = 0;
        GameManager.OnApplicationQuitRequest += () => requests++;
        PastSplash();

        RealGame.Play(_game, "0 tap @QuitButton");
        _game.RunFrames(12);

        // The button has to do two things, announce the request once and pass it on to the
        // application, so both are checked.
        Assert.Equal(1, requests);
        Assert.True(_game.Runtime.Application.IsQuitRequested);
    }

    [Fact]
    public void The_curtain_takes_the_taps_while_it_moves()
    {
        PastSplash();
        Tap("StartButton");
        _game.RunFrames(10);

        // The tap is aimed at the settings button while the curtain is moving. If it got through,
        // the menu state would become SettingsMenu.
        RealGame.Play(_game, "0 tap @SettingsButton");
        _game.RunFrames(12);

        Assert.Equal(MenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
    }

    [Fact]
    public void The_placeholder_goal_ignores_presses_under_the_pause_menu_and_a_press_in_play_completes_the_level()
    {
        StartAPlaceholderLevel();
        var goal = _game.Runtime.Scenes.Find("Goal")!.GetComponent<Vesperin.Levels.LevelGoalPlaceholder>()!;
        int completed = 0;
        LevelManager.OnLevelCompleted += _ => completed++;
        PressEscape();

        // The press lands where the goal stands, but the pause menu is open, so neither the goal
        // nor the completion event may react.
        RealGame.Play(_game, "0 tap @Goal");
        _game.RunFrames(12);
        Assert.False(goal.IsReached);
        Assert.Equal(0, completed);

        PressEscape();
        Tap("Goal");
        Assert.True(goal.IsReached);
        Assert.Equal(1, completed);
        // Completing the level also has to lead back to the main menu and clear the current level,
        // which takes a transition and so a longer wait.
        Assert.True(_game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null, 600));
    }

    [Fact]
    public void A_level_ignores_taps_under_the_pause_menu_and_takes_them_again_once_resumed()
    {
        StartTheLevel();
        var star = _game.Runtime.Scenes.Find("Star")!;
        PressEscape();

        // Aims at the star's place while paused. An item that is picked up leaves the scene and
        // enters the inventory, so both sides are checked for no change.
        RealGame.Play(_game, "0 tap @Star");
        _game.RunFrames(12);
        Assert.True(star.ActiveSelf);
        Assert.Empty(Vesperin.Interactions.InventoryManager.ItemsInventory!.Items);

        PressEscape();
        Tap("Star");
        // The same tap now collects the star exactly once, which shows that the earlier one was
        // held back by the pause and had not simply missed.
        Assert.Equal(["Star"], Vesperin.Interactions.InventoryManager.ItemsInventory.Items.Select(i => i.Name));
    }
}
