/*
 * Exercises the GameManager routines that start a game, stop it and shut the managers down. They
 * run over several frames, so a test calls or requests one, runs frames until a flag or event
 * shows how far it has come, and then reads the calls and frame numbers kept by ProbeManager. The
 * bring-up has to be over first, since IsInitializingManagers covers both it and the start
 * routine.
 */
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Tests.Support;
using static Vesperin.Flow.GameManager;

namespace Vesperin.Tests.Flow;

public class GameRoutineTests
{
    [Fact]
    public void The_start_routine_waits_fifteen_frames_between_pre_start_and_start()
    {
        using var game = new TestGame("Probes");
        game.BringUp();
        int afterPostStart = 0;
        OnAfterPostStartGame += () => afterPostStart++;

        Loading_Game();

        // The flag and the state have already changed when Loading_Game returns, before any frame
        // has run.
        Assert.True(IsInitializingManagers);
        Assert.Equal(GameState.Gameplay, CurrentGameState);
        game.RunUntil(() => !IsInitializingManagers, 40);
        Assert.Equal(PrestartFrames, ProbeManager.FrameOf("G", "StartGame") - ProbeManager.FrameOf("G", "PreStartGame"));
        Assert.Equal(ProbeManager.FrameOf("G", "StartGame"), ProbeManager.FrameOf("G", "PostStartGame"));
        Assert.Equal(1, afterPostStart);
        Assert.Equal(GameplayTime, GameplayTimeLoopStart);
        // With PreStartGame in frame 10, the range plus one covers frames 11 to 25, where 25 is
        // the frame of StartGame. No manager may get an Update in any of them.
        Assert.Equal(0, Enumerable.Range(ProbeManager.FrameOf("G", "PreStartGame"), PrestartFrames)
            .Count(frame => ProbeManager.Calls.Any(c => c.Operation == "Update" && c.Frame == frame + 1)));
    }

    [Fact]
    public void A_stop_requested_while_starting_runs_on_the_first_late_update_after_the_start()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        int preGameEndedFrame = -1;
        OnPreGameEnded += () => preGameEndedFrame = game.Frame;

        Loading_Game();
        // Three frames fall well inside the fifteen-frame wait, so the request arrives while the
        // game is still starting.
        game.RunFrames(3);
        RequestStopGame();
        game.RunUntil(() => preGameEndedFrame > 0, 40);

