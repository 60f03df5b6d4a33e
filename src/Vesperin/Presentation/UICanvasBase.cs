using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Vesperin.Presentation;

/// <summary>
/// Base of the game's UI canvases: a canvas group that fades in and out on unscaled time (so a paused game does not
/// hold a fade), with hooks for set-up and event registration. A canvas counts as hidden from the start of its
/// fade-out: <see cref="IsShown"/> follows the last show or hide, not the alpha.
/// </summary>
public class UICanvasBase : Behaviour
{
    [SerializeField]
    protected CanvasGroup? _canvasGroup;

    [SerializeField]
    protected bool _startVisible = true;

    [SerializeField]
    protected float _fadeInTime = 0.5f;

    [SerializeField]
    protected float _fadeOutTime = 1f;

    protected Tween _fadeTween;

    protected bool _isShown;

    public CanvasGroup? MainCanvas => _canvasGroup;

    public bool IsShown
    {
        get => _isShown;
        set => _isShown = value;
    }

    public bool StartVisible => _startVisible;

    public virtual void InitializeCanvas()
    {
    }

    public virtual void DeinitializeCanvas()
    {
    }

    public virtual void RegisterCallbacks()
    {
    }

    public virtual void UnRegisterCallbacks()
    {
    }

    public virtual void SetupCanvas()
    {
        if (_startVisible)
        {
            ShowCanvas();
        }
        else
        {
            HideCanvas();
        }
    }

    /// <summary>Fades in from wherever the alpha stands, taking input at once.</summary>
    public virtual void ShowCanvas()
    {
        _isShown = true;
        Fade(1f, _fadeInTime, true);
    }

    /// <summary>Fades out, letting input through at once.</summary>
    public virtual void HideCanvas()
    {
        _isShown = false;
        Fade(0f, _fadeOutTime, false);
    }

    public void KillCurrentTween()
    {
        if (_fadeTween.IsActive)
        {
            _fadeTween.Kill();
        }
        _fadeTween = default;
    }

    private void Fade(float p_alpha, float p_duration, bool p_takesInput)
    {
        KillCurrentTween();
        if (!_canvasGroup.Exists())
        {
            return;
        }
        _fadeTween = _canvasGroup.TweenAlpha(p_alpha, p_duration).SetUpdate(true);
        _canvasGroup.Interactable = p_takesInput;
        _canvasGroup.BlocksRaycasts = p_takesInput;
    }
}
