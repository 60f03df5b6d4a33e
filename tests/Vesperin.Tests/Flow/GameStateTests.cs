/*
 * Checks the game state held by `GameManager`: its change events, how pausing freezes time, and
 * which pause requests are obeyed. The state is reached through static members, so a test builds a
 * `TestGame` first and lets `using` dispose it at the end. Some tests call `BringUp` to finish the
 * managers' start-up; others stop short of it on purpose to see the state before then. Changes are
 * then made through the state setter, the freeze calls or the request methods, and read back at
 * once unless a clock has to move.
 */
using Stagehand.Timing;
using Vesperin.Flow;
using Vesperin.Menus;
using Vesperin.Tests.Support;
using static Vesperin.Flow.GameManager;

namespace Vesperin.Tests.Flow;

public class GameStateTests
{
    /// <summary>
    /// The returned list is the one the handler writes to, so it keeps filling after this method
    /// returns. Where a test calls it decides which changes are seen.
    /// </summary>
    private static List<(GameState From, GameState To)> RecordChanges()
    {
        var changes = new List<(GameState, GameState)>();
        OnGameStateChanged += (from, to) => changes.Add((from, to));
        return changes;
    }

    [Fact]
    public void Without_a_game_manager_the_state_reads_loading()
    {
        using var game = new TestGame();
        Assert.Equal(GameState.Loading, CurrentGameState);
    }

    [Fact]
    public void The_start_state_is_set_at_creation_without_an_event()
    {
        using var game = new TestGame();
        // Subscribed before the component is added, so an event raised during creation would land
        // in the list.
        var changes = RecordChanges();
        new Stagehand.Core.GameObject("GameManager").AddComponent<GameManager>();

        Assert.Equal(GameState.MainMenu, CurrentGameState);
        Assert.Equal(GameState.MainMenu, PreviousGameState);
        Assert.Empty(changes);
    }

    /// <summary>
    /// The event's first value is not simply the state just left. On pausing from Gameplay it is
    /// MainMenu, while `PausedPreviousGameState` holds Gameplay. Setting Paused again raises
    /// nothing, but setting Gameplay again does, so five assignments give four entries.
    /// </summary>
    [Fact]
    public void Pausing_reports_the_state_before_the_last_non_pause_change_and_keeps_the_left_state_apart()
    {
        using var game = new TestGame("Empty");
        game.BringUp();
        var changes = RecordChanges();

        CurrentGameState = GameState.Gameplay;
        CurrentGameState = GameState.Paused;
        Assert.Equal(GameState.Gameplay, PausedPreviousGameState);
        CurrentGameState = GameState.Paused;
        CurrentGameState = GameState.Gameplay;
        CurrentGameState = GameState.Gameplay;

        Assert.Equal(
        [
            (GameState.MainMenu, GameState.Gameplay),
            (GameState.MainMenu, GameState.Paused),
            (GameState.Paused, GameState.Gameplay),
            (GameState.Gameplay, GameState.Gameplay),
        ], changes);
    }

    [Fact]
    public void Time_is_frozen_exactly_while_paused()
    {
        using var game = new TestGame("Empty");
        game.BringUp();
        CurrentGameState = GameState.Gameplay;
        // A scale other than 1 shows that unpausing restores the earlier value and does not just
        // reset it.
        TimeScale = 0.75f;

        CurrentGameState = GameState.Paused;
        // Read after the pause begins, so ten frames must leave it exactly as it is.
        float clock = GameplayTime;
        game.RunFrames(10);

        Assert.True(TimescaleFrozen);
        Assert.Equal(0f, TimeScale);
        Assert.Equal(0f, GameplayDeltaTime);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(clock, GameplayTime);
        Assert.Equal(GameFreezeMask.FreezeContext.Pause, FreezeMask.Flags);
        // `IsPaused` does not mirror the Paused state: it is false under the Pause freeze alone,
        // and true under the ScreenShake freeze in the next test.
        Assert.False(IsPaused);

        RequestUnPauseGame();
        // The gameplay clock moves with frames, so one must run before it can pass the saved
        // value.
        game.RunFrames(1);

        Assert.False(TimescaleFrozen);
        Assert.Equal(0.75f, TimeScale);
        Assert.Equal(0.75f, Time.TimeScale);
        Assert.True(GameplayTime > clock);
        Assert.Equal(0, (int)FreezeMask.Flags);
    }

    [Fact]
    public void A_screen_shake_freeze_pauses_and_its_removal_returns_to_the_state_left()
    {
        using var game = new TestGame("Empty");
        game.BringUp();
        CurrentGameState = GameState.Gameplay;

        AddFreeze(GameFreezeMask.FreezeContext.ScreenShake);
        Assert.True(IsPaused);
        Assert.Equal(GameState.Paused, CurrentGameState);

        RemoveFreeze(GameFreezeMask.FreezeContext.ScreenShake);
        Assert.False(IsPaused);
        Assert.Equal(GameState.Gameplay, CurrentGameState);
        Assert.Equal(1f, TimeScale);
        Assert.False(TimescaleFrozen);
    }

    /// <summary>
    /// The toggle resumes only from Paused with the pause menu showing, and pauses only from
    /// Gameplay with it closed. The other rows must leave the state as it was.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, false, GameState.Paused)]
    [InlineData(GameState.Paused, false, GameState.Paused)]
    [InlineData(GameState.Paused, true, GameState.Gameplay)]
    [InlineData(GameState.Gameplay, true, GameState.Gameplay)]
    [InlineData(GameState.MainMenu, false, GameState.MainMenu)]
    [InlineData(GameState.Loading, false, GameState.Loading)]
    public void The_pause_toggle_pauses_or_resumes_by_the_pause_menu_and_ignores_other_states(GameState from, bool pauseMenuShowing, GameState expected)
    {
        using var game = new TestGame("Game");
        game.BringUp();
        CurrentGameState = from;
        // Set after the state, so the row's menu value holds whatever the state change did to the
        // menu.
        MainMenuManager.Instance!.CurrentMenuState_Internal = pauseMenuShowing ? MainMenuManager.MainMenuState.PauseMenu : MainMenuManager.MainMenuState.Closed;

        RequestPauseGame();

        Assert.Equal(expected, CurrentGameState);
    }

    [Fact]
    public void Pause_and_resume_requests_wait_for_the_bring_up_but_an_unpause_does_not()
    {
        using var game = new TestGame("Game");
        // One frame leaves the managers still initializing, which the next assertion confirms;
        // `BringUp` would go past the moment under test.
        game.RunFrames(1);
        Assert.True(IsInitializingManagers);
        CurrentGameState = GameState.Gameplay;

        RequestPauseGame();
        Assert.Equal(GameState.Gameplay, CurrentGameState);

        // Paused is assigned directly because the pause request has just been refused.
        CurrentGameState = GameState.Paused;
        Callback_OnPauseMenuResumeRequested();
        Assert.Equal(GameState.Paused, CurrentGameState);

        RequestUnPauseGame();
        Assert.Equal(GameState.Gameplay, CurrentGameState);
    }
}
