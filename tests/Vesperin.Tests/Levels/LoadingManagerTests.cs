/*
 * Checks how the static loading flag and the loading screen move together when a game boots,
 * starts, is refused a start or shows the main menu. Each test builds its own TestGame and
 * advances it by frames, so delays are measured in frames rather than real time. Handlers are
 * attached just before the step under test, which keeps earlier changes out of the recorded lists.
 */
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Levels;

public class LoadingManagerTests
{
    [Fact]
    public void Loading_starts_true_and_announces_only_real_changes()
    {
        using var game = new TestGame();
        var changes = new List<bool>();
        LoadingManager.OnLoadingStateChanged += changes.Add;

        Assert.True(LoadingManager.Loading);
        LoadingManager.Loading = true;
        LoadingManager.Loading = false;
        LoadingManager.Loading = false;

        // Of three assignments one is announced: true over true and the second false change
        // nothing.
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Each_new_game_flashes_the_loading_screen_for_a_tenth_of_a_second()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        MainMenuManager.Instance!.CurrentMenuState_Internal = MainMenuManager.MainMenuState.MainMenu;
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.False(LoadingManager.Loading);

        GameManager.StartNewGame();
        Assert.True(LoadingScreen.LoadingScreenActive);
        Assert.True(LoadingManager.LoadingActive);
        Assert.True(LoadingScreen.Instance!.Canvas!.GameObject.ActiveSelf);

        // At 60 frames a second, six frames are the tenth of a second. The screen may take two
        // more to go, and the flag outlasts it, falling within the next seven.
        game.RunFrames(6);
        Assert.True(game.RunUntil(() => !LoadingScreen.LoadingScreenActive, 2));
        Assert.True(LoadingManager.Loading);
        game.RunFrames(7);
        Assert.False(LoadingManager.Loading);
        Assert.False(LoadingManager.LoadingActive);
    }

    [Theory]
    [InlineData("while the first level loads")]
    [InlineData("while a level is in play")]
    public void A_new_game_refused_because_a_level_is_under_way_is_announced_to_nobody_and_shows_no_loading_screen(string when)
    {
        using var game = new TestGame("Game");
        game.BringUp();
        LevelManager.SetLevelToLoad(game.Level("Rehearsal"));
        GameManager.StartNewGame();
        // Either wait lasts until the flash of the first new game is over, so a screen or loading
        // change seen later can come from the refused call alone. The loading case also needs
        // LevelManager.IsLoading to be still true at that point, or the second start would not
        // meet a level on its way.
        Assert.True(when == "while a level is in play"
            ? game.RunUntil(() => LevelManager.CurrentLevel is not null && !GameManager.IsInitializingManagers && !LoadingManager.LoadingActive, 600)
            : game.RunUntil(() => !LoadingManager.LoadingActive, 60) && LevelManager.IsLoading);
        int requests = 0;
        GameManager.OnNewGameRequestedStarted += () => requests++;
        var loadingChanges = new List<bool>();
        LoadingManager.OnLoadingStateChanged += loadingChanges.Add;

        GameManager.StartNewGame();

        Assert.Equal(0, requests);
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.False(LoadingScreen.Instance!.Canvas!.GameObject.ActiveSelf);
        // Thirty frames are longer than a whole flash, so a late announcement would be caught as
        // well.
        game.RunFrames(30);
        Assert.Empty(loadingChanges);
        Assert.True(game.Runtime.LogBook.Contains("while a level is loading or loaded", LogLevel.Warning));
    }

    [Fact]
    public void Showing_the_main_menu_hides_the_loading_screen_at_once_and_ends_loading()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        // Bring-up ends on the main menu, and that alone took the screen down.
        Assert.Equal(MainMenuManager.MainMenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.False(LoadingManager.Loading);

        LoadingScreen.Instance!.Show();
        LoadingManager.Loading = true;
        // The menu must leave MainMenu first, because asking for the state it already has triggers
        // nothing. The pause menu leaves the loading screen up, so what hides it below is the main
        // menu.
        MainMenuManager.Instance!.CurrentMenuState_Internal = MainMenuManager.MainMenuState.PauseMenu;
        Assert.True(LoadingScreen.LoadingScreenActive);

        MainMenuManager.Instance!.CurrentMenuState_Internal = MainMenuManager.MainMenuState.MainMenu;
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.False(LoadingScreen.Instance!.Canvas!.GameObject.ActiveSelf);
        Assert.False(LoadingManager.Loading);
    }
}
