/*
 * Makes sure that state held in statics does not pass from one runtime to the next within a
 * process. Both tests play a session, dispose it and create another game, whose statics must then
 * look untouched. The first checks chosen values and event subscriptions by hand; the second
 * compares GameStatics snapshots of the game assembly, so a static that is not reset is reported
 * by name.
 */
using Stagehand.Hosting;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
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
            // Neither handler is removed by the test, so if the events kept their listeners, the
            // second game would still raise these counters.
            GameManager.OnGameStateChanged += (_, _) => staleStateChanges++;
            LevelManager.OnLevelLoaded += _ => staleLevelLoads++;
            LevelManager.SetLevelToLoad(first.Runtime.Content.Load<Vesperin.Levels.LevelData>("Data/Levels/Show"));
            GameManager.StartNewGame();
            first.RunUntil(() => GameManager.CurrentGameState == GameManager.GameState.Gameplay && !GameManager.IsInitializingManagers, 600);
            // The first game is left paused with time on its clock, so the defaults expected below
            // differ from what it leaves behind.
            GameManager.CurrentGameState = GameManager.GameState.Paused;
            Assert.True(GameManager.GameplayTime > 0f);
        }
        // Read only after the first game is disposed, because its shutdown can change the state
        // and be counted too.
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
        // This change would reach the old listener if it were still subscribed; the count must
        // stay where the first game left it.
        GameManager.CurrentGameState = GameManager.GameState.Gameplay;
        Assert.Equal(afterFirst, staleStateChanges);
        Assert.Equal(1, staleLevelLoads);
    }

    [Fact]
    public void After_a_whole_session_on_the_real_game_a_fresh_runtime_finds_every_static_of_the_game_as_a_fresh_process_has_it()
    {
        var gameAssembly = typeof(GameManager).Assembly;
        var fresh = GameStatics.Fresh(gameAssembly);
        // These two keys prove that the snapshot includes private fields and the separate statics
        // of each closed generic type; a snapshot that missed them could match for the wrong
        // reason.
        Assert.Contains("Vesperin.Flow.GameManager._currentGameState", fresh.Keys);
        Assert.Contains("Vesperin.Flow.Singleton<Vesperin.Levels.LevelManager>._instance", fresh.Keys);

        using (var data = new TempFolder())
        using (var game = RealGame.Boot(data.Path))
        {
            // Into a level and out through the pause menu, into it again and finished: every manager has run.
            string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "PlayThrough.input.txt"));
            game.Host.PlayScript(InputScript.Parse(script, out var errors));
            Assert.Empty(errors);
            // The limit is 2400 frames, or forty seconds at sixty a second. A finished script is
            // not enough: the level has to be unloaded and the transition over.
            Assert.True(game.RunUntil(() => game.Host.ScriptFinished && game.Level("TheRehearsal").IsCompleted && MainMenuManager.MainMenuActive
                && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 60 * 40), "the session did not end on the main menu");
            // The session must have changed some static, or the comparison below would prove
            // nothing.
            Assert.NotEqual(fresh, GameStatics.Now(gameAssembly));
        }

        // The snapshot is taken before this game runs a frame, so the reset has to happen while
        // the runtime is being set up.
        using var next = new TestGame();
        var now = GameStatics.Now(gameAssembly);

        // The keys of both snapshots are joined, so a static found in only one of them is listed
        // as "missing" on the other side.
        var stale = fresh.Keys.Union(now.Keys).Order(StringComparer.Ordinal)
            .Where(key => fresh.GetValueOrDefault(key) != now.GetValueOrDefault(key))
            .Select(key => $"{key}: {now.GetValueOrDefault(key) ?? "missing"} after the session, {fresh.GetValueOrDefault(key) ?? "missing"} in a fresh process")
            .ToList();
        Assert.True(stale.Count == 0, "statics a fresh runtime does not reset:\n" + string.Join("\n", stale));
    }
}
