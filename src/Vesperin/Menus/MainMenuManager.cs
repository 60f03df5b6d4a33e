using System.Collections;
using Stagehand;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>
/// The menu screens' state machine: which of the main, pause and settings menus is current, shown by switching
/// their canvas groups, following the game state. The splash is shown once at start and hidden by its own button.
/// The menus' buttons are wired to the <c>CALLBACK_BUTTON_...</c> operations in the scene.
/// <para>
/// Every transition logs, hides the old state's screen, announces the change and only then shows the new screen,
/// so listeners of <see cref="OnCurrentMainMenuStateChanged"/> run with the old screen gone and the new one not yet up.
/// </para>
/// </summary>
public sealed class MainMenuManager : BaseManager<MainMenuManager>
{
    public enum MainMenuState
    {
        Init = 0,
        MainMenu = 1,
        PauseMenu = 2,
        SettingsMenu = 3,
        Closed = 4,
    }

    /// <summary>Seconds of game time between a return-to-menu request and the return.</summary>
    public const float ReturnToMenuDelaySeconds = 0.2f;

    [SerializeField]
    private MenuSelect_UI? _menuSelector;

    [SerializeField]
    private CanvasGroup? _splashScreen;

    [SerializeField]
    private CanvasGroup? _mainMenuCanvasGroup;

    [SerializeField]
    private CanvasGroup? _pauseMenuCanvas;

    [SerializeField]
    private CanvasGroup? _settingsMenuCanvas;

    [SerializeField]
    private TermsUICanvas? _termsCanvas;

    /// <summary>Held, not driven: the rating canvas looks after itself.</summary>
    [SerializeField]
    private StarsRatingUI? _ratingMenuCanvas;

    private MainMenuState _currentMenuState;

    private Routine? _returnToMenuRoutine;

    /// <summary>Where the settings menu's Back control goes: the menu the settings were opened from.</summary>
    private MainMenuState _settingsReturnState = MainMenuState.MainMenu;

    /// <summary>The splash's button was pressed.</summary>
    public static event Action? OnSplash;

    /// <summary>Every real change of the menu state, with the old and the new state.</summary>
    public static event Action<MainMenuState, MainMenuState>? OnCurrentMainMenuStateChanged;

    /// <summary>The pause menu's main-menu button: the game returns to gameplay before it stops.</summary>
    public static event Action? OnPauseMenuResumeRequested;

