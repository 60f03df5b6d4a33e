/*
 * Drives the menu state machine through game states, button callbacks and direct requests, and
 * reads back the menu state, the visible screens, the music switch and the log. A change hides the
 * old screen, raises the static change event and then shows the new screen, while the splash stays
 * on beneath them. Tests that need a level boot the Game scene, others the lighter Menus scene.
 * RecordChanges has to be called after BootMenus when the step from Init to MainMenu made by
 * bring-up should not be in the list.
 */
using GameState = Vesperin.Flow.GameManager.GameState;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Scenes;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using static Vesperin.Menus.MainMenuManager;

namespace Vesperin.Tests.Menus;

/// <summary>
/// The menu state machine on the fixture game: its four screens are bare canvas groups, so what a test sees is
/// which of them is switched on.
/// </summary>
public class MainMenuManagerTests
{
    /// <summary>
    /// Returns with bring-up finished, which leaves the menu in MainMenu. The caller owns the game
    /// and must dispose it.
    /// </summary>
    private static TestGame BootMenus(string scene = "Menus")
    {
        var game = new TestGame(scene);
        game.BringUp();
        return game;
    }

    /// <summary>The screens switched on, in the order splash, main, pause, settings.</summary>
    private static string Shown()
    {
        // The names are filtered from a fixed list, so the text does not depend on the order of
        // the children in the scene. A missing child would fail here rather than count as hidden.
        var manager = MainMenuManager.Instance!;
        return string.Join(" ", new[] { "Splash", "Main", "Pause", "Settings" }.Where(n => manager.Transform.Find(n)!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The list is filled live by the handler, so it can be checked again after later steps.
    /// </summary>
    private static List<(MainMenuState From, MainMenuState To)> RecordChanges()
    {
        var changes = new List<(MainMenuState, MainMenuState)>();
        OnCurrentMainMenuStateChanged += (from, to) => changes.Add((from, to));
        return changes;
    }

    [Fact]
    public void Pre_start_shows_the_splash_alone_silently_and_the_managers_loaded_bring_up_the_main_menu_and_its_music()
    {
        // Built without BootMenus because the recorder, the music marker and the observer must be
        // in place before bring-up runs.
        using var game = new TestGame("Menus");
        var changes = RecordChanges();
        // Any value other than Menu serves as a marker: it shows that pre-start leaves the music
        // alone and that the main menu is what switches it.
        game.Runtime.Audio.SetSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Rehearsal");
        string? afterPreStart = null;
        // The probe reports each manager operation as it happens. RegisterCallbacks comes after
        // pre-start and before the main menu appears, so the text captures that moment: state,
        // screens, music and number of changes so far.
        ProbeManager.Observer = (_, operation) =>
        {
            if (operation == "RegisterCallbacks")
            {
                afterPreStart = $"{CurrentMainMenuState} [{Shown()}] {game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP)} {changes.Count}";
            }
        };

        game.BringUp();

        Assert.Equal("Init [Splash] Rehearsal 0", afterPreStart);
        Assert.Equal([(MainMenuState.Init, MainMenuState.MainMenu)], changes);
        Assert.Equal("Splash Main", Shown());
        Assert.Equal("Menu", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        // The static properties and the instance one must agree.
        Assert.True(MainMenuActive && IsInUIState && MainMenuManager.Instance!.IsMainMenuActive);
        Assert.True(game.Runtime.LogBook.Contains("Changing Splash Menu State to True"));
    }

    [Theory]
    [InlineData(GameState.Paused, MainMenuState.PauseMenu, "Splash Pause")]
    [InlineData(GameState.Gameplay, MainMenuState.Closed, "Splash")]
    [InlineData(GameState.Loading, MainMenuState.MainMenu, "Splash Main")]
    [InlineData(GameState.MainMenu, MainMenuState.MainMenu, "Splash Main")]
    [InlineData(GameState.Closing, MainMenuState.Closed, "Splash")]
    public void The_game_state_picks_the_menu_state(GameState gameState, MainMenuState expected, string shown)
    {
        using var game = BootMenus();
        var changes = RecordChanges();

        GameManager.CurrentGameState = gameState;

        Assert.Equal(expected, CurrentMainMenuState);
        Assert.Equal(shown, Shown());
        // Bring-up already left the menu in MainMenu, so the rows that expect MainMenu record no
        // change and the others exactly one.
        Assert.Equal(expected == MainMenuState.MainMenu ? 0 : 1, changes.Count);
    }

    [Theory]
    [InlineData(GameState.Gameplay)]
    [InlineData(GameState.Paused)]
    public void Coming_back_to_the_main_menu_shows_it_and_switches_to_the_menu_music(GameState from)
    {
        using var game = BootMenus();
        // Play comes first so that Paused is entered from a running game. In the Gameplay row the
        // next line merely repeats the state.
        GameManager.CurrentGameState = GameState.Gameplay;
        GameManager.CurrentGameState = from;
        // Stands for a level's music, so that Menu below must have been set by the return.
        game.Runtime.Audio.SetSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Rehearsal");

        GameManager.CurrentGameState = GameState.MainMenu;

        Assert.Equal(MainMenuState.MainMenu, CurrentMainMenuState);
        Assert.Equal("Splash Main", Shown());
        Assert.Equal("Menu", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
    }

    [Fact]
    public void A_transition_announces_itself_between_hiding_the_old_screen_and_showing_the_new_one()
    {
        using var game = BootMenus();
        var seen = new List<string>();
        // Reads the screens and the state inside the handler. The new state is already in place
        // there while the splash is the only screen on, so a listener must not expect the new menu
        // to be visible yet.
        OnCurrentMainMenuStateChanged += (from, to) => seen.Add($"{from}>{to} [{Shown()}] now {CurrentMainMenuState}");

        MainMenuManager.Instance!.CALLBACK_BUTTON_SETTINGS();
        GameManager.CurrentGameState = GameState.Paused;

        Assert.Equal(["MainMenu>SettingsMenu [Splash] now SettingsMenu", "SettingsMenu>PauseMenu [Splash] now PauseMenu"], seen);
        Assert.Equal("Splash Pause", Shown());
    }

    [Fact]
    public void Asking_for_the_current_state_again_only_writes_the_log_line()
    {
        using var game = BootMenus();
        var changes = RecordChanges();
        game.Runtime.Audio.SetSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Rehearsal");
        // Taken after boot, which has written such lines itself, so the comparison below covers
        // the repeated request alone.
        int mainMenuLines = Count(game, "Changing Main Menu State");

        MainMenuManager.Instance!.CurrentMenuState_Internal = MainMenuState.MainMenu;

        Assert.Empty(changes);
        Assert.Equal(mainMenuLines, Count(game, "Changing Main Menu State"));
        Assert.Equal(1, Count(game, "Changing Current Menu State from MainMenu to MainMenu"));
        // The marker survives, so asking again does not restart the menu music over whatever is
        // playing.
        Assert.Equal("Rehearsal", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
    }

    /// <summary>
    /// Counts log entries that contain the text, case-sensitively; an entry holding it twice counts
    /// once.
    /// </summary>
    private static int Count(TestGame game, string text) => game.Runtime.LogBook.Snapshot().Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Pause_shows_the_pause_menu_and_resume_closes_it_for_gameplay()
    {
        using var game = BootMenus();
        GameManager.CurrentGameState = GameState.Gameplay;

        GameManager.CurrentGameState = GameState.Paused;
        Assert.True(PauseMenuActive);
        Assert.Equal("Splash Pause", Shown());

        MainMenuManager.Instance!.CALLBACK_BUTTON_PAUSE_RESUME();

        // The button moves the game state as well as the menu, so the game really resumes.
        Assert.Equal(GameState.Gameplay, GameManager.CurrentGameState);
        Assert.Equal(MainMenuState.Closed, CurrentMainMenuState);
        Assert.False(IsInUIState);
        Assert.Equal("Splash", Shown());
    }

    [Fact]
    public void The_pause_menus_main_menu_button_resumes_first_then_the_stopped_game_lands_on_the_main_menu_without_its_level()
    {
        using var game = BootMenus("Game");
        LevelManager.SetLevelToLoad(game.Level("Rehearsal"));
        GameManager.StartNewGame();
        // Waits for the managers, the level and the opening transition, so that the pause and the
        // button press meet a game fully in play.
        Assert.True(game.RunUntil(() => !GameManager.IsInitializingManagers && LevelManager.CurrentLevel is not null && !TransitionManager.IsInTransition, 600));
        GameManager.CurrentGameState = GameState.Paused;
        var changes = RecordChanges();
        int resumes = 0;
        OnPauseMenuResumeRequested += () => resumes++;

        MainMenuManager.Instance!.CALLBACK_BUTTON_MAINMENU();

        Assert.Equal(1, resumes);
        // Checked before another frame runs: the press closes the pause menu and puts the game
        // back in Gameplay at once, and the main menu follows frames later, when the game has been
        // stopped.
        Assert.Equal([(MainMenuState.PauseMenu, MainMenuState.Closed)], changes);
        Assert.Equal("Splash", Shown());
        Assert.Equal(GameState.Gameplay, GameManager.CurrentGameState);
        Assert.True(game.RunUntil(() => MainMenuActive, 600));
        Assert.Equal([(MainMenuState.PauseMenu, MainMenuState.Closed), (MainMenuState.Closed, MainMenuState.MainMenu)], changes);
        Assert.Equal("Splash Main", Shown());
        // Reaching the main menu has also unloaded the level's scene and cleared the current
        // level, which a later new game needs, as it is refused while a level is loaded.
        Assert.Null(SceneManager.GetSceneByName("Levels/Rehearsal"));
        Assert.Null(LevelManager.CurrentLevel);
    }

    [Theory]
    [InlineData(GameState.MainMenu, MainMenuState.MainMenu, "Splash Main")]
    [InlineData(GameState.Paused, MainMenuState.PauseMenu, "Splash Pause")]
    public void Settings_back_returns_to_the_menu_the_settings_were_opened_from(GameState gameState, MainMenuState origin, string originShown)
    {
        using var game = BootMenus();
        // Both rows pass through Gameplay, so the menu under test is opened afresh instead of
        // being the one left by boot.
        GameManager.CurrentGameState = GameState.Gameplay;
        GameManager.CurrentGameState = gameState;
        var manager = MainMenuManager.Instance!;

        manager.CALLBACK_BUTTON_SETTINGS();
        Assert.Equal("Splash Settings", Shown());
        // Pressing Settings again from the settings keeps where Back goes.
        manager.CALLBACK_BUTTON_SETTINGS();
        // Had the second press stored SettingsMenu as the origin, Back would lead to the settings
        // themselves.
        Assert.Equal(origin, manager.SettingsReturnState);

        manager.CALLBACK_BUTTON_SETTINGS_BACK();

        Assert.Equal(origin, CurrentMainMenuState);
        Assert.Equal(originShown, Shown());
        // Opening and leaving the settings does not touch the game state, so a paused game stays
        // paused.
        Assert.Equal(gameState, GameManager.CurrentGameState);
    }

    [Fact]
    public void Settings_back_outside_the_settings_menu_changes_nothing()
    {
        using var game = BootMenus();
        var manager = MainMenuManager.Instance!;
        // Opens the settings first so that a return state is remembered, then leaves them by way
        // of Gameplay. Back must look at the current state and not act on that remembered one.
        manager.CALLBACK_BUTTON_SETTINGS();
        GameManager.CurrentGameState = GameState.Gameplay;
        var changes = RecordChanges();

        manager.CALLBACK_BUTTON_SETTINGS_BACK();

        Assert.Empty(changes);
        Assert.Equal(MainMenuState.Closed, CurrentMainMenuState);
        Assert.Equal("Splash", Shown());
    }

    [Fact]
    public void Start_plays_the_level_to_load_with_its_music_and_a_level_start_hands_the_level_over_first()
    {
        using var game = BootMenus("Game");
        int requests = 0;
        GameManager.OnNewGameRequestedStarted += () => requests++;
        LevelManager.SetLevelToLoad(game.Level("Rehearsal"));
        // Set to Menu so that the level's own music is seen to replace it.
        game.Runtime.Audio.SetSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Menu");

        MainMenuManager.Instance!.CALLBACK_BUTTON_START();

        // Neither this nor the music check runs a frame first: the request and the switch both
        // happen within the button press.
        Assert.Equal(1, requests);
        Assert.Equal("Rehearsal", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(game.RunUntil(() => LevelManager.CurrentLevel is not null, 600));
        Assert.Same(game.Level("Rehearsal"), LevelManager.CurrentLevel);

        // A null level asks for no new game and keeps the level handed over earlier.
        StartLevel(null);
        Assert.Equal(1, requests);
        Assert.Same(game.Level("Rehearsal"), LevelManager.LevelToLoad);

        // Handed over, then a new game asked for, which is refused while a level is in play.
        StartLevel(game.Level("Show"));
        // The handover stands although the new game is refused, so LevelToLoad and CurrentLevel
        // now name different levels.
        Assert.Same(game.Level("Show"), LevelManager.LevelToLoad);
        Assert.True(game.Runtime.LogBook.Contains("while a level is loading or loaded", LogLevel.Warning));
        Assert.Equal(1, requests);
    }

    [Fact]
    public void A_second_start_while_the_first_is_loading_loads_the_level_once()
    {
        using var game = BootMenus("Game");
        int loaded = 0, objects = 0;
        LevelManager.OnLevelLoaded += _ => loaded++;
        // Counts the level's root object as well as the level event, so a scene loaded twice is
        // noticed even if the event came once.
        LoadingManager.OnObjectLoaded += root => objects += root.Name == "RehearsalStage" ? 1 : 0;
        LevelManager.SetLevelToLoad(game.Level("Rehearsal"));

        MainMenuManager.Instance!.CALLBACK_BUTTON_START();
        // Ten frames put the second press in the middle of the first load.
        game.RunFrames(10);
        MainMenuManager.Instance!.CALLBACK_BUTTON_START();
        Assert.True(game.RunUntil(() => !GameManager.IsInitializingManagers && LevelManager.CurrentLevel is not null && !TransitionManager.IsInTransition, 600));
        // And once it is loaded, a new game would pile a second level on top of it.
        MainMenuManager.Instance!.CALLBACK_BUTTON_START();
        // Time enough for a wrongly accepted start to show up in the counts.
        game.RunFrames(200);

        Assert.Equal(1, loaded);
        Assert.Equal(1, objects);
        // The refused presses must not reach the other managers either: the probe saw StartGame
        // once.
        Assert.Equal(1, ProbeManager.CountOf("G", "StartGame"));
        Assert.True(game.Runtime.LogBook.Contains("while a level is loading or loaded", LogLevel.Warning));
    }

    [Fact]
    public void Quit_asks_the_game_manager_to_close_and_the_application_quits()
    {
        using var game = BootMenus();
        int requests = 0;
        GameManager.OnApplicationQuitRequest += () => requests++;

        MainMenuManager.Instance!.CALLBACK_BUTTON_QUIT();

        // The menu only raises the request through GameManager; the quit flag on the application
        // is the result of that path.
        Assert.Equal(1, requests);
        Assert.True(game.Runtime.Application.IsQuitRequested);
    }

    [Fact]
    public void The_splash_button_announces_the_splash()
    {
        using var game = BootMenus();
        int splashes = 0;
        OnSplash += () => splashes++;

        MainMenuManager.Instance!.Button_Splash();

        Assert.Equal(1, splashes);
        // The manager never hides the splash itself: its own button does.
        Assert.Equal("Splash Main", Shown());
    }

    [Fact]
    public void Return_to_menu_happens_once_a_fifth_of_a_second_after_the_last_request()
    {
        using var game = BootMenus();
        GameManager.CurrentGameState = GameState.Gameplay;
        var resumedAt = new List<double>();
        OnPauseMenuResumeRequested += () => resumedAt.Add(game.Runtime.Time.TimeSinceStart);

        ReturnToMenu();
        // Six frames are 0.1 seconds, half of the delay, so the first request is still pending
        // when the second one restarts the wait.
        game.RunFrames(6);
        double last = game.Runtime.Time.TimeSinceStart;
        ReturnToMenu();
        Assert.True(MainMenuManager.Instance!.IsReturningToMenu);
        // Thirty frames are 0.5 seconds, enough for a second return to happen if the first request
        // had kept its own timer; Single below would then fail.
        game.RunFrames(30);

        double returned = Assert.Single(resumedAt);
        // Measured from the second request. With a delay of 0.2 seconds the range is 0.199 to
        // 0.225: a hair below for rounding, one and a half frames above because the return can
        // only fall on a frame. Counting from the first request would give about 0.1 and fail.
        Assert.InRange(returned - last, ReturnToMenuDelaySeconds - 0.001, ReturnToMenuDelaySeconds + 1.5 / 60);
        Assert.False(MainMenuManager.Instance!.IsReturningToMenu);
        Assert.True(game.RunUntil(() => MainMenuActive, 600));
    }

    /// <summary>
    /// Each row holds the callback's name, the address expected to open or null for none, and a
    /// part of the log line. The rows cover an accepted link, a link refused for its scheme and a
    /// channel with no link configured.
    /// </summary>
    public static TheoryData<string, string?, string> Channels => new()
    {
        { nameof(MainMenuManager.CALLBACK_BUTTON_OpenDevUpdatesChannel), "https://chat.example.org/dev-updates", "Opening the development updates channel" },
        { nameof(MainMenuManager.CALLBACK_BUTTON_OpenFeedbackChannel), null, "only http and https links are opened" },
        { nameof(MainMenuManager.CALLBACK_BUTTON_OpenHelpChannel), null, "No link is configured for the help channel." },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Channel_links_open_in_the_browser_only_when_they_are_http_or_https(string callback, string? opened, string logged)
    {
        using var game = BootMenus();

        // Called by reflection because the row carries the method as a name. The callbacks must
        // stay public and without parameters for this to find and invoke them.
        typeof(MainMenuManager).GetMethod(callback)!.Invoke(MainMenuManager.Instance, null);

        Assert.Equal(opened is null ? [] : new[] { new Uri(opened) }, game.Host.OpenedUrls);
        Assert.True(game.Runtime.LogBook.Contains(logged));
    }

    [Fact]
    public void Without_its_canvas_groups_the_manager_logs_each_screen_it_cannot_switch_and_still_changes_state()
    {
        using var game = new TestGame();
        // The object has no children and no canvas groups, and no bring-up runs, so pre-start is
        // called by hand below.
        var manager = new GameObject("BareMenus").AddComponent<MainMenuManager>();
        var changes = RecordChanges();

        manager.OnPreStartManager();
        manager.CurrentMenuState_Internal = MainMenuState.PauseMenu;

        Assert.Equal([(MainMenuState.Init, MainMenuState.PauseMenu)], changes);
        Assert.Equal(MainMenuState.PauseMenu, CurrentMainMenuState);
        // The total over pre-start and the change to PauseMenu together. A missing group is logged
        // and passed over, which is why the state and its event still come through above.
        Assert.Equal(5, Count(game, "Unable to change CanvasGroup State because CanvasGroup is Null"));
    }
}