        // Late updates come after the start routine's step, so the held request is served in the
        // very frame of StartGame.
        Assert.Equal(ProbeManager.FrameOf("G", "StartGame"), preGameEndedFrame);
    }

    [Fact]
    public void The_stop_routine_ends_the_game_once_no_level_is_loading()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var order = new List<string>();
        OnPreGameEnded += () => order.Add("PreGameEnded");
        OnGameEnded += () => order.Add("GameEnded");
        OnPostGameEnded += () => order.Add("PostGameEnded");
        // The observer and the event handlers write to one list, which shows how manager calls and
        // events interleave.
        ProbeManager.Observer = (probe, operation) =>
        {
            if (operation == "StopGame")
            {
                order.Add(probe.Label + ":StopGame");
            }
        };

        RequestStopGame();
        // IsStoppingGame is still false right after the request, so the count is needed too;
        // without it the wait would end before the stop had begun.
        game.RunUntil(() => !GameManager.Instance!.IsStoppingGame && order.Count > 0, 400);

        Assert.Equal(["PreGameEnded", "E:StopGame", "G:StopGame", "GameEnded", "PostGameEnded"], order);
        Assert.Equal(GameState.Gameplay, CurrentGameState);
    }

    [Fact]
    public void A_second_stop_while_stopping_is_refused_with_an_error()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        int ended = 0;
        OnGameEnded += () => ended++;

        RequestStopGame();
        game.RunFrames(2);
        // Two frames have let the first stop begin. This direct call only logs an error and leaves
        // that stop to finish, so OnGameEnded is raised once.
        StopGame();
        game.RunUntil(() => !GameManager.Instance!.IsStoppingGame, 400);
        // A second ending might come a little later, so a few more frames run before the count is
        // checked.
        game.RunFrames(5);

        Assert.True(game.Runtime.LogBook.Contains("already stopping", LogLevel.Error));
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_stop_renewed_during_the_first_step_shuts_the_whole_game_down()
    {
        using var game = new TestGame("Probes");
        game.BringUp();
        CurrentGameState = GameState.Gameplay;
        var states = new List<GameState>();
        int endGame = 0;
        OnGameStateChanged += (_, to) => states.Add(to);
        OnEndGame += () => endGame++;
        // The handler asks again from inside the first step of the stop, which turns an ordinary
        // stop into a full shutdown within the same frame.
        OnPreGameEnded += RequestStopGame;
        // Kept in a local because the manager is destroyed during this test and is still inspected
        // afterwards.
        var gameManager = GameManager.Instance!;

        RequestStopGame();
        game.RunFrames(1);

        Assert.Equal(1, endGame);
        Assert.True(IsClosingGame);
        Assert.Equal([GameState.Closing], states);
        // Skipping up to StopGame drops the bring-up calls, and the filter drops the frame calls,
        // leaving the shutdown order.
        Assert.Equal(["StopGame", "UnregisterCallbacks", "StopManager"], ProbeManager.OperationsOf("E").SkipWhile(o => o != "StopGame").Where(o => o is not ("Update" or "LateUpdate" or "FixedUpdate")));
        Assert.Null(gameManager.RuntimeManagers);

        ProbeManager.Calls.Clear();
        game.RunFrames(3);
        Assert.True(gameManager.IsDestroyed);
        Assert.Empty(ProbeManager.Calls);
    }

    [Fact]
    public void The_game_manager_sizes_the_tweening_library_and_its_shutdown_kills_every_tween()
    {
        using var game = new TestGame("Probes");
        Assert.Equal(GameManager.TweenCapacity, game.Runtime.Tweens.TweenCapacity);
        Assert.Equal(GameManager.SequenceCapacity, game.Runtime.Tweens.SequenceCapacity);
        game.BringUp();
        float faded = 0f;
        // The tween lasts ten seconds and the test runs only seven frames after creating it, so it
        // cannot end by itself.
        Stagehand.Tweening.Tweens.Float(0f, 1f, 10f, v => faded = v);
        game.RunFrames(2);
        Assert.Equal(1, Stagehand.Tweening.Tweens.ActiveCount);

        GameManager.Instance!.EndManagers();
        float atShutdown = faded;
        game.RunFrames(5);

        Assert.Equal(0, Stagehand.Tweening.Tweens.ActiveCount);
        // The value stays where it was at shutdown: killing a tween does not carry it to its end
        // value.
        Assert.Equal(atShutdown, faded);
    }

    [Fact]
    public void Quitting_runs_the_normal_shutdown_then_closes_the_application()
    {
        using var game = new TestGame("Probes");
        game.BringUp();
        int quitRequests = 0;
        OnApplicationQuitRequest += () => quitRequests++;
        var states = new List<GameState>();
        OnGameStateChanged += (_, to) => states.Add(to);

        // This only raises the event and sets the quit flag; the managers are taken down by the
        // Shutdown call below.
        CloseGameOption();
        Assert.Equal(1, quitRequests);
        Assert.True(game.Runtime.Application.IsQuitRequested);

        game.Runtime.Shutdown();
        Assert.Equal([GameState.Closing], states);
        Assert.Equal(["UnregisterCallbacks", "StopManager"], ProbeManager.OperationsOf("G").TakeLast(2));
        // No StopGame comes before the last two calls: this route ends the managers without going
        // through the stop routine.
        Assert.Equal(0, ProbeManager.CountOf("G", "StopGame"));
    }
}
