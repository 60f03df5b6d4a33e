using System.Collections;
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Tweening;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Presentation;

/// <summary>
/// Closes the screen by shrinking a mask shape cut out of a black screen to nothing, and opens it by growing the
/// shape back; the detail view fades the black screen instead. Reports the end of either half through its events.
/// A mask at <see cref="DefaultScale"/> leaves the whole screen visible, at zero the screen is black.
/// <para>
/// The rig is a screen-space canvas: the three shapes are stencil masks drawn before the black screen, which is a
/// <see cref="CutoutMaskUI"/> and so shows only where no shape marked the stencil.
/// </para>
/// </summary>
public sealed class StencilTransitionCanvas : Behaviour, ITransitionDrawer
{
    public enum TransitionTypeEnum
    {
        CircleTransition = 0,
        SquareTransition = 1,
        DetailViewTransition = 2,
        VesperinHeadTransition = 3,
    }

    public delegate void TransitionCallbackEvent();

    public static readonly Vector3 DefaultScale = new(17f, 17f, 17f);

    [SerializeField]
    private GameObject? _blackScreenGO;

    /// <summary>The black screen's image; the detail view fades its colour.</summary>
    [SerializeField]
    private Image? _blackScreenImage;

    [SerializeField]
    private Transform? _circleImage;

    [SerializeField]
    private Transform? _squareImage;

    [SerializeField]
    private Transform? _headImage;

    /// <summary>The mask's progress curve when a caller gives none; linear when the scene sets none.</summary>
    [SerializeField]
    private AnimationCurve? _defaultAnimationCurve;

    /// <summary>Duration of both detail-view fades, whatever duration the caller asks for.</summary>
    [SerializeField]
    private float _fadeTime = 0.1f;

    private Transform? _currentTarget;
    private Routine? _activeRoutine;
    private Vector3 _defaultScale = DefaultScale;
    private bool _currentStateBlack;
    private TransitionCallbackEvent? _transitionCallback;

    /// <summary>Held for the scene; nothing here reads it, the canvas covers the screen whatever the camera.</summary>
    [SerializeField]
    private Camera? _camera;

    private Tween _fadeTween;

    public event Action? OnScreenTransitionToBlackFinished;

    public event Action? OnScreenTransitionToGameFinished;

    public Transform? CurrentTarget => _currentTarget;

    public bool IsAnimating => _activeRoutine is { IsRunning: true };

    public bool CurrentStateBlack => _currentStateBlack;

    public GameObject? BlackScreen => _blackScreenGO;

    public Image? BlackScreenImage => _blackScreenImage;

    public Camera? Camera => _camera;

    /// <summary>Degrees a shape turns over one half of a transition.</summary>
    public static float SpinOf(TransitionTypeEnum type) =>
        type is TransitionTypeEnum.SquareTransition or TransitionTypeEnum.VesperinHeadTransition ? 360f : 0f;

    public void SetupTransitionEffect()
    {
        _currentStateBlack = false;
        SetShapesActive(false);
        _currentTarget = _circleImage;
    }

    public void SetTargetTransform(TransitionTypeEnum type)
    {
        switch (type)
        {
            case TransitionTypeEnum.CircleTransition:
                _currentTarget = _circleImage;
                break;
            case TransitionTypeEnum.SquareTransition:
                _currentTarget = _squareImage;
                break;
            case TransitionTypeEnum.VesperinHeadTransition:
                _currentTarget = _headImage;
                break;
        }
    }

    public void ResetTransitionObjects()
    {
        _defaultScale = DefaultScale;
        if (_currentTarget.Exists())
        {
            _currentTarget.LocalScale = _defaultScale;
        }
    }

    public void SetTransitionObjects()
    {
        if (_currentTarget.Exists())
        {
            _currentTarget.LocalScale = Vector3.Zero;
        }
    }

    public void TransitionToBlack(float duration, AnimationCurve? curve, TransitionTypeEnum type)
    {
        // Reset the shape the previous transition used, so the same shape starts fully open.
        ResetTransitionObjects();
        KillRunningAnimation("Previous canvas animation was killed before it was over, starting a transition to black", warning: true);
        SetBlackScreenActive(true);
        _transitionCallback = OnTransitionToBlackFinished;
        if (type == TransitionTypeEnum.DetailViewTransition)
        {
            _activeRoutine = StartRoutine(QuickFadeIn_Routine());
            return;
        }
        SetTargetTransform(type);
        _activeRoutine = StartMaskAnimation(duration, curve ?? _defaultAnimationCurve, type, toBlack: true);
    }

