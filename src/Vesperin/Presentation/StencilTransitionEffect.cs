using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Presentation;

/// <summary>
/// Closes the screen in front of the camera: a stencil shape cut out of a background quad shrinks to nothing.
/// The transition manager uses it for generic requests and always opens the screen again through the canvas.
/// <para>
/// The rig sits just past the camera's near plane and follows the camera: the background is a one-unit quad
/// stretched over the view at that distance (for an orthographic camera the view is 2 × its size high whatever the
/// distance, for a perspective one 2 × distance × tan(half the field of view)), and the stencil shapes are
/// one-unit sprites that mark the stencil, fully open at three view widths.
/// </para>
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

    /// <summary>The camera the effect sits in front of; the main camera when the scene names none.</summary>
    [SerializeField]
    private Camera? _camera;

    /// <summary>The mask's progress curve when a caller gives none; linear when the scene sets none.</summary>
    [SerializeField]
    private AnimationCurve? _defaultAnimationCurve;

    /// <summary>A one-unit quad stretched over the camera's view.</summary>
    [SerializeField]
    private Transform? _background;

    [SerializeField]
    private Transform? _stencilObjectScenes;

    [SerializeField]
    private Transform? _stencilObjectCombat;

    private Transform? _currentStencilObject;
    private Routine? _activeRoutine;
    private Vector3 _defaultScale = Vector3.One;
    private bool _currentStateBlack;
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

    /// <summary>Distance in front of the camera the rig is placed at: just past the near plane.</summary>
    public const float NearPlaneMargin = 0.05f;

    public Transform? Background => _background;

    /// <summary>The camera the rig is fitted to, if there is one.</summary>
    public Camera? CameraInUse => _camera.Exists() ? _camera : Camera.Main;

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
        ResetTransitionObjects();
    }

    /// <summary>Fits the rig to the camera: background over the whole view, the shape in front, its open scale three view widths.</summary>
    public void ResetTransitionObjects()
    {
        if (!FitToCamera(out float dist, out float width))
        {
            return;
        }
        if (_currentStencilObject.Exists())
        {
            _currentStencilObject.LocalPosition = new Vector3(0f, 0f, dist);
        }
        _defaultScale = new Vector3(3f * width, 3f * width, dist);
    }

    /// <summary>Keeps the rig on the camera, which may move or change its view while the screen is closed.</summary>
    protected override void LateUpdate()
    {
        FitToCamera(out _, out _);
    }

    private bool FitToCamera(out float dist, out float width)
    {
        dist = 0f;
        width = 0f;
        var camera = CameraInUse;
        if (!camera.Exists())
        {
            Debug.LogWarningOnce("stencil-effect-camera", "The transition effect has no camera to sit in front of.", LogFilter.Transition, this);
            return false;
        }
        Transform.Position = camera.Transform.Position;
        Transform.Rotation = camera.Transform.Rotation;
        dist = camera.NearClipPlane + NearPlaneMargin;
        float height = 2f * camera.HalfHeightAt(dist);
        width = height * camera.Aspect;
        if (_background.Exists())
        {
            _background.LocalPosition = new Vector3(0f, 0f, dist);
            _background.LocalScale = new Vector3(width, height, 1f);
        }
        return true;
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
            _transitionCallback?.Invoke();
            return null;
        }
        // The screen always reopens through the canvas, so after a first close the shape is left at zero; closing
        // from zero would cut straight to black, so a closed shape starts again fully open.
        var start = !toBlack ? Vector3.Zero : shape.LocalScale == Vector3.Zero ? _defaultScale : shape.LocalScale;
        var end = toBlack ? Vector3.Zero : _defaultScale;
        return StartRoutine(MaskAnimation.Run(shape, duration, start, end, SpinOf(type), curve, TransitionRoutineEnding));
    }

    private void TransitionRoutineEnding(Vector3 endScale, Quaternion endRotation)
    {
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
        StopRegisteredRoutine();
        OnScreenTransitionToBlackFinished.SafeInvoke();
    }

    private void OnTransitionToGameFinished()
    {
        StopRegisteredRoutine();
        GameObject.SetActive(false);
        OnScreenTransitionToGameFinished.SafeInvoke();
    }

    private void KillRunningAnimation(string warning)
    {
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
