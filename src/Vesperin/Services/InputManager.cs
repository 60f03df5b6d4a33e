using System.Numerics;
using Stagehand;
using Stagehand.Core;
using Stagehand.Input;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;

namespace Vesperin.Services;

/// <summary>
/// Turns the player's pointer (mouse, pen or any touch) into one pressed state per frame, two edge flags, a position
/// in screen pixels and three events, read from the "Default" actions by polling. It also asks for the pause toggle
/// when Escape or the gamepad's Start button goes down in a level.
/// <para>
/// The edge flags describe the change between the two states stored before this frame's value:
/// <see cref="ClickThisFrame"/> is true on the second consecutive pressed frame, <see cref="ClickReleaseThisFrame"/>
/// on the second consecutive released one. Interactions are written against that one-frame lag.
/// </para>
/// </summary>
public sealed class InputManager : BaseManager<InputManager>
{
    private PlayerInputActions? _playerInputActions;
    private bool _click;
    private bool _previousClick;
    private bool _clickedThisFrame;
    private bool _clickReleasedThisFrame;
    private Vector2 _pointerPosition;

    /// <summary>Every update, with the pressed state, after it is stored.</summary>
    public static event Action<bool>? Player_Click;

    /// <summary>On an update whose pressed state differs from the stored one.</summary>
    public static event Action<bool>? Player_ClickChange;

    /// <summary>On an update in which the Click action was performed (pressed or released), with this update's position.</summary>
    public static event Action<Vector2>? Player_PointerPosition;

    static InputManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            Player_Click = null;
            Player_ClickChange = null;
            Player_PointerPosition = null;
        });
    }

    public static bool ClickThisFrame
    {
        get => Instance.Exists() && Instance._clickedThisFrame;
        private set => Instance!._clickedThisFrame = value;
    }

    public static bool ClickReleaseThisFrame
    {
        get => Instance.Exists() && Instance._clickReleasedThisFrame;
        private set => Instance!._clickReleasedThisFrame = value;
    }

    public static bool Click
    {
        get => Instance.Exists() && Instance._click;
        private set => Instance!.SetClick(value);
    }

    public static Vector2 PointerPosition => Instance.Exists() ? Instance._pointerPosition : Vector2.Zero;

    public PlayerInputActions? PlayerInputActions => _playerInputActions;

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _playerInputActions = new PlayerInputActions();
        _playerInputActions.Default.Enable();
    }

    public override void OnStopManager()
    {
        base.OnStopManager();
        _playerInputActions?.Default.Disable();
    }

    public override void OnUpdateManager(float deltaTime)
    {
        if (_playerInputActions is null)
        {
            return;
        }
        var actions = _playerInputActions.Default;
        Click = actions.Click.ReadValue<float>() != 0f;
        _pointerPosition = actions.Point.ReadValue<Vector2>();
        if (actions.Click.WasPerformedThisFrame())
        {
            Player_PointerPosition.SafeInvoke(_pointerPosition);
        }
        PollPauseRequest();
    }

    private void SetClick(bool value)
    {
        if (value != _click)
        {
            Player_ClickChange.SafeInvoke(value);
        }
        bool changedBefore = _previousClick != _click;
        _clickedThisFrame = value && changedBefore;
        _clickReleasedThisFrame = changedBefore && !_click;
        _previousClick = _click;
        _click = value;
        Player_Click.SafeInvoke(value);
    }

    /// <summary>Escape on the keyboard and Start on a gamepad toggle the pause, when <see cref="CanTogglePause"/> allows it.</summary>
    private static void PollPauseRequest()
    {
        var input = Runtime.Current.Input;
        bool start = (input.Current.GamepadButtons & GamepadButtons.Start) != 0 && (input.Previous.GamepadButtons & GamepadButtons.Start) == 0;
        if ((input.GetKeyDown(Key.Escape) || start) && CanTogglePause())
        {
            GameManager.RequestPauseGame();
        }
    }

    /// <summary>
    /// The pause keys act on a level in play, and always resume a paused game. On a menu there is nothing to pause
    /// (after a first game the state stays Gameplay, so the game manager would pause the main menu and leave an
    /// empty screen on resume); while a level loads or the curtain moves, a pause would freeze the transition's
    /// clock with the pause menu trapped under the black screen.
    /// </summary>
    public static bool CanTogglePause()
    {
        if (GameManager.CurrentGameState == GameManager.GameState.Paused)
        {
            return true;
        }
        return !MainMenuManager.IsInUIState && !LevelManager.IsLoading && !TransitionManager.IsInTransition;
    }
}