    static MainMenuManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnSplash = null;
            OnCurrentMainMenuStateChanged = null;
            OnPauseMenuResumeRequested = null;
        });
    }

    public static MainMenuState CurrentMainMenuState => Instance.Exists() ? Instance._currentMenuState : MainMenuState.Init;

    public static bool MainMenuActive => CurrentMainMenuState == MainMenuState.MainMenu;

    public static bool PauseMenuActive => CurrentMainMenuState == MainMenuState.PauseMenu;

    public static bool SettingsMenuActive => CurrentMainMenuState == MainMenuState.SettingsMenu;

    public static bool IsInUIState => CurrentMainMenuState is MainMenuState.MainMenu or MainMenuState.PauseMenu or MainMenuState.SettingsMenu;

    public MenuSelect_UI? MenuSelector => _menuSelector;

    public TermsUICanvas? TermsCanvas => _termsCanvas;

    public StarsRatingUI? RatingMenuCanvas => _ratingMenuCanvas;

    public bool IsMainMenuActive => _currentMenuState == MainMenuState.MainMenu;

    public bool IsPauseMenuActive => _currentMenuState == MainMenuState.PauseMenu;

    public bool IsSettingsMenuActive => _currentMenuState == MainMenuState.SettingsMenu;

    /// <summary>The menu the settings menu's Back control returns to.</summary>
    public MainMenuState SettingsReturnState => _settingsReturnState;

    /// <summary>A return to the menu is waiting for its delay.</summary>
    public bool IsReturningToMenu => _returnToMenuRoutine is { IsRunning: true };

    /// <summary>Setting it is a transition: always logged, and when the state really changes the screens switch and the change is announced.</summary>
    public MainMenuState CurrentMenuState_Internal
    {
        get => _currentMenuState;
        set
        {
            var old = _currentMenuState;
            Debug.LogFormat(LogFilter.Menu, "Changing Current Menu State from {0} to {1}", old, value);
            if (old == value)
            {
                return;
            }
            _currentMenuState = value;
            ShowScreenOf(old, false);
            OnCurrentMainMenuStateChanged.SafeInvoke(old, value);
            ShowScreenOf(value, true);
        }
    }

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        // Set directly: nothing has been shown yet, so there is nothing to announce.
        _currentMenuState = MainMenuState.Init;
        _settingsReturnState = MainMenuState.MainMenu;
        SetSplashMenuState(true);
        SetMainMenuState(false);
        SetPauseMenuState(false);
        SetSettingsMenuState(false);
    }

    /// <summary>The selection screen is filled from the progress loaded at pre-start, then the terms ask for consent if they must.</summary>
    public override void OnPostStartManager()
    {
        base.OnPostStartManager();
        if (_menuSelector.Exists())
        {
            _menuSelector.Init();
        }
        if (_termsCanvas.Exists())
        {
            _termsCanvas.InitializeCanvas();
        }
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        if (_menuSelector.Exists())
        {
            _menuSelector.RegisterCallbacks();
        }
        GameManager.OnManagersLoaded += Callback_OnManagersLoaded;
        GameManager.OnGameStateChanged += Callback_OnGameStateChanged;
        GameManager.OnGameEnded += Callback_OnGameEnded;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        if (_menuSelector.Exists())
        {
            _menuSelector.UnRegisterCallbacks();
        }
        GameManager.OnManagersLoaded -= Callback_OnManagersLoaded;
        GameManager.OnGameStateChanged -= Callback_OnGameStateChanged;
        GameManager.OnGameEnded -= Callback_OnGameEnded;
    }

    public override void OnStopGame()
    {
        base.OnStopGame();
        CurrentMenuState_Internal = MainMenuState.MainMenu;
    }

    public void Callback_OnManagersLoaded()
    {
        CurrentMenuState_Internal = MainMenuState.MainMenu;
        // Once per run, the first time the menu shows: the player learns why their progress is not there.
        StorageNotice.ShowIfNeeded(Transform);
    }

    public void Callback_OnGameStateChanged(GameManager.GameState p_prevState, GameManager.GameState p_newState)
    {
        switch (p_newState)
        {
            case GameManager.GameState.Paused:
                CurrentMenuState_Internal = MainMenuState.PauseMenu;
                break;
            case GameManager.GameState.Loading:
                // A level loading from the menu keeps the menu up until gameplay begins.
                break;
            case GameManager.GameState.MainMenu:
                CurrentMenuState_Internal = MainMenuState.MainMenu;
                break;
            default:
                // Gameplay, Closing and anything else: the player is in a level, or the game is going.
                CurrentMenuState_Internal = MainMenuState.Closed;
                break;
        }
    }

    public void Callback_OnGameEnded()
    {
    }

    public static void StartLevel(LevelData? p_levelData)
    {
        if (Instance.Exists())
        {
            Instance.StartLevelData(p_levelData);
        }
    }

    /// <summary>Plays <paramref name="p_levelData"/>: the level manager takes it as the level to load, then a new game starts. Nothing without a level.</summary>
    public void StartLevelData(LevelData? p_levelData)
    {
        if (p_levelData is null)
        {
            return;
        }
        LevelManager.SetLevelToLoad(p_levelData);
        GameManager.StartNewGame();
    }

    /// <summary>Back to the main menu after <see cref="ReturnToMenuDelaySeconds"/>; a request while one waits replaces it, so only the last one returns.</summary>
    public static void ReturnToMenu()
    {
        if (!Instance.Exists())
        {
            return;
        }
        var manager = Instance;
        if (manager._returnToMenuRoutine is not null)
        {
            manager.StopRoutine(manager._returnToMenuRoutine);
        }
        manager._returnToMenuRoutine = manager.StartRoutine(manager.ReturnToMenuRoutine(ReturnToMenuDelaySeconds));
    }

    private IEnumerator ReturnToMenuRoutine(float p_delay)
    {
        yield return new WaitForSeconds(p_delay);
        _returnToMenuRoutine = null;
        CALLBACK_BUTTON_MAINMENU();
    }

    public void Button_Splash()
    {
        OnSplash.SafeInvoke();
    }

    /// <summary>
    /// The main menu's Start: a new game with the level the level manager has to load (authored as the first level).
    /// That level is handed over again as if it had been picked, so its music is selected as a level card's would be.
    /// </summary>
    public void CALLBACK_BUTTON_START()
    {
        if (LevelManager.LevelToLoad is { } level)
        {
            LevelManager.SetLevelToLoad(level);
        }
        GameManager.StartNewGame();
    }

    public void CALLBACK_BUTTON_QUIT()
    {
        GameManager.CloseGameOption();
    }

    public void CALLBACK_BUTTON_PAUSE_RESUME()
    {
        GameManager.RequestUnPauseGame();
    }

    /// <summary>Back to the main menu from the pause menu: resume first, then stop the game.</summary>
    public void CALLBACK_BUTTON_MAINMENU()
    {
        OnPauseMenuResumeRequested.SafeInvoke();
        GameManager.RequestStopGame();
    }

    /// <summary>Opens the settings, remembering the menu they were opened from for <see cref="CALLBACK_BUTTON_SETTINGS_BACK"/>.</summary>
    public void CALLBACK_BUTTON_SETTINGS()
    {
        if (_currentMenuState != MainMenuState.SettingsMenu)
        {
            _settingsReturnState = _currentMenuState;
        }
        CurrentMenuState_Internal = MainMenuState.SettingsMenu;
    }

    /// <summary>
    /// The settings menu's Back control: returns to the menu the settings were opened from, the main menu or the
    /// pause menu. Outside the settings menu it does nothing, so a late second tap cannot reopen an old menu.
    /// </summary>
    public void CALLBACK_BUTTON_SETTINGS_BACK()
    {
        if (_currentMenuState != MainMenuState.SettingsMenu)
        {
            Debug.LogFormat(LogFilter.Menu, "Settings Back ignored in {0}", _currentMenuState);
            return;
        }
        CurrentMenuState_Internal = _settingsReturnState;
    }

    public void CALLBACK_BUTTON_OpenDevUpdatesChannel()
    {
        ExternalLink.Open(this, "the development updates channel", GameManager.GameConfig?.Channel_DevUpdates);
    }

    public void CALLBACK_BUTTON_OpenFeedbackChannel()
    {
        ExternalLink.Open(this, "the feedback channel", GameManager.GameConfig?.Channel_Feedback);
    }

    public void CALLBACK_BUTTON_OpenHelpChannel()
    {
        ExternalLink.Open(this, "the help channel", GameManager.GameConfig?.Channel_Help);
    }

    public void SetSplashMenuState(bool p_visible)
    {
        Debug.LogFormat(LogFilter.Menu, "Changing Splash Menu State to {0}", p_visible);
        SetCanvasGroupState(_splashScreen, p_visible);
    }

    public void SetMainMenuState(bool newValue)
    {
        Debug.LogFormat(LogFilter.Menu, "Changing Main Menu State to {0}", newValue);
        if (newValue)
        {
            AudioManager.SwitchMenuMusic();
        }
        SetCanvasGroupState(_mainMenuCanvasGroup, newValue);
    }

    public void SetPauseMenuState(bool newValue)
    {
        Debug.LogFormat(LogFilter.Menu, "Changing Pause Menu State to {0}", newValue);
        SetCanvasGroupState(_pauseMenuCanvas, newValue);
    }

    public void SetSettingsMenuState(bool newValue)
    {
        Debug.LogFormat(LogFilter.Menu, "Changing Setting Menu State to {0}", newValue);
        SetCanvasGroupState(_settingsMenuCanvas, newValue);
    }

    public void SetCanvasGroupState(CanvasGroup? p_canvas, bool p_value)
    {
        if (!p_canvas.Exists())
        {
            Debug.Log("Unable to change CanvasGroup State because CanvasGroup is Null", LogFilter.Menu);
            return;
        }
        p_canvas.GameObject.SetActive(p_value);
        p_canvas.BlocksRaycasts = p_value;
        p_canvas.Interactable = p_value;
    }

    /// <summary>Shows or hides the screen of a menu state; <see cref="MainMenuState.Init"/> and <see cref="MainMenuState.Closed"/> have none.</summary>
    private void ShowScreenOf(MainMenuState state, bool visible)
    {
        switch (state)
        {
            case MainMenuState.SettingsMenu:
                SetSettingsMenuState(visible);
                break;
            case MainMenuState.PauseMenu:
                SetPauseMenuState(visible);
                break;
            case MainMenuState.MainMenu:
                SetMainMenuState(visible);
                break;
        }
    }
}
