using System.Collections;
using Stagehand;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Presentation;

/// <summary>
/// Covers every scene change with a mask-shaped screen transition: closes the screen, runs the caller's callback
/// while it is black, keeps it black while a level loads, and opens it again. One transition runs at a time; a new
/// request is merged into one that is closing, served at once while the screen is black, or queued behind one that is
/// opening (one slot: the latest shape and speed win, callbacks accumulate, newest first).
/// </summary>
public sealed class TransitionManager : BaseManager<TransitionManager>
{
    public enum TransitionSpeed
    {
        Normal = 0,
        Fast = 1,
        VeryFast = 2,
        Slow = 3,
    }

    /// <summary>What one request asks for, kept by value.</summary>
    public struct TransitionParameters
    {
        public TransitionCallback? transitionCallback;
        public StencilTransitionEffect.StencilTransitionType transitionType;
        public StencilTransitionCanvas.TransitionTypeEnum vesperinType;
        public TransitionSpeed transitionSpeed;

        /// <summary>A request closed by the canvas with a mask shape.</summary>
        public TransitionParameters(TransitionCallback? p_callback, StencilTransitionCanvas.TransitionTypeEnum p_type, TransitionSpeed p_speed)
        {
            transitionCallback = p_callback;
            transitionType = StencilTransitionEffect.StencilTransitionType.SceneTransition;
            vesperinType = p_type;
            transitionSpeed = p_speed;
        }

        /// <summary>A generic request closed by the effect; the screen opens again through the canvas's circle.</summary>
        public TransitionParameters(TransitionCallback? callback, StencilTransitionEffect.StencilTransitionType tType, TransitionSpeed speed)
        {
            transitionCallback = callback;
            transitionType = tType;
            vesperinType = StencilTransitionCanvas.TransitionTypeEnum.CircleTransition;
            transitionSpeed = speed;
        }
    }

    public static float TRANSITION_TIME = 0.25f;

    private static readonly float[] _speedModifiers = [0.5f, 0.25f, 1.5f];

    /// <summary>Parent of the effect's rig; inactive except while a generic transition runs.</summary>
    [SerializeField]
    private GameObject? _transitionParent;

    private StencilTransitionEffect? _currentTransitionEffect;
    private Routine? _currentActiveTransition;
    private TransitionParameters _currentTransitionParameters;
    private bool _waitingForLoading;
    private bool _waitingForTriggers;
    private bool _currentActiveTransitionToBlackReached;
    private bool _currentActiveTransitionGoingToGame;
    private bool _playNewTransitionOnEnding;
    private bool _isInBlackscreen;
    private StencilTransitionCanvas? _transitionCanvas;
    private Camera? _worldCamera;
    private int _originalCullingMask;

    /// <summary>The only layers the main camera draws while the screen is black: layer 4.</summary>
    public const int BlackscreenCullingMask = 1 << 4;

    public static event Action? OnTransitionToBlackStarted;

    public static event Action? OnTransitionToBlackFinished;

    public static event Action? OnTransitionToGameStarting;

    public static event Action? OnTransitionToGameFinished;

    public static event Action? OnTransitionActiveStateChanged;

