/*
 * Awake resets time and state and sizes the manager array, then Start runs LoadingGame_Meta, which
 * fills the array and sends the bring-up phases through Broadcast. While IsInitializingManagers is
 * true, the frame methods return at once; afterwards they go through Dispatch, which picks
 * managers by the current state. LateUpdate also acts on a pending stop request. EndManagers runs
 * the closing phases in a fixed order and sets the array to null last, which turns a second
 * shutdown into a no-op. State, clock and events are static, so ResetClassState has to clear them
 * for a fresh session.
 */
using System.Collections;
using GameConfigAsset = Vesperin.Flow.GameConfig;
using Stagehand;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Timing;
using Stagehand.Tweening;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Toolkit;

namespace Vesperin.Flow;

/// <summary>
/// Creates every manager of its configuration, brings them up phase by phase, forwards the frame to them according
/// to the game state, starts and stops games, and shuts everything down. It is a singleton but not a manager.
///
/// Bring-up, one frame apart: create all managers and wait for their own initialisation; OnPreStartManager;
/// OnRegisterCallbacks; announce each manager's template as loaded; OnStartManager and OnPostStartManager, then
/// <see cref="OnManagersLoaded"/>. Every broadcast walks the configuration in order.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    public const int TweenCapacity = 200;
    public const int SequenceCapacity = 125;

    [SerializeField]
    private GameState _startGameState = GameState.MainMenu;

    [SerializeField]
    private GameConfigAsset? _gameConfig;

    /// <summary>The manager configuration: its order is the order of every broadcast and update.</summary>
    [SerializeField]
    private ManagerDataAssetReference[] managersAssetReference = [];

    /// <summary>
    /// Slot i belongs to managersAssetReference[i], so both arrays must keep the same length and
    /// order. Null means the shutdown has run.
    /// </summary>
    private RuntimeManager?[]? _runtimeManagers;

    /// <summary>
    /// Holds back frame calls, pending stops and the pause toggle. It is true during bring-up and
    /// again in StartGameRoutine, from before the pre-start phase until the start phase is done.
    /// </summary>
    private static bool _isInitializingManagers;

    /// <summary>
    /// Passes the previous and the new state. Entering Paused leaves the previous state alone:
    /// after MainMenu, Gameplay, Paused the listeners get (MainMenu, Paused), and the state that
    /// was left is in PausedPreviousGameState.
    /// </summary>
    public static event Action<GameState, GameState>? OnGameStateChanged;

    public static event Action? OnManagersLoaded;

    public static event Action? OnNewGameRequestedStarted;

    public static event Action? OnPreGameEnded;

    public static event Action? OnGameEnded;

    public static event Action? OnPostGameEnded;

    public static event Action? OnAfterPostStartGame;

    /// <summary>
    /// Raised once the whole game shuts down, whereas OnGameEnded comes from the stop routine of a
    /// single played game.
    /// </summary>
    public static event Action? OnEndGame;

    public static event Action? OnApplicationQuitRequest;

    /// <summary>
    /// Static fields and events outlive an instance, so without this reset a new session would
    /// start with the old state and old subscribers.
    /// </summary>
    static GameManager()
    {
        Runtime.OnFreshSession(ResetClassState);
    }

    public static bool IsInitializingManagers
    {
        get => _isInitializingManagers;
        set => _isInitializingManagers = value;
    }

    public static GameConfigAsset? GameConfig => Instance?._gameConfig;

    public static string MANAGERS_SCENE_NAME => GameConfigAsset.MANAGERS_SCENE_NAME_STRING;

    public static string MANAGERS_SCENE_NAME_PATH => GameConfigAsset.MANAGERS_SCENE_NAME_PATH_STRING;

    public static string BOOTSTRAP_SCENE_NAME => GameConfigAsset.BOOTSTRAP_SCENE_NAME_STRING;

    public static string BOOTSTRAP_SCENE_NAME_PATH => GameConfigAsset.BOOTSTRAP_SCENE_NAME_PATH_STRING;

    /// <summary>The registered managers in configuration order (empty slots for entries that held none); null after shutdown.</summary>
    internal IReadOnlyList<RuntimeManager?>? RuntimeManagers => _runtimeManagers;

    protected override void Awake()
    {
        base.Awake();

        Application.BackgroundLoadingPriority = LoadingPriority.High;
        Tweens.Init(TweenCapacity, SequenceCapacity);
        Application.VSyncCount = 1;
        // Lifts the target of 1 that BootLoader set; at that rate each one-frame wait of the
        // bring-up would last about a second.
        Application.TargetFrameRate = 60;
        Time.FixedDeltaTime = 1f / 60f;

        // The freeze is cleared directly, not through RemoveFreeze, which could change the game
        // state and notify listeners in the middle of the setup.
        TimescaleFrozen = false;
        TimeScale = 1f;
        _freezeMask = default;
        _isPaused = false;
        _isStopGamePending = false;
        IsClosingGame = false;

        // Must be set before the first frame call, because the manager slots are still empty until
        // LoadingGame_Meta has run.
        IsInitializingManagers = true;
        // Writes the fields instead of the property, so the starting state raises no
        // OnGameStateChanged and touches no freeze.
        _currentGameState = _startGameState;
        _previousGameState = _startGameState;

        _runtimeManagers = new RuntimeManager?[managersAssetReference.Length];

        _gameConfig ??= Resources.Load<GameConfigAsset>(GameConfigAsset.GameConfigPath);
        // The command line's --wipe-saves asks for the same as the configuration's switch.
        if (_gameConfig is not null && Runtime.Current.Options.Launch?.WipeSaves == true)
        {
            _gameConfig.WipeSaves = true;
        }
    }

    protected override void Start()
    {
        StartRoutine(LoadingGame_Meta());
    }

    protected override void Update()
    {
        if (IsInitializingManagers)
        {
            return;
        }
        Call_UpdateManager(Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (IsInitializingManagers)
        {
            return;
        }
        Call_LateUpdateManager(Time.DeltaTime);
        // Comes after the managers' late update, so a stop requested during this frame's updates
        // is taken up once they have all had their turn.
        CheckPendingStop();
    }

    protected override void FixedUpdate()
    {
        if (IsInitializingManagers)
        {
            return;
        }
        Call_FixedUpdateManager();
    }

    protected override void OnApplicationQuit()
    {
        EndManagers();
    }

    private IEnumerator LoadingGame_Meta()
    {
        Application.BackgroundLoadingPriority = LoadingPriority.High;
        Debug.Log("GameManager Step : Load and Init Start Manager", LogFilter.Engine);
        int count = managersAssetReference.Length;
        // Each entry counts twice, once when created and once when initialised. With 4 entries the
        // bar stands at 4/8 after the first loop and 8/8 after the second; with none, neither loop
        // divides and the line after them reports 1.
        float steps = 2 * count;
        int done = 0;
        var waits = new Routine[count];
        for (int i = 0; i < count; i++)
        {
            var template = managersAssetReference[i]?.Reference;
            var created = template.Exists() ? Instantiate(template) : null;
            // The waits all start before the first is awaited, so managers initialise side by
            // side. An entry without a template gets a wait too, which logs the error and leaves
            // its slot empty.
            waits[i] = StartRoutine(WaitForManagerInitializations(created, i));
            done++;
            LoadingScreen.UpdatePhase(LoadingScreen.LoadingPhase.Managers, done / steps);
        }
        for (int i = 0; i < count; i++)
        {
            done++;
            yield return waits[i];
            LoadingScreen.UpdatePhase(LoadingScreen.LoadingPhase.Managers, done / steps);
        }
        LoadingScreen.UpdatePhase(LoadingScreen.LoadingPhase.Managers, 1f);
        yield return null;

        Call_PreStartManager();
        yield return null;

        Call_RegisterCallbacks();
        yield return null;

        foreach (var runtimeManager in _runtimeManagers!)
        {
            if (runtimeManager is not null)
            {
                LoadingManager.NotifyObjectLoaded(runtimeManager.AssetRef.Reference);
            }
        }
        yield return null;

        Call_StartManager();
        Call_PostStartManager();
        // Raised while the initialising flag is still true, so listeners run before the managers
        // get their first frame call.
        OnManagersLoaded.SafeInvoke();
        IsInitializingManagers = false;
        yield return null;
    }

    private IEnumerator WaitForManagerInitializations(GameObject? managerObject, int indexManagerAssetReference)
    {
        var entry = managersAssetReference[indexManagerAssetReference];
        Debug.LogFormat(LogFilter.Loading, "[{0}] Starting WaitForManager AsyncOperation {1}", Time.RealtimeSinceStartup, entry?.Reference);
        // A routine's first step runs inside StartRoutine, so this yield puts off the lookup until
        // the loop in LoadingGame_Meta has created the remaining managers.
        yield return null;
        Debug.LogFormat(LogFilter.Loading, "[{0}] Completed WaitForManager AsyncOperation {1}", Time.RealtimeSinceStartup, entry?.Reference);

        var manager = managerObject.Exists() ? managerObject.GetComponentInChildren<IManager>(includeInactive: true) : null;
        if (entry is null || manager is null || _runtimeManagers is null)
        {
            // Left empty rather than half-registered: every broadcast and update skips the slot.
            Debug.LogError($"Manager entry {indexManagerAssetReference} ({entry?.Reference?.Name ?? "no template"}) holds no manager component; it is not registered.",
                LogFilter.Engine, this);
            yield break;
        }
        // Registered before its own initialisation, so the slot is filled and the update frame
        // count is passed on by the time OnInitManager runs.
        _runtimeManagers[indexManagerAssetReference] = new RuntimeManager(manager, entry);

        if (manager.HasInitManager())
        {
            Debug.LogFormat(LogFilter.Loading, "[{0}] Starting Initialization of Manager {1}", Time.RealtimeSinceStartup, manager);
            // Holds this routine, and with it LoadingGame_Meta, until the manager has finished; no
            // manager sees OnPreStartManager earlier.
            yield return manager.OnInitManager();
            Debug.LogFormat(LogFilter.Loading, "[{0}] Completed Initialization of Manager {1}", Time.RealtimeSinceStartup, manager);
        }
    }

    public void Call_PreStartManager() =>
        Broadcast("GameManager Step : Pre Start Manager", static m => m.OnPreStartManager(), LoadingScreen.LoadingPhase.EnginePreStartManager);

    public void Call_RegisterCallbacks()
    {
        // Runs ahead of the broadcast, so these handlers are subscribed before any that a manager
        // adds in this phase.
        RegisterCallbacksSelf();
        Broadcast("GameManager Step : Register Callbacks", static m => m.OnRegisterCallbacks(), LoadingScreen.LoadingPhase.EngineRegisterCallbacks);
    }

    public void Call_StartManager() =>
        Broadcast("GameManager Step : Start Manager", static m => m.OnStartManager(), LoadingScreen.LoadingPhase.EngineStartManager);

    public void Call_PostStartManager() =>
        Broadcast("GameManager Step : Post Start Manager", static m => m.OnPostStartManager(), LoadingScreen.LoadingPhase.EnginePostStartManager);

    /// <summary>
    /// StartGameRoutine calls this right after entering Gameplay, then lets the pre-start frames
    /// pass (15 by default) before Call_StartGame.
    /// </summary>
    public void Call_PreStartGame() =>
        Broadcast("GameManager Step : PreStart Loop", static m => m.OnPreStartGame(), LoadingScreen.LoadingPhase.EnginePreStartLoop);

    public void Call_StartGame() =>
        Broadcast("GameManager Step : Start Loop", static m => m.OnStartGame(), LoadingScreen.LoadingPhase.EngineStartLoop);

    public void Call_PostStartGame()
    {
        Broadcast("GameManager Step : PostStart Loop", static m => m.OnPostStartGame(), null);
        // The gameplay clock is not reset between games, so this mark gives the time within one:
        // started at 42 and now at 50 means 8 seconds.
        _gameplayTimeLoopStart = _gameplayTime;
        OnAfterPostStartGame.SafeInvoke();
    }

    public void Call_StopGame() =>
        Broadcast("GameManager Step : Stop Loop", static m => m.OnStopGame(), null);

    public void Call_UnregisterCallbacks()
    {
        UnregisterCallbacksSelf();
        Broadcast("GameManager Step : Unregister Callbacks", static m => m.OnUnregisterCallbacks(), null);
    }

    public void Call_StopManager() =>
        Broadcast("GameManager Step : Stop Manager", static m => m.OnStopManager(), null);

    /// <summary>
    /// Calls one phase on every registered manager in order. A reporting phase tells the loading screen i / N after
    /// the manager at index i, then 1.0 after the loop.
    /// </summary>
    private void Broadcast(string step, Action<IManager> call, LoadingScreen.LoadingPhase? phase)
    {
        Debug.Log(step, LogFilter.Engine);
        // The local copy lets the loop finish over the same array if a called manager triggers the
        // shutdown, which sets the field to null.
        var managers = _runtimeManagers;
        if (managers is not null)
        {
            float total = managers.Length;
            for (int i = 0; i < managers.Length; i++)
            {
                if (managers[i] is { } runtimeManager)
                {
                    call(runtimeManager.Manager);
                }
                if (phase is { } reported)
                {
                    // Empty slots report as well, so 4 entries give 0, 0.25, 0.5 and 0.75 whether
                    // or not each holds a manager.
                    LoadingScreen.UpdatePhase(reported, i / total);
                }
            }
        }
        if (phase is { } done)
        {
            LoadingScreen.UpdatePhase(done, 1f);
        }
    }

    private void RegisterCallbacksSelf()
    {
        MainMenuManager.OnPauseMenuResumeRequested += Callback_OnPauseMenuResumeRequested;
        LevelManager.OnLevelLoaded += Callback_OnLevelLoaded;
    }

    private void UnregisterCallbacksSelf()
    {
        MainMenuManager.OnPauseMenuResumeRequested -= Callback_OnPauseMenuResumeRequested;
        LevelManager.OnLevelLoaded -= Callback_OnLevelLoaded;
    }

    public void Call_UpdateManager(float deltaTime)
    {
        // Advanced before the dispatch, so managers read this frame's time in their update; while
        // frozen, the scale of 0 adds nothing.
        _gameplayTime += TimeScale * deltaTime;
        Dispatch(static (runtimeManager, d) => runtimeManager.Manager.OnUpdateManager(d), deltaTime);
    }

    public void Call_LateUpdateManager(float deltaTime) =>
        Dispatch(static (runtimeManager, d) => runtimeManager.Manager.OnLateUpdateManager(d), deltaTime);

    public void Call_FixedUpdateManager() =>
        Dispatch(static (runtimeManager, _) => runtimeManager.FixedUpate(), 0f);

    /// <summary>One frame call to every manager the current state admits, in configuration order.</summary>
    private void Dispatch(Action<RuntimeManager, float> call, float deltaTime)
    {
        var managers = _runtimeManagers;
        if (managers is null)
        {
            return;
        }
        for (int i = 0; i < managers.Length; i++)
        {
            // If the manager at index 1 pauses the game, gameplay managers from index 2 on are
            // skipped in this same pass, while index 0 has already run.
            if (managers[i] is { } runtimeManager && IsDispatched(runtimeManager))
            {
                call(runtimeManager, deltaTime);
            }
        }
    }

    /// <summary>Read afresh for every manager: a manager may change the state in its own update.</summary>
    private bool IsDispatched(RuntimeManager runtimeManager)
    {
        switch (CurrentGameState)
        {
            case GameState.Gameplay:
                return true;
            case GameState.Paused:
            case GameState.Loading:
            case GameState.MainMenu:
                return runtimeManager.Type == ManagerType.Engine;
            // Closing ends up here, so no manager is admitted to frame calls in that state.
            default:
                Debug.LogError("Unimplemented GameState in GameManager Switch !", LogFilter.Controller, GameObject);
                return false;
        }
    }

    /// <summary>Shuts the game down: the current game stops, then every manager unregisters and stops, then this object goes.</summary>
    public void EndManagers()
    {
        if (_runtimeManagers is null)
        {
            // Already shut down (a quit after a shutdown started by a renewed stop request).
            return;
        }
        StopGameManager();
        if (CurrentGameState == GameState.Gameplay)
        {
            // Calls the phase directly because StopGameRoutine yields at least one frame, while
            // this shutdown runs through in a single call; the game-ended events are not raised on
            // this path.
            Call_StopGame();
        }
        // Set before the callbacks are unregistered, so managers still hear of the change. Coming
        // from Paused, it also lifts the pause freeze.
        CurrentGameState = GameState.Closing;
        Call_UnregisterCallbacks();
        Call_StopManager();
        DestroyGameManager();
    }

    public void StopGameManager()
    {
        IsClosingGame = true;
        // Drops a waiting request, so CheckPendingStop does not start another stop during the
        // shutdown.
        _isStopGamePending = false;
        OnEndGame.SafeInvoke();
        Tweens.KillAll();
    }

    public void DestroyGameManager()
    {
        // Has to come after the last broadcast, which needs the array; from here on Dispatch and
        // EndManagers return at once.
        _runtimeManagers = null;
        Enabled = false;
        Destroy(GameObject);
    }

    private static void ResetClassState()
    {
        _isInitializingManagers = false;
        OnGameStateChanged = null;
        OnManagersLoaded = null;
        OnNewGameRequestedStarted = null;
        OnPreGameEnded = null;
        OnGameEnded = null;
        OnPostGameEnded = null;
        OnAfterPostStartGame = null;
        OnEndGame = null;
        OnApplicationQuitRequest = null;
        // Resets the state, freeze and clock fields held in the other part of this class; a new
        // static field must be added to one of the two methods.
        ResetStateAndTime();
    }
}
