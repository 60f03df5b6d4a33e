using System.Collections;
using Stagehand;
using Stagehand.Routines;
using Stagehand.Timing;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Toolkit;

namespace Vesperin.Flow;

/// <summary>
/// The game state, the freeze mask, the game's own time scale and gameplay clock, and the routines that start and
/// stop one played level. Class-level apart from the stop routine's handle and the pending-stop flag.
/// </summary>
public sealed partial class GameManager
{
    public const int DefaultPrestartFrames = 15;

    private static GameState _currentGameState;
    private static GameState _previousGameState;
    private static GameState _pausedPreviousGameState;
    private static GameFreezeMask _freezeMask;
    private static bool _isPaused;
    private static bool _timescaleFrozen;
    private static float _timescale = 1f;
    private static float _gameplayTime;
    private static float _gameplayTimeLoopStart;
    private static bool _isClosingGame;
    private static bool _firstRun = true;
    private static int _curPrestartFrames;
    private static int _nbPrestartFrames = DefaultPrestartFrames;
    private static int TARGET_FRAME_RATE = 60;

    private Routine? _stopGameRoutine;
    private bool _isStopGamePending;

    /// <summary>The state; reads <see cref="GameState.Loading"/> while no game manager exists. Setting it is a transition.</summary>
    public static GameState CurrentGameState
    {
        get => IsInstantiated ? _currentGameState : GameState.Loading;
        set => SetGameState(value);
    }

    /// <summary>The state before the last change that did not enter <see cref="GameState.Paused"/>.</summary>
    public static GameState PreviousGameState
    {
        get => _previousGameState;
        set => _previousGameState = value;
    }

    /// <summary>The state that was left when <see cref="GameState.Paused"/> was last entered.</summary>
    public static GameState PausedPreviousGameState
    {
        get => _pausedPreviousGameState;
        set => _pausedPreviousGameState = value;
    }

    public static GameFreezeMask FreezeMask => _freezeMask;

    public static bool IsPaused => _isPaused;

    public static bool TimescaleFrozen
    {
        get => _timescaleFrozen;
        set
        {
            _timescaleFrozen = value;
            PushTimeScale();
        }
    }

    /// <summary>0 while frozen, else the game's own scale. Every change is pushed to the platform's time scale.</summary>
    public static float TimeScale
    {
        get => _timescaleFrozen ? 0f : _timescale;
        set
        {
            _timescale = value;
            PushTimeScale();
        }
    }

    public static float GameplayDeltaTime => Time.DeltaTime * TimeScale;

    /// <summary>Seconds of gameplay: grows only in frames in which the managers are dispatched, and never while frozen.</summary>
    public static float GameplayTime => _gameplayTime;

    public static float GameplayTimeLoopStart => _gameplayTimeLoopStart;

    public static bool IsClosingGame
    {
        get => _isClosingGame;
        set => _isClosingGame = value;
    }

    public static bool FirstRun
    {
        get => _firstRun;
        set => _firstRun = value;
    }

    public static int PrestartFrames => _nbPrestartFrames;

    public static int TargetFrameRate
    {
        get => TARGET_FRAME_RATE;
        set => TARGET_FRAME_RATE = value;
    }

    public bool IsStoppingGame => _stopGameRoutine is { IsRunning: true };

    /// <summary>
    /// Announces a new game, unless a level is loading or loaded: a second Start tapped while the first is under way
    /// would load the level twice and start two games, so it is refused before any listener (the level and loading
    /// managers, the loading screen among them) hears of it.
    /// </summary>
    public static void StartNewGame()
    {
        if (LevelManager.IsLoading || LevelManager.CurrentLevel is not null)
        {
            Debug.LogWarning("A new game was requested while a level is loading or loaded; ignored.", LogFilter.Loading);
            return;
        }
        OnNewGameRequestedStarted.SafeInvoke();
    }

    public static void Callback_OnLevelLoaded(LevelData? p_level)
    {
        Loading_Game();
    }

    public static void Loading_Game()
    {
        _curPrestartFrames = _nbPrestartFrames;
        Instance?.StartRoutine(Instance.StartGameRoutine());
    }

    public static void RequestPauseGame()
    {
        Callback_OnInputPause_Menu();
    }

    /// <summary>The pause toggle: pause, or resume when the pause menu is the screen showing.</summary>
    public static void Callback_OnInputPause_Menu()
    {
        if (IsInitializingManagers)
        {
            return;
        }
        var state = CurrentGameState;
        if (state is not (GameState.Gameplay or GameState.Paused))
        {
            return;
        }
        CurrentGameState = MainMenuManager.PauseMenuActive ? GameState.Gameplay : GameState.Paused;
    }

    public static void RequestUnPauseGame()
    {
        CurrentGameState = GameState.Gameplay;
    }

    public static void Callback_OnPauseMenuResumeRequested()
    {
        if (IsInitializingManagers)
        {
            return;
        }
        CurrentGameState = GameState.Gameplay;
    }

    /// <summary>The stop begins at the next late update that runs outside initialisation and while no level is loading.</summary>
    public static void RequestStopGame()
    {
        if (Instance is { } gameManager)
        {
            gameManager._isStopGamePending = true;
        }
    }

    public static void StopGame()
    {
        Instance?.StopGame_Internal();
    }

