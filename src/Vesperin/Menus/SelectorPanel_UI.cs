using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>
/// A panel of the selection screen that fades in and out on its canvas group. It accepts touches only once its show
/// has faded in, and until its hide has faded out. Fades are not cancelled by a later request: a show started while
/// a hide still fades runs beside it, and the one that ends last decides.
/// </summary>
public abstract class SelectorPanel_UI : Behaviour
{
    public const float FadeSeconds = 0.2f;
    public const float HideDelaySeconds = 0.1f;

    [SerializeField]
    protected CanvasGroup? _canvasGroup;

    [SerializeField]
    protected SwipeScrollView? _swipeScrollView;

    public CanvasGroup? CanvasGroup => _canvasGroup;

    public SwipeScrollView? SwipeScrollView => _swipeScrollView;

    /// <summary>Seconds before a show starts to fade in.</summary>
    protected abstract float ShowDelaySeconds { get; }

    public void Show(bool p_instant)
    {
        if (!_canvasGroup.Exists())
        {
            return;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            _canvasGroup.Alpha = 0f;
            GameObject.SetActive(true);
        }
        if (p_instant)
        {
            _canvasGroup.Alpha = 1f;
            Enable();
            return;
        }
        _canvasGroup.TweenAlpha(1f, FadeSeconds).SetDelay(ShowDelaySeconds).OnComplete(Enable);
    }

    /// <summary>Fades the panel out; its object stays active.</summary>
    public void Hide(bool p_instant)
    {
        if (!_canvasGroup.Exists())
        {
            return;
        }
        if (GameObject.ActiveInHierarchy)
        {
            _canvasGroup.Alpha = 1f;
        }
        if (p_instant)
        {
            _canvasGroup.Alpha = 0f;
            Disable();
            return;
        }
        _canvasGroup.TweenAlpha(0f, FadeSeconds).SetDelay(HideDelaySeconds).OnComplete(Disable);
    }

    public void Enable()
    {
        if (_canvasGroup.Exists())
        {
            _canvasGroup.BlocksRaycasts = true;
            _canvasGroup.Interactable = true;
        }
    }

    public void Disable()
    {
        if (_canvasGroup.Exists())
        {
            _canvasGroup.BlocksRaycasts = false;
            _canvasGroup.Interactable = false;
        }
    }
}
