using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Flow;

public class FreshSessionTests
{
    [Fact]
    public void A_second_game_in_the_same_process_starts_like_the_first()
    {
        int staleStateChanges = 0;
        int staleLevelLoads = 0;
        using (var first = new TestGame("Game"))
        {
            first.BringUp();
            GameManager.OnGameStateChanged += (_, _) => staleStateChanges++;
            LevelManager.OnLevelLoaded += _ => staleLevelLoads++;
            LevelManager.SetLevelToLoad(first.Runtime.Content.Load<Vesperin.Levels.LevelData>("Data/Levels/Show"));
            GameManager.StartNewGame();
            first.RunUntil(() => GameManager.CurrentGameState == GameManager.GameState.Gameplay && !GameManager.IsInitializingManagers, 600);
            GameManager.CurrentGameState = GameManager.GameState.Paused;
            Assert.True(GameManager.GameplayTime > 0f);
        }
        int afterFirst = staleStateChanges;

        using var second = new TestGame("Game");
        Assert.True(GameManager.IsInitializingManagers);
        Assert.Equal(GameManager.GameState.MainMenu, GameManager.CurrentGameState);
        Assert.Equal(0f, GameManager.GameplayTime);
        Assert.Equal(1f, GameManager.TimeScale);
        Assert.False(GameManager.TimescaleFrozen);
        Assert.True(LoadingManager.Loading);
        Assert.True(LoadingScreen.LoadingScreenActive);

        second.BringUp();
        Assert.False(TransitionManager.IsInTransition);
        Assert.Null(LevelManager.CurrentLevel);
        GameManager.CurrentGameState = GameManager.GameState.Gameplay;
        Assert.Equal(afterFirst, staleStateChanges);
        Assert.Equal(1, staleLevelLoads);
    }
}