    public void TransitionToGame(float duration, AnimationCurve? curve, TransitionTypeEnum type)
    {
        KillRunningAnimation("Previous canvas animation was killed before it was over, starting a transition to game", warning: true);
        _transitionCallback = OnTransitionToGameFinished;
        if (type == TransitionTypeEnum.DetailViewTransition)
        {
            _activeRoutine = StartRoutine(QuickFadeOut_Routine());
            return;
        }
        SetTargetTransform(type);
        SetTransitionObjects();
        SetBlackScreenActive(true);
        _activeRoutine = StartMaskAnimation(duration, curve ?? _defaultAnimationCurve, type, toBlack: false);
    }

    private Routine? StartMaskAnimation(float duration, AnimationCurve? curve, TransitionTypeEnum type, bool toBlack)
    {
        var shape = _currentTarget;
        if (!shape.Exists())
        {
            // Without a shape there is nothing to animate: the half completes at once rather than never.
            Debug.LogError($"No mask shape for {type}; the transition completes at once.", LogFilter.Transition, this);
            _transitionCallback?.Invoke();
            return null;
        }
        shape.GameObject.SetActive(true);
        var start = toBlack ? shape.LocalScale : Vector3.Zero;
        var end = toBlack ? Vector3.Zero : _defaultScale;
        return StartRoutine(MaskAnimation.Run(shape, duration, start, end, SpinOf(type), curve, TransitionRoutineEnding));
    }

    private void TransitionRoutineEnding(Vector3 endScale, Quaternion endRotation)
    {
        foreach (var shape in Shapes())
        {
            shape.LocalScale = endScale;
            shape.Rotation = endRotation;
        }
        _transitionCallback?.Invoke();
    }

    private IEnumerator QuickFadeIn_Routine()
    {
        SetBlackColor(Color.Clear);
        SetBlackScreenActive(true);
        FadeBlackTo(Color.Black);
        yield return new WaitForSeconds(_fadeTime);
        _transitionCallback?.Invoke();
    }

    private IEnumerator QuickFadeOut_Routine()
    {
        SetBlackColor(Color.Black);
        // Shown even when the screen was closed by another drawer, so the fade is seen rather than a cut.
        SetBlackScreenActive(true);
        FadeBlackTo(Color.Clear);
        yield return new WaitForSeconds(_fadeTime);
        SetBlackScreenActive(false);
        SetBlackColor(Color.Black);
        _transitionCallback?.Invoke();
    }

    private void FadeBlackTo(Color target)
    {
        _fadeTween.Kill();
        if (_blackScreenImage.Exists())
        {
            var image = _blackScreenImage;
            _fadeTween = Tweens.To(() => image.Color, c => image.Color = c, target, _fadeTime).SetTarget(image);
        }
    }

    private void SetBlackColor(Color color)
    {
        _fadeTween.Kill();
        if (_blackScreenImage.Exists())
        {
            _blackScreenImage.Color = color;
        }
    }

    private void OnTransitionToBlackFinished()
    {
        KillRunningAnimation("Previous canvas animation was killed before starting a transition to black", warning: false);
        OnScreenTransitionToBlackFinished.SafeInvoke();
    }

    private void OnTransitionToGameFinished()
    {
        KillRunningAnimation("Previous canvas animation was killed before starting a transition to game", warning: false);
        SetShapesActive(false);
        SetBlackScreenActive(false);
        OnScreenTransitionToGameFinished.SafeInvoke();
    }

    /// <summary>Stops the registered animation; a stopped animation never runs its completion step.</summary>
    private void KillRunningAnimation(string message, bool warning)
    {
        if (_activeRoutine is null)
        {
            return;
        }
        // A fade cut short lands on its end colour rather than staying half see-through.
        _fadeTween.Kill(complete: true);
        StopRoutine(_activeRoutine);
        _activeRoutine = null;
        if (warning)
        {
            Debug.LogWarning(message, LogFilter.Transition, this);
        }
        else
        {
            Debug.Log(message, LogFilter.Transition, this);
        }
    }

    private void SetBlackScreenActive(bool active)
    {
        if (_blackScreenGO.Exists())
        {
            _blackScreenGO.SetActive(active);
        }
    }

    private void SetShapesActive(bool active)
    {
        foreach (var shape in Shapes())
        {
            shape.GameObject.SetActive(active);
        }
    }

    private IEnumerable<Transform> Shapes()
    {
        if (_circleImage.Exists())
        {
            yield return _circleImage;
        }
        if (_squareImage.Exists())
        {
            yield return _squareImage;
        }
        if (_headImage.Exists())
        {
            yield return _headImage;
        }
    }
}
