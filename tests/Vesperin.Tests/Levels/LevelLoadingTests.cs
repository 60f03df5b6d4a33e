/*
 * Follows a level from being chosen, through loading and play, to the unload that ends the game.
 * SetLevelToLoad picks the level and StartNewGame closes the screen, loads the scene, announces
 * its root objects and then reports the level loaded; RequestStopGame runs the way back. Progress
 * shows in static state and events of the level, loading, game and transition managers, so tests
 * collect events as strings and run frames until a condition holds or a limit is reached. BringUp
 * must come first wherever a game is started or stopped.
 */
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Scenes;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Levels;

public class LevelLoadingTests
{
    /// <summary>
    /// The level must be chosen first: a new game started without one only warns and returns to the
    /// menu.
    /// </summary>
    private static void StartLevel(TestGame game, string name)
    {
        LevelManager.SetLevelToLoad(game.Level(name));
        GameManager.StartNewGame();
    }

    [Fact]
    public void A_level_is_announced_root_by_root_before_it_is_reported_loaded()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var heard = new List<string>();
        // Subscribed after BringUp, so only the level's own roots are heard. Loading is already
        // false when they are announced, so listeners cannot use IsLoading to tell that the level
        // is still being set up.
        LoadingManager.OnObjectLoaded += root => heard.Add($"object {root.Name} loading={LevelManager.IsLoading}");
        LevelManager.OnLevelLoaded += level => heard.Add($"level {level.EditorName} loading={LevelManager.IsLoading} current={LevelManager.CurrentLevel?.EditorName}");

        StartLevel(game, "Show");
        Assert.True(LevelManager.IsLoading);
        // The result is not checked here, since a run that hits the limit leaves the list short
        // and fails the comparison below.
        game.RunUntil(() => heard.Count == 3, 400);

