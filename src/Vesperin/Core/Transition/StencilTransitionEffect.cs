/*
 * Animates the scale of a stencil shape, down to zero to cover the view or up to the default scale
 * to uncover it. Both public transitions go through Play, which picks the shape, stops any running
 * animation, stores the completion callback and starts the mask routine. When the routine ends,
 * TransitionRoutineEnding writes the final pose and invokes that callback, which clears the
 * routine and raises the matching finished event. One routine, one callback and one current shape
 * are held at a time, so a new request replaces the previous one.
 */
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Core.Utility.Extension;

namespace Vesperin.Core.Transition;

/// <summary>
/// Closes the screen in front of the camera: a stencil shape cut out of a background quad shrinks to nothing.
/// The transition manager uses it for generic requests and always opens the screen again through the canvas.
/// </summary>
public sealed class StencilTransitionEffect : Behaviour, ITransitionDrawer
{
    public enum StencilTransitionType
    {
        SceneTransition = 0,
        CombatTransition = 1,
        CinematicTransition = 2,
    }

    public delegate void TransitionCallbackEvent();

    /// <summary>The mask's progress curve when a caller gives none; linear when the scene sets none.</summary>
    [SerializeField]
    private AnimationCurve? _defaultAnimationCurve;

    [SerializeField]
    private Transform? _stencilObjectScenes;

    [SerializeField]
    private Transform? _stencilObjectCombat;

    private Transform? _currentStencilObject;
    private Routine? _activeRoutine;
    private Vector3 _defaultScale = Vector3.One;
    private bool _currentStateBlack;
    /// <summary>
    /// Set by Play before the animation starts, because a missing shape invokes it immediately.
    /// </summary>
    private TransitionCallbackEvent? _transitionCallback;

    public event Action? OnScreenTransitionToBlackFinished;

    public event Action? OnScreenTransitionToGameFinished;

    public Transform? CurrentStencilObject => _currentStencilObject;

    public bool IsAnimating => _activeRoutine is { IsRunning: true };

    public bool CurrentStateBlack => _currentStateBlack;

    /// <summary>Fully open scale of the stencil shape.</summary>
    public Vector3 DefaultScale
    {
        get => _defaultScale;
        set => _defaultScale = value;
    }

    /// <summary>
    /// Cinematic transitions share the scene shape but take the combat spin: SceneTransition gives
    /// 0, the other two give 360.
    /// </summary>
    public static float SpinOf(StencilTransitionType type) =>
        type is StencilTransitionType.CombatTransition or StencilTransitionType.CinematicTransition ? 360f : 0f;

    public void SetupTransitionEffect()
    {
        _currentStateBlack = false;
        SetStencilObjectsActive(false);
        SetStencilObject(StencilTransitionType.SceneTransition);
    }

    public void SetStencilObject(StencilTransitionType type)
    {
        // Both shapes go off first, so at most the chosen one is active; an unknown type leaves no
        // current shape.
        SetStencilObjectsActive(false);
        _currentStencilObject = type switch
        {
            StencilTransitionType.SceneTransition or StencilTransitionType.CinematicTransition => _stencilObjectScenes,
            StencilTransitionType.CombatTransition => _stencilObjectCombat,
            _ => null,
        };
        if (_currentStencilObject.Exists())
        {
            _currentStencilObject.GameObject.SetActive(true);
        }
    }

    public void TransitionToBlack(float duration, AnimationCurve? curve, StencilTransitionType type) =>
        Play(duration, curve, type, toBlack: true);

    /// <summary>Opens again; the transition manager never asks for it, since the screen always opens through the canvas.</summary>
    public void TransitionToGame(float duration, AnimationCurve? curve, StencilTransitionType type) =>
        Play(duration, curve, type, toBlack: false);

    private void Play(float duration, AnimationCurve? curve, StencilTransitionType type, bool toBlack)
    {
        SetStencilObject(type);
        KillRunningAnimation(toBlack
            ? "Previous effect animation was killed before it was over, starting a transition to black"
            : "Previous effect animation was killed before it was over, starting a transition to game");
        // A finished opening switches this object off, so it must be on again before the next
        // routine starts.
        GameObject.SetActive(true);
        _transitionCallback = toBlack ? OnTransitionToBlackFinished : OnTransitionToGameFinished;
        _activeRoutine = StartMaskAnimation(duration, curve ?? _defaultAnimationCurve, type, toBlack);
    }

    private Routine? StartMaskAnimation(float duration, AnimationCurve? curve, StencilTransitionType type, bool toBlack)
    {
        var shape = _currentStencilObject;
        if (!shape.Exists())
        {
            Debug.LogError($"No stencil shape for {type}; the transition completes at once.", LogFilter.Transition, this);
            // Completing here still raises the finished event for whoever waits on it, but
            // synchronously, before the transition call returns.
            _transitionCallback?.Invoke();
            return null;
        }
        // Closing starts from the shape's present scale, so interrupting an opening at half size
        // shrinks the same shape from there without a jump; opening restarts from zero.
        var start = toBlack ? shape.LocalScale : Vector3.Zero;
        var end = toBlack ? Vector3.Zero : _defaultScale;
        return StartRoutine(MaskAnimation.Run(shape, duration, start, end, SpinOf(type), curve, TransitionRoutineEnding));
    }

    private void TransitionRoutineEnding(Vector3 endScale, Quaternion endRotation)
    {
        // Only the current shape was animated; giving both the final scale and rotation keeps the
        // other in step when a later transition selects it.
        foreach (var shape in new[] { _stencilObjectScenes, _stencilObjectCombat })
        {
            if (shape.Exists())
            {
                shape.LocalScale = endScale;
                shape.Rotation = endRotation;
            }
        }
        _transitionCallback?.Invoke();
    }

    private void OnTransitionToBlackFinished()
    {
        // The routine is cleared before the event, so a listener that starts another transition
        // does not trigger the killed-animation warning. The object stays active, which keeps the
        // screen covered.
        StopRegisteredRoutine();
        OnScreenTransitionToBlackFinished.SafeInvoke();
    }

    private void OnTransitionToGameFinished()
    {
        StopRegisteredRoutine();
        // Once open, the effect has nothing left to draw; it is switched off before listeners run,
        // so one that starts a transition can switch it on again.
        GameObject.SetActive(false);
        OnScreenTransitionToGameFinished.SafeInvoke();
    }

    private void KillRunningAnimation(string warning)
    {
        // Completion callbacks reset this field to null, so a non-null routine here means the
        // previous animation was cut short.
        if (_activeRoutine is null)
        {
            return;
        }
        StopRegisteredRoutine();
        Debug.LogWarning(warning, LogFilter.Transition, this);
    }

    private void StopRegisteredRoutine()
    {
        StopRoutine(_activeRoutine);
        _activeRoutine = null;
    }

    private void SetStencilObjectsActive(bool active)
    {
        if (_stencilObjectScenes.Exists())
        {
            _stencilObjectScenes.GameObject.SetActive(active);
        }
        if (_stencilObjectCombat.Exists())
        {
            _stencilObjectCombat.GameObject.SetActive(active);
        }
    }
}
