/*
 * Follows GameManager as it brings its managers up: it initialises them all, then runs pre-start,
 * callback registration, start and post-start, each over the whole list. The tests watch this
 * through the calls and frame numbers recorded by ProbeManager, the progress held by
 * LoadingScreen, and the log. The Probes configuration has three managers, E, S and G, of which S
 * takes several frames to initialise. BringUp runs the whole sequence, while RunFrames and
 * RunUntil stop partway through it.
 */
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Tests.Support;
using static Vesperin.Flow.LoadingScreen;

namespace Vesperin.Tests.Flow;

public class BringUpTests
{
    /// <summary>
    /// These phases must stand at 1 after a bring-up even when the configuration is empty and there
    /// is no manager to report progress for.
    /// </summary>
    private static readonly LoadingPhase[] _reportedAtBringUp =
    [
        LoadingPhase.Managers, LoadingPhase.EnginePreStartManager, LoadingPhase.EngineRegisterCallbacks,
        LoadingPhase.EngineStartManager, LoadingPhase.EnginePostStartManager,
    ];

    [Fact]
    public void An_empty_configuration_still_passes_every_step()
    {
        using var game = new TestGame("Empty");
        int loaded = 0;
        GameManager.OnManagersLoaded += () => loaded++;
        // Creating the game does not finish the bring-up, so a listener added now still hears
        // OnManagersLoaded.
        Assert.True(GameManager.IsInitializingManagers);

        game.BringUp();

        Assert.Equal(1, loaded);
        Assert.False(GameManager.IsInitializingManagers);
        Assert.All(_reportedAtBringUp, phase => Assert.Equal(1f, LoadingScreen.Instance!.ProgressOf(phase)));
        var steps = game.Runtime.LogBook.Snapshot().Where(e => e.Message.StartsWith("GameManager Step", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(
        [
            "GameManager Step : Load and Init Start Manager", "GameManager Step : Pre Start Manager",
            "GameManager Step : Register Callbacks", "GameManager Step : Start Manager", "GameManager Step : Post Start Manager",
        ], steps);
    }

    [Fact]
    public void Each_phase_reaches_every_manager_in_configuration_order_before_the_next_begins()
    {
        using var game = new TestGame("Probes");
        game.BringUp();

        // Initialisation may overlap between managers and frame calls depend on the frames run, so
        // both are filtered out to leave the strictly ordered phases.
        var phases = ProbeManager.Calls.Where(c => c.Operation is not ("InitStart" or "InitEnd" or "Update" or "LateUpdate" or "FixedUpdate"))
            .Select(c => $"{c.Label}:{c.Operation}");
        Assert.Equal(
        [
            "E:PreStartManager", "S:PreStartManager", "G:PreStartManager",
            "E:RegisterCallbacks", "S:RegisterCallbacks", "G:RegisterCallbacks",
            "E:StartManager", "S:StartManager", "G:StartManager",
            "E:PostStartManager", "S:PostStartManager", "G:PostStartManager",
        ], phases);
        // S is the slow one, so its end marks the end of all initialisation; the first pre-start
        // must fall in a later frame.
        Assert.True(ProbeManager.FrameOf("S", "InitEnd") < ProbeManager.FrameOf("E", "PreStartManager"));

        var registered = GameManager.Instance!.RuntimeManagers!;
        Assert.Equal(["E", "S", "G"], registered.Select(r => ((ProbeManager)r!.Manager).Label));
        Assert.Equal([1, 4, 1], registered.Select(r => ((ProbeManager)r!.Manager).UpdateFramesHandedOver));
        Assert.Equal([GameManager.ManagerType.Engine, GameManager.ManagerType.Engine, GameManager.ManagerType.Gameplay], registered.Select(r => r!.Type));
    }

    [Fact]
    public void A_slow_initialisation_holds_the_bring_up_but_not_the_other_managers()
    {
        using var game = new TestGame("Probes");
        var screen = LoadingScreen.Instance!;

        game.RunFrames(1);
        // With three managers the progress is seen in sixths: 3/6 after one frame, 4/6 after two
        // while S is still busy, and 1 once S is done.
        Assert.Equal(0.5f, screen.ProgressOf(LoadingPhase.Managers));

        game.RunFrames(1);
        var registered = GameManager.Instance!.RuntimeManagers!;
        // All three are registered although S has not finished, so a filled slot does not mean
        // that its manager is ready.
        Assert.All(registered, Assert.NotNull);
        Assert.Equal(0, ProbeManager.CountOf("S", "InitEnd"));
        Assert.Equal(4f / 6f, screen.ProgressOf(LoadingPhase.Managers), 5);

        game.RunUntil(() => ProbeManager.CountOf("S", "InitEnd") == 1, 20);
        Assert.Equal(ProbeManager.FrameOf("S", "InitStart") + 5, ProbeManager.FrameOf("S", "InitEnd"));
        // RunUntil stops on the frame in which S finishes, so pre-start must not have begun within
        // that same frame.
        Assert.Equal(0, ProbeManager.CountOf("E", "PreStartManager"));
        Assert.Equal(1f, screen.ProgressOf(LoadingPhase.Managers));
    }

    [Fact]
    public void A_reporting_broadcast_tells_the_loading_screen_i_over_n_after_each_manager()
    {
        using var game = new TestGame("Probes");
        var seen = new Dictionary<string, float>();
        ProbeManager.Observer = (probe, operation) =>
        {
            if (operation == "StartManager")
            {
                seen[probe.Label] = LoadingScreen.Instance!.ProgressOf(LoadingPhase.EngineStartManager);
            }
        };

        game.BringUp();

        // Manager i is called before i / N is reported for it, so it sees what the one before it left.
        Assert.Equal(0f, seen["E"]);
        // The index i starts at zero: 0/3 is reported after E, so S still sees 0, and 1/3 after S,
        // which G sees. The same rule gives only 2/3 after G, so the closing 1 needs a report of
        // its own.
        Assert.Equal(0f, seen["S"]);
        Assert.Equal(1f / 3f, seen["G"], 5);
        Assert.Equal(1f, LoadingScreen.Instance!.ProgressOf(LoadingPhase.EngineStartManager));
    }

    [Fact]
    public void An_entry_without_a_manager_is_reported_and_left_out_while_the_others_come_up()
    {
        using var game = new TestGame("Broken");
        game.BringUp();

        Assert.True(game.Runtime.LogBook.Contains("holds no manager component", LogLevel.Error));
        // The failed entry keeps its place as null, so positions still match the configuration and
        // code that walks this list must allow for null.
        Assert.Null(GameManager.Instance!.RuntimeManagers![1]);
        Assert.Equal(1, ProbeManager.CountOf("E", "PostStartManager"));
        Assert.Equal(1, ProbeManager.CountOf("G", "PostStartManager"));

        // G gets frames only in the Gameplay state. Its single update shows that dispatch passes
        // over the null slot and still reaches the manager behind it.
        GameManager.CurrentGameState = GameManager.GameState.Gameplay;
        game.RunFrames(1);
        Assert.Equal(1, ProbeManager.CountOf("G", "Update"));
    }

    [Fact]
    public void No_frame_calls_reach_the_managers_before_the_bring_up_ends()
    {
        using var game = new TestGame("Probes");
        int loadedFrame = -1;
        GameManager.OnManagersLoaded += () => loadedFrame = game.Frame;

        game.BringUp();
        // Two more frames give E an update to record; without one, the check for early calls could
        // pass on an empty record.
        game.RunFrames(2);

        // If the event were not raised, loadedFrame would stay -1 and the next check would match
        // no call at all, so this has to hold first.
        Assert.True(loadedFrame > 0);
        Assert.DoesNotContain(ProbeManager.Calls, c => c.Operation is "Update" or "FixedUpdate" && c.Frame <= loadedFrame);
        Assert.Contains(ProbeManager.Calls, c => c.Operation == "Update" && c.Label == "E");
    }
}