        Assert.Equal(
        [
            "object ShowStage loading=False", "object ShowProps loading=False",
            "level Before The Show loading=False current=Before The Show",
        ], heard);
        Assert.True(game.Runtime.LogBook.Contains("BlackScreen Reached"));
        Assert.False(game.Runtime.LogBook.Contains("Switching To Music"));
    }

    [Fact]
    public void Choosing_a_level_with_music_switches_the_music_and_one_without_leaves_it()
    {
        using var game = new TestGame("Game");
        game.BringUp();

        Assert.Equal("Menu", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));

        // The music changes as soon as the level is chosen, before a game is started.
        LevelManager.SetLevelToLoad(game.Level("Rehearsal"));
        Assert.True(game.Runtime.LogBook.Contains("Switching To Music Rehearsal"));
        Assert.Equal("Rehearsal", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));

        LevelManager.SetLevelToLoad(game.Level("Show"));
        Assert.Equal("Rehearsal", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.Same(game.Level("Show"), LevelManager.LevelToLoad);
    }

    [Fact]
    public void A_loaded_level_starts_the_game_and_ending_it_announces_the_unload_while_the_objects_exist()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        StartLevel(game, "Rehearsal");
        // Waits for three things, as the state, the managers and the current level need not be
        // ready in the same frame.
        Assert.True(game.RunUntil(() => !GameManager.IsInitializingManagers && GameManager.CurrentGameState == GameManager.GameState.Gameplay
            && LevelManager.CurrentLevel is not null, 600));
        Assert.Equal(1, ProbeManager.CountOf("G", "StartGame"));

        var unloading = new List<string>();
        // Evaluated inside the event, so it shows that listeners can still use the objects and
        // their loaded scene.
        LoadingManager.OnObjectUnloaded += root => unloading.Add($"{root.Name} alive={root.Exists() && root.Scene is { IsLoaded: true }}");
        // Stopping from a pause must first go back to gameplay and only then close the screen,
        // which the recorded order shows.
        GameManager.CurrentGameState = GameManager.GameState.Paused;
        var order = new List<string>();
        GameManager.OnGameStateChanged += (_, to) => order.Add("state " + to);
        TransitionManager.OnTransitionToBlackStarted += () => order.Add("closing");

        GameManager.RequestStopGame();
        Assert.True(game.RunUntil(() => ProbeManager.CountOf("G", "StopGame") == 1, 600));

        // Only the first two entries matter here; later state changes follow in the same list.
        Assert.Equal(["state Gameplay", "closing"], order.Take(2));
        Assert.Equal(["RehearsalStage alive=True", "RehearsalProps alive=True"], unloading);
        Assert.Null(SceneManager.GetSceneByName("Levels/Rehearsal"));
        Assert.Null(LevelManager.CurrentLevel);
        Assert.False(LevelManager.IsLoading);
        Assert.True(game.Runtime.LogBook.Contains("Scene Unloaded"));
    }

    [Fact]
    public void The_stop_waits_for_the_unload_then_one_more_frame()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        StartLevel(game, "Hat");
        game.RunUntil(() => !GameManager.IsInitializingManagers && LevelManager.CurrentLevel is not null, 600);

        GameManager.RequestStopGame();
        game.RunFrames(1);
        // IsLoading also covers unloading, so it is true here although no level is being loaded.
        Assert.True(LevelManager.IsLoading);
        int idleFrame = -1;
        // The condition doubles as an observer: it notes the first frame seen without loading, and
        // ends the run once the probe has been stopped. If that frame is 100, the stop must fall
        // in 101.
        game.RunUntil(() =>
        {
            if (idleFrame < 0 && !LevelManager.IsLoading)
            {
                idleFrame = game.Frame;
            }
            return ProbeManager.CountOf("G", "StopGame") == 1;
        }, 600);

        Assert.Equal(idleFrame + 1, ProbeManager.FrameOf("G", "StopGame"));
    }

    [Theory]
    [InlineData("while the screen closes")]
    [InlineData("while the scene loads")]
    public void A_stop_requested_while_a_level_loads_waits_for_the_load_then_ends_that_game(string when)
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var order = new List<string>();
        LevelManager.OnLevelLoaded += _ => order.Add("LevelLoaded");
        GameManager.OnPreGameEnded += () => order.Add("PreGameEnded");
        GameManager.OnGameEnded += () => order.Add("GameEnded");
        ProbeManager.Observer = (probe, operation) =>
        {
            // The pattern takes in both names, so the label check applies to StartGame and
            // StopGame alike.
            if (probe.Label == "G" && operation is "StartGame" or "StopGame")
            {
                order.Add(operation);
            }
        };
        StartLevel(game, "Rehearsal");
        // The logged black screen marks the point where the scene load begins. In the other case
        // the stop follows at once, while the screen is still closing.
        if (when == "while the scene loads")
        {
            Assert.True(game.RunUntil(() => game.Runtime.LogBook.Contains("BlackScreen Reached"), 200));
        }
        Assert.True(LevelManager.IsLoading);

        GameManager.RequestStopGame();
        Assert.True(game.RunUntil(() => order.Contains("GameEnded") && !TransitionManager.IsInTransition, 900), string.Join(", ", order));
        // Runs on after the end so that a second stop or a late event would still land in the
        // list.
        game.RunFrames(60);

        // The stop is held back, not dropped or run early: the level finishes loading and its game
        // starts before it is ended, so every start is paired with a stop.
        Assert.Equal(["LevelLoaded", "StartGame", "PreGameEnded", "StopGame", "GameEnded"], order);
        Assert.Null(SceneManager.GetSceneByName("Levels/Rehearsal"));
        Assert.Null(LevelManager.CurrentLevel);
        Assert.False(LevelManager.IsLoading);
        Assert.Equal(MainMenuManager.MainMenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
    }

    [Fact]
    public void A_new_game_with_no_level_warns_and_opens_the_screen_again_on_the_menu()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        int loaded = 0;
        LevelManager.OnLevelLoaded += _ => loaded++;

        GameManager.StartNewGame();
        // The screen must open again even though there was nothing to load, or the player would be
        // left in the dark.
        Assert.True(game.RunUntil(() => !TransitionManager.IsInTransition, 600));

        Assert.True(game.Runtime.LogBook.Contains("no level to load", LogLevel.Warning));
        Assert.False(LevelManager.IsLoading);
        Assert.Equal(0, loaded);
        Assert.Equal(GameManager.GameState.MainMenu, GameManager.CurrentGameState);
    }

    [Fact]
    public void A_level_whose_scene_cannot_load_is_reported_and_never_announced_as_loaded()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        int loaded = 0;
        LevelManager.OnLevelLoaded += _ => loaded++;

        StartLevel(game, "Missing");
        Assert.True(game.RunUntil(() => !TransitionManager.IsInTransition, 600));

        Assert.True(game.Runtime.LogBook.Contains("could not be loaded", LogLevel.Error));
        Assert.Equal(0, loaded);
        Assert.Null(LevelManager.CurrentLevel);
        // A failed load has to clear the loading flag as well, because a stop request waits on it.
        Assert.False(LevelManager.IsLoading);
    }

    [Fact]
    public void A_game_ending_with_no_level_loaded_still_finishes_the_stop()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        int ended = 0;
        GameManager.OnGameEnded += () => ended++;

        GameManager.RequestStopGame();
        // With no scene to unload the stop must still run to its end and raise the ended event
        // once.
        Assert.True(game.RunUntil(() => ended == 1 && !TransitionManager.IsInTransition, 600));

        Assert.False(LevelManager.IsLoading);
    }

    [Fact]
    public void Notifying_absent_objects_is_reported_and_raises_nothing()
    {
        using var game = new TestGame("Game");
        int raised = 0;
        LoadingManager.OnObjectLoaded += _ => raised++;
        LoadingManager.OnObjectUnloaded += _ => raised++;
        var gone = new GameObject("Gone");
        // The variable still holds a reference after this, so the second call tests a destroyed
        // object, which is treated like null. The notifications are static and work here without
        // BringUp.
        Stagehand.Core.Object.DestroyImmediate(gone);

        LoadingManager.NotifyObjectLoaded(null);
        LoadingManager.NotifyObjectUnloaded(gone);

        Assert.Equal(0, raised);
        Assert.True(game.Runtime.LogBook.Contains("Attempted to notify of the load of a null object ! ", LogLevel.Error));
        Assert.True(game.Runtime.LogBook.Contains("Attempted to notify of the unload of a null object ! ", LogLevel.Error));
    }
}
