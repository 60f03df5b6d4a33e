using Stagehand;
using Vesperin.Core.Utility.Extension;

namespace Vesperin.Core.Manager;

/// <summary>
/// The menu screens' state machine: which of splash, main, pause and settings menu is current. Its listeners (the
/// game manager's resume, the loading manager's hide on the main menu) follow the events below.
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

    private MainMenuState _currentMenuState;

    /// <summary>The pause menu's main-menu button: the game returns to gameplay before it stops.</summary>
    public static event Action? OnPauseMenuResumeRequested;

    public static event Action<MainMenuState, MainMenuState>? OnCurrentMainMenuStateChanged;

    static MainMenuManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnPauseMenuResumeRequested = null;
            OnCurrentMainMenuStateChanged = null;
        });
    }

    public static MainMenuState CurrentMainMenuState => Instance?._currentMenuState ?? MainMenuState.Init;

    public static bool MainMenuActive => CurrentMainMenuState == MainMenuState.MainMenu;

    public static bool PauseMenuActive => CurrentMainMenuState == MainMenuState.PauseMenu;

    public static bool SettingsMenuActive => CurrentMainMenuState == MainMenuState.SettingsMenu;

    public static bool IsInUIState => CurrentMainMenuState is MainMenuState.MainMenu or MainMenuState.PauseMenu or MainMenuState.SettingsMenu;

    public bool IsMainMenuActive => _currentMenuState == MainMenuState.MainMenu;

    public bool IsPauseMenuActive => _currentMenuState == MainMenuState.PauseMenu;

    public bool IsSettingsMenuActive => _currentMenuState == MainMenuState.SettingsMenu;

    /// <summary>Setting it is a transition: logged always, and announced when the state really changes.</summary>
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
            OnCurrentMainMenuStateChanged.SafeInvoke(old, value);
        }
    }

    /// <summary>Back to the main menu from the pause menu: resume first, then stop the game.</summary>
    public void CALLBACK_BUTTON_MAINMENU()
    {
        OnPauseMenuResumeRequested.SafeInvoke();
        GameManager.RequestStopGame();
    }
}