    /// <summary>The player chose quit: the normal shutdown runs as the application ends, then the window closes.</summary>
    public static void CloseGameOption()
    {
        OnApplicationQuitRequest.SafeInvoke();
        Application.Quit();
    }

    public static void AddFreeze(GameFreezeMask.FreezeContext context)
    {
        _freezeMask.Add(context);
        TimescaleFrozen = true;
        UpdateIsPaused();
    }

    public static void RemoveFreeze(GameFreezeMask.FreezeContext context)
    {
        _freezeMask.Remove(context);
        UpdateIsPaused();
        if (_freezeMask.Flags == 0)
        {
            TimescaleFrozen = false;
        }
    }

    /// <summary>Follows the screen-shake context; the pause context alone acts only through <see cref="TimescaleFrozen"/>.</summary>
    public static void UpdateIsPaused()
    {
        bool paused = (_freezeMask.Flags & GameFreezeMask.FreezeContext.ScreenShake) != 0;
        if (paused == _isPaused)
        {
            return;
        }
        _isPaused = paused;
        if (paused)
        {
            CurrentGameState = GameState.Paused;
            TimeScale = 0f;
        }
        else
        {
            CurrentGameState = _pausedPreviousGameState;
            TimeScale = 1f;
        }
    }

    public static void VsyncChangedByOption(string newVsync)
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = TARGET_FRAME_RATE;
    }

    public static void WindowedChangedByOption(bool isWindowed)
    {
    }

    public static void SetScreenResolution(int p_width, int p_height)
    {
    }

    private static void SetGameState(GameState value)
    {
        if (_currentGameState == GameState.Paused)
        {
            if (value == GameState.Paused)
            {
                return;
            }
            _currentGameState = value;
            _previousGameState = GameState.Paused;
            RemoveFreeze(GameFreezeMask.FreezeContext.Pause);
        }
        else if (value != GameState.Paused)
        {
            _previousGameState = _currentGameState;
            _currentGameState = value;
        }
        else
        {
            // The previous state keeps the state before the last non-pause change.
            _pausedPreviousGameState = _currentGameState;
            _currentGameState = GameState.Paused;
            AddFreeze(GameFreezeMask.FreezeContext.Pause);
        }
        Debug.LogFormat(LogFilter.Menu, "Game State Changed from {0} to {1}", _previousGameState, _currentGameState);
        OnGameStateChanged.SafeInvoke(_previousGameState, _currentGameState);
    }

    private static void PushTimeScale()
    {
        if (Runtime.CurrentOrNull is not null)
        {
            Time.TimeScale = TimeScale;
        }
    }

    private IEnumerator StartGameRoutine()
    {
        IsInitializingManagers = true;
        CurrentGameState = GameState.Gameplay;
        Call_PreStartGame();
        while (_curPrestartFrames != 0)
        {
            _curPrestartFrames--;
            yield return null;
        }
        Application.BackgroundLoadingPriority = LoadingPriority.Low;
        Application.TargetFrameRate = TARGET_FRAME_RATE;
        Call_StartGame();
        IsInitializingManagers = false;
        Call_PostStartGame();
    }

    private void CheckPendingStop()
    {
        // A stop asked for while a level loads (or the screen closes for one) waits for the load, then for the game's
        // start. Run at once, it would end the game before the level arrives, and the level would start a game
        // nobody stops.
        if (!_isStopGamePending || LevelManager.IsLoading)
        {
            return;
        }
        _isStopGamePending = false;
        StopGame_Internal();
        // The stop routine's first step has run inside StopGame; a request renewed by it ends the whole game.
        if (_isStopGamePending)
        {
            _isStopGamePending = false;
            EndManagers();
        }
    }

    private void StopGame_Internal()
    {
        if (_stopGameRoutine is { IsRunning: true })
        {
            Debug.LogError("StopGame called while the game is already stopping; ignored.", LogFilter.GameFlow, this);
            return;
        }
        _stopGameRoutine = StartRoutine(StopGameRoutine());
    }

    private IEnumerator StopGameRoutine()
    {
        Debug.LogTrace("Calling Pre Stop Loop", LogFilter.GameFlow);
        OnPreGameEnded.SafeInvoke();

        Debug.LogTrace("Wait For Blocking Events", LogFilter.GameFlow);
        Debug.LogTrace("Wait Level Manager", LogFilter.GameFlow);
        bool loading;
        do
        {
            loading = LevelManager.IsLoading;
            yield return null;
        }
        while (loading);

        Debug.LogTrace("Calling Stop Loop", LogFilter.GameFlow);
        Call_StopGame();
        OnGameEnded.SafeInvoke();

        Debug.LogTrace("Calling Post Stop Loop", LogFilter.GameFlow);
        OnPostGameEnded.SafeInvoke();

        Debug.LogTrace("Closing", LogFilter.GameFlow);
        _stopGameRoutine = null;
    }

    private static void ResetStateAndTime()
    {
        _currentGameState = default;
        _previousGameState = default;
        _pausedPreviousGameState = default;
        _freezeMask = default;
        _isPaused = false;
        _timescaleFrozen = false;
        _timescale = 1f;
        _gameplayTime = 0f;
        _gameplayTimeLoopStart = 0f;
        _isClosingGame = false;
        _firstRun = true;
        _curPrestartFrames = 0;
        _nbPrestartFrames = DefaultPrestartFrames;
        TARGET_FRAME_RATE = 60;
    }
}
