/*
 * Checks which managers GameManager calls in a frame, as decided by the static CurrentGameState,
 * and how its gameplay clock advances. E and S are engine managers and G is a gameplay manager.
 * The managers get no frame calls until the bring-up is over, so BringUp comes first; the tests
 * that count calls then set the state and clear ProbeManager.Calls, leaving only the frames they
 * run themselves.
 */
using Stagehand.Diagnostics;
using Vesperin.Tests.Support;
using static Vesperin.Flow.GameManager;

namespace Vesperin.Tests.Flow;

public class DispatchTests
{
    [Theory]
    [InlineData(GameState.Gameplay, true, true)]
    [InlineData(GameState.Paused, true, false)]
    [InlineData(GameState.Loading, true, false)]
    [InlineData(GameState.MainMenu, true, false)]
    [InlineData(GameState.Closing, false, false)]
    public void The_game_state_decides_which_managers_get_the_frame(GameState state, bool engineCalled, bool gameplayCalled)
    {
        using var game = new TestGame("Probes");
        game.BringUp();
        CurrentGameState = state;
        ProbeManager.Calls.Clear();

        game.RunFrames(1);

        foreach (var operation in new[] { "Update", "LateUpdate" })
        {
            Assert.Equal(engineCalled ? 1 : 0, ProbeManager.CountOf("E", operation));
            Assert.Equal(engineCalled ? 1 : 0, ProbeManager.CountOf("S", operation));
            Assert.Equal(gameplayCalled ? 1 : 0, ProbeManager.CountOf("G", operation));
        }
        var frameOrder = ProbeManager.Calls.Where(c => c.Operation == "Update").Select(c => c.Label);
        // The expected order is built by filtering the full list: E, S, G for Gameplay, E, S for
        // Paused and nothing for Closing.
        Assert.Equal(new[] { "E", "S", "G" }.Where(l => l == "G" ? gameplayCalled : engineCalled), frameOrder);
        bool unimplemented = game.Runtime.LogBook.Contains("Unimplemented GameState in GameManager Switch !", LogLevel.Error);
        // Closing falls through to the logged error and reaches no manager; for the other states
        // the message must be absent.
        Assert.Equal(state == GameState.Closing, unimplemented);
    }

    [Fact]
    public void Fixed_steps_reach_the_managers_through_their_bound_call()
    {
        using var game = new TestGame("Probes");
        game.BringUp();
        CurrentGameState = GameState.Gameplay;
        ProbeManager.Calls.Clear();

        game.RunFrames(3);

        // Fixed steps need not match frames one to one, so three frames are only required to give
        // two; E and G must still agree.
        Assert.True(ProbeManager.CountOf("E", "FixedUpdate") >= 2);
        Assert.Equal(ProbeManager.CountOf("E", "FixedUpdate"), ProbeManager.CountOf("G", "FixedUpdate"));
    }

    [Fact]
    public void Gameplay_time_grows_by_the_time_scale_only_while_managers_are_dispatched()
    {
        using var game = new TestGame("Probes");
        game.RunFrames(2);
        // Two frames in, the bring-up is still going on, so no manager is dispatched and the clock
        // stands still.
        Assert.Equal(0f, GameplayTime);

        game.BringUp();
        float before = GameplayTime;
        game.RunFrames(60);
        Assert.Equal(before + 1f, GameplayTime, 3);

        // Sixty frames last one second, so this batch adds 1 × 0.5 × 0.5 = 0.25 to the 1 gained
        // before.
        TimeScale = 0.5f;
        game.RunFrames(60);
        // The platform's frame time is scaled too, so the clock advances by scale squared.
        Assert.Equal(before + 1.25f, GameplayTime, 3);
    }
}