    static TransitionManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            TRANSITION_TIME = 0.25f;
            OnTransitionToBlackStarted = null;
            OnTransitionToBlackFinished = null;
            OnTransitionToGameStarting = null;
            OnTransitionToGameFinished = null;
            OnTransitionActiveStateChanged = null;
        });
    }

    public bool IsInBlackscreen
    {
        get => _isInBlackscreen;
        set
        {
            _isInBlackscreen = value;
            Debug.LogFormat(LogFilter.Transition, "Is in blackscreen : {0} at time {1}", value, GameManager.GameplayTime);
        }
    }

    public StencilTransitionCanvas? TransitionCanvas
    {
        get => _transitionCanvas ??= GetComponentInChildren<StencilTransitionCanvas>(includeInactive: true);
        set
        {
            Rebind(_transitionCanvas, value);
            _transitionCanvas = value;
        }
    }

    public StencilTransitionEffect? TransitionEffect
    {
        get => _currentTransitionEffect ??= GetComponentInChildren<StencilTransitionEffect>(includeInactive: true);
        set
        {
            Rebind(_currentTransitionEffect, value);
            _currentTransitionEffect = value;
        }
    }

    public static bool IsInTransition => Instance.Exists() && Instance._currentActiveTransition is not null;

    public static bool IsInTransitionToBlackscreen => IsInTransition && !Instance!._currentActiveTransitionGoingToGame;

    /// <summary>The request routine of the transition in progress; it stays set until the screen has opened again.</summary>
    public Routine? CurrentActiveTransition
    {
        get => _currentActiveTransition;
        set
        {
            if (_currentActiveTransition == value)
            {
                return;
            }
            Debug.LogFormat(LogFilter.Transition, "PrevTransition : {0},  NewTransition : {1}", _currentActiveTransition, value);
            _currentActiveTransition = value;
            OnTransitionActiveStateChanged.SafeInvoke();
        }
    }

    public TransitionParameters CurrentTransitionParameters => _currentTransitionParameters;

    public bool IsQueued => _playNewTransitionOnEnding;

    public bool IsGoingToGame => _currentActiveTransitionGoingToGame;

    /// <summary>The main camera as found when the screen last went black.</summary>
    public Camera? WorldCamera => _worldCamera;

    public static float GetSpeedModifier(TransitionSpeed speed)
    {
        int index = (int)speed - 1;
        return index >= 0 && index < _speedModifiers.Length ? _speedModifiers[index] : 1f;
    }

    public static float GetTransitionTime(TransitionSpeed speed) => TRANSITION_TIME * GetSpeedModifier(speed);

    public static void RequestVesperinTransition(StencilTransitionCanvas.TransitionTypeEnum p_transitionType, TransitionCallback? p_callback, TransitionSpeed p_transitionSpeed)
    {
        if (Missing(p_callback))
        {
            return;
        }
        Instance!.Accept(new TransitionParameters(p_callback, p_transitionType, p_transitionSpeed), vesperin: true);
    }

    public static void RequestGenericTransition(StencilTransitionEffect.StencilTransitionType type, TransitionCallback? callback, TransitionSpeed speed)
    {
        RequestGenericTransition(new TransitionParameters(callback, type, speed));
    }

    public static void RequestGenericTransition(TransitionParameters parameters)
    {
        if (Missing(parameters.transitionCallback))
        {
            return;
        }
        Instance!.Accept(parameters, vesperin: false);
    }

    public static void RequestZoneManagerTransition(StencilTransitionEffect.StencilTransitionType type, TransitionSpeed speed)
    {
        RequestGenericTransition(type, null, speed);
    }

    /// <summary>Tries the rig by hand: a quick head transition whose callback reports itself.</summary>
    public static void TestTransition()
    {
        RequestVesperinTransition(StencilTransitionCanvas.TransitionTypeEnum.VesperinHeadTransition,
            static () => Debug.LogError("Transition CB", LogFilter.Transition), TransitionSpeed.Fast);
    }

    public override void OnStartManager()
    {
        base.OnStartManager();
        if (_transitionParent.Exists())
        {
            _transitionParent.SetActive(false);
        }
        TransitionCanvas = GetComponentInChildren<StencilTransitionCanvas>(includeInactive: true);
        TransitionEffect = GetComponentInChildren<StencilTransitionEffect>(includeInactive: true);
    }

    /// <summary>Moves the manager's two completion handlers from the old drawer to the new one, and sets the new one up.</summary>
    private void Rebind(ITransitionDrawer? previous, ITransitionDrawer? next)
    {
        if (previous is not null)
        {
            previous.OnScreenTransitionToGameFinished -= Callback_OnScreenTransitionToGameFinished;
            previous.OnScreenTransitionToBlackFinished -= Callback_OnScreenTransitionToBlackFinished;
        }
        if (next is not null)
        {
            next.OnScreenTransitionToGameFinished += Callback_OnScreenTransitionToGameFinished;
            next.OnScreenTransitionToBlackFinished += Callback_OnScreenTransitionToBlackFinished;
            next.SetupTransitionEffect();
        }
    }

    /// <summary>With no transition manager there is no screen to close: the callback runs at once, so no caller waits forever.</summary>
    private static bool Missing(TransitionCallback? callback)
    {
        if (Instance.Exists())
        {
            return false;
        }
        Debug.LogWarning("No transition manager exists; the transition callback runs at once.", LogFilter.Transition);
        callback?.Invoke();
        return true;
    }

    private void Accept(TransitionParameters parameters, bool vesperin)
    {
        if (_isInBlackscreen)
        {
            Debug.LogFormat(LogFilter.Transition, "Calling callback immediately because we are already in blackscreen at time {0}", GameManager.GameplayTime);
            parameters.transitionCallback?.Invoke();
            return;
        }
        Debug.LogFormat(LogFilter.Transition, "Requesting a transition because we were not in blackscreen at time {0}", GameManager.GameplayTime);
        if (_currentTransitionParameters.transitionCallback is { } pending)
        {
            // The newest callback runs first, then the one still waiting for black.
            parameters.transitionCallback = (TransitionCallback?)Delegate.Combine(parameters.transitionCallback, pending);
        }
        _currentTransitionParameters = parameters;
        if (vesperin)
        {
            HandleNewVesperinTransitionRequest(parameters.vesperinType, parameters.transitionSpeed);
        }
        else
        {
            HandleNewTransitionRequest(parameters.transitionType, parameters.transitionSpeed);
        }
    }

    private void HandleNewVesperinTransitionRequest(StencilTransitionCanvas.TransitionTypeEnum type, TransitionSpeed speed)
    {
        if (!MergeIntoActive())
        {
            StartTransition(GenericVesperinTransitionMethod(type, speed));
        }
    }

    private void HandleNewTransitionRequest(StencilTransitionEffect.StencilTransitionType type, TransitionSpeed speed)
    {
        if (!MergeIntoActive())
        {
            StartTransition(GenericTransitionMethod(type, speed));
        }
    }

    /// <summary>True when a transition is running: the request rides along while it closes, or is queued while it opens.</summary>
    private bool MergeIntoActive()
    {
        if (_currentActiveTransition is null)
        {
            return false;
        }
        if (_currentActiveTransitionToBlackReached)
        {
            _playNewTransitionOnEnding = true;
            Debug.Log("Requested a new transition while one is already fading to game, queueing new transition", LogFilter.Transition);
        }
        else
        {
            Debug.Log("Requested a new transition while one is already fading to black, skipping second fade to black", LogFilter.Transition);
        }
        return true;
    }

    private void StartTransition(IEnumerator requestRoutine)
    {
        Debug.Log("Requested a new transition while none were active", LogFilter.Transition);
        _currentActiveTransitionToBlackReached = false;
        _currentActiveTransitionGoingToGame = false;
        CurrentActiveTransition = StartRoutine(requestRoutine);
    }

    private IEnumerator GenericVesperinTransitionMethod(StencilTransitionCanvas.TransitionTypeEnum p_transition, TransitionSpeed p_speed)
    {
        OnTransitionToBlackStarted.SafeInvoke();
        float duration = GetSpeedModifier(p_speed);
        _waitingForLoading = true;
        var canvas = TransitionCanvas;
        if (canvas.Exists())
        {
            canvas.TransitionToBlack(duration, null, p_transition);
        }
        else
        {
            ReportMissingDrawer(nameof(StencilTransitionCanvas));
        }
        yield return new WaitForSeconds(duration);
        _waitingForLoading = false;
        _waitingForTriggers = false;
    }

    private IEnumerator GenericTransitionMethod(StencilTransitionEffect.StencilTransitionType transition, TransitionSpeed speed)
    {
        OnTransitionToBlackStarted.SafeInvoke();
        if (_transitionParent.Exists())
        {
            _transitionParent.SetActive(true);
        }
        float duration = GetSpeedModifier(speed);
        _waitingForLoading = true;
        var effect = TransitionEffect;
        if (effect.Exists())
        {
            effect.TransitionToBlack(duration, null, transition);
        }
        else
        {
            ReportMissingDrawer(nameof(StencilTransitionEffect));
        }
        yield return new WaitForSeconds(duration);
        Debug.Log("Transition Manager Finished Waiting For ZoneManager Loading", LogFilter.Transition);
        while (LoadingManager.Loading)
        {
            yield return null;
        }
        _waitingForLoading = false;
        _waitingForTriggers = true;
        Debug.Log("Transition Manager Finished Waiting For ZoneManager Triggers", LogFilter.Transition);
        _waitingForTriggers = false;
    }

    /// <summary>Without the drawer nothing would ever report black: treat the screen as closed at once.</summary>
    private void ReportMissingDrawer(string drawer)
    {
        Debug.LogError($"The transition rig has no {drawer}; the screen is treated as closed at once.", LogFilter.Transition, this);
        Callback_OnScreenTransitionToBlackFinished();
    }

    private void Callback_OnScreenTransitionToBlackFinished()
    {
        _currentActiveTransitionToBlackReached = true;
        StartRoutine(TriggerBlackscreenCallback());
    }

    private IEnumerator TriggerBlackscreenCallback()
    {
        IsInBlackscreen = true;
        // Behind the black screen the world need not be drawn; only layer 4 is.
        _worldCamera = Camera.Main;
        if (_worldCamera.Exists())
        {
            _originalCullingMask = _worldCamera.CullingMask;
            _worldCamera.CullingMask = BlackscreenCullingMask;
        }
        OnTransitionToBlackFinished.SafeInvoke();
        while (_waitingForLoading)
        {
            yield return null;
        }
        if (_currentTransitionParameters.transitionCallback is { } callback)
        {
            InvokeEach(callback);
            _currentTransitionParameters.transitionCallback = null;
        }
        while (_waitingForTriggers)
        {
            yield return null;
        }
        while (LevelManager.IsLoading)
        {
            Debug.Log("Waiting Level To load", LogFilter.Transition);
            yield return null;
        }
        IsInBlackscreen = false;
        if (_worldCamera.Exists())
        {
            _worldCamera.CullingMask = _originalCullingMask;
        }

        var type = _currentTransitionParameters.vesperinType;
        float duration = GetSpeedModifier(_currentTransitionParameters.transitionSpeed);
        if (type == StencilTransitionCanvas.TransitionTypeEnum.DetailViewTransition)
        {
            duration *= TRANSITION_TIME;
        }
        var canvas = TransitionCanvas;
        canvas?.TransitionToGame(duration, null, type);
        HideEffectUnderCanvas(canvas);
        _currentActiveTransitionGoingToGame = true;
        OnTransitionToGameStarting.SafeInvoke();
        if (!canvas.Exists())
        {
            Debug.LogError("The transition rig has no StencilTransitionCanvas; the screen is treated as open at once.", LogFilter.Transition, this);
            Callback_OnScreenTransitionToGameFinished();
        }
    }

    /// <summary>
    /// Runs every callback of a merged request in order. One that throws is logged and counts as returned: the others
    /// still run and the screen still opens, where the failure would otherwise end this routine and leave the screen
    /// black, with every later request served at once behind it.
    /// </summary>
    private void InvokeEach(TransitionCallback callback)
    {
        foreach (var each in callback.GetInvocationList())
        {
            try
            {
                ((TransitionCallback)each)();
            }
            catch (Exception e)
            {
                Debug.LogError($"A transition callback failed; the transition goes on as if it had returned: {e}", LogFilter.Transition, this);
            }
        }
    }

    /// <summary>
    /// After a close through the effect, the canvas opens the screen over it; the effect's black would otherwise
    /// stay under the canvas's growing hole and the player would see black until the very end, then a cut. The
    /// canvas's own black screen is up by now, so hiding the effect shows nothing new.
    /// </summary>
    private void HideEffectUnderCanvas(StencilTransitionCanvas? canvas)
    {
        var effect = _currentTransitionEffect;
        if (canvas.Exists() && effect.Exists() && effect.GameObject.ActiveSelf)
        {
            effect.GameObject.SetActive(false);
        }
    }

    private void Callback_OnScreenTransitionToGameFinished()
    {
        _currentActiveTransitionGoingToGame = false;
        CurrentActiveTransition = null;
        if (_playNewTransitionOnEnding)
        {
            // A queued request always replays through the generic handler, whatever kind it was made through.
            _playNewTransitionOnEnding = false;
            HandleNewTransitionRequest(_currentTransitionParameters.transitionType, _currentTransitionParameters.transitionSpeed);
        }
        else if (_transitionParent.Exists())
        {
            _transitionParent.SetActive(false);
        }
        OnTransitionToGameFinished.SafeInvoke();
    }
}
