using System.Numerics;
using Stagehand;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;
using Stagehand.UI.Events;
using Vesperin.Flow;
using Vesperin.Services;

namespace Vesperin.Menus;

/// <summary>
/// A strip that moves one page per swipe: at the end of a drag longer than a fifteenth of the screen's width it
/// tweens to the next or the previous page, otherwise back to the page it was on. A page is one card and the gap
/// after it. It sits beside the strip's scroll rectangle, which moves the content while the finger drags; the
/// scroll rectangle's own spring brings the content back when a swipe past either end is refused.
/// </summary>
public sealed class SwipeScrollView : Behaviour, IEndDragHandler
{
    public enum TargetEnum
    {
        World = 0,
        Level = 1,
    }

    [SerializeField]
    private ScrollRect? _scrollRect;

    [SerializeField]
    private RectTransform? _contentPanel;

    [SerializeField]
    private RectTransform? _sampleListItem;

    [SerializeField]
    private HorizontalLayoutGroup? _horizontalLayoutGroup;

    [SerializeField]
    private int _maxPages;

    [SerializeField]
    private float _tweenTime = 0.35f;

    [SerializeField]
    private Ease _tweenType = Ease.OutCubic;

    [SerializeField]
    private TargetEnum _target;

    [SerializeField]
    private AudioEvent? _moveAudioEvent;

    [SerializeField]
    private AudioEvent? _cantmoveAudioEvent;

    private Vector3 _targetPos;
    private int _currentPageIndex;
    private float _dragThreshold;

    /// <summary>A strip moved: at the end of every drag, also a short one back to the same page, and at every page move.</summary>
    public static event Action<TargetEnum>? OnMove;

    static SwipeScrollView()
    {
        Runtime.OnFreshSession(static () => OnMove = null);
    }

    public int MaxPages
    {
        get => _maxPages;
        set => _maxPages = value;
    }

    public TargetEnum Target => _target;

    public int CurrentPageIndex => _currentPageIndex;

    public Vector3 TargetPos => _targetPos;

    /// <summary>Pixels a drag must cover to turn the page.</summary>
    public float DragThreshold => _dragThreshold;

    public ScrollRect? ScrollRect => _scrollRect;

    public float CurrentPanelPosX => _contentPanel.Exists() ? _contentPanel.LocalPosition.X : 0f;

    public float ItemWidth => _sampleListItem.Exists() ? _sampleListItem.Size.X : 0f;

    public float Spacing => _horizontalLayoutGroup.Exists() ? _horizontalLayoutGroup.Spacing : 0f;

    /// <summary>The content's local x that shows the current page.</summary>
    public float PageOffset => -(ItemWidth + Spacing) * _currentPageIndex;

    protected override void Awake()
    {
        _currentPageIndex = 0;
        _targetPos = _contentPanel.Exists() ? _contentPanel.LocalPosition : Vector3.Zero;
        _dragThreshold = Screen.Width / 15;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        float dragged = eventData.Position.X - eventData.PressPosition.X;
        if (MathF.Abs(dragged) > _dragThreshold)
        {
            if (dragged > 0f)
            {
                Previous();
            }
            else
            {
                Next();
            }
        }
        else
        {
            MovePage();
        }
    }

    public void Next()
    {
        if (_currentPageIndex >= _maxPages - 1)
        {
            AudioManager.SendAudioEvent(_cantmoveAudioEvent);
            return;
        }
        _currentPageIndex++;
        _targetPos.X = PageOffset;
        MovePage();
    }

    public void Previous()
    {
        if (_currentPageIndex <= 0)
        {
            AudioManager.SendAudioEvent(_cantmoveAudioEvent);
            return;
        }
        _currentPageIndex--;
        _targetPos.X = PageOffset;
        MovePage();
    }

    /// <summary>Tweens the content to the current page, announces the move and plays the page sound.</summary>
    public void MovePage()
    {
        if (_contentPanel.Exists())
        {
            _contentPanel.TweenLocalPosition(_targetPos, _tweenTime).SetEase(_tweenType);
        }
        OnMove.SafeInvoke(_target);
        AudioManager.SendAudioEvent(_moveAudioEvent);
    }

    /// <summary>
    /// Back to the first page. The content is put there at once, so that the page shown and the page index agree for
    /// the next swipe (the strip is reset while the menu is out of sight).
    /// </summary>
    public void Reset()
    {
        _currentPageIndex = 0;
        _targetPos = Vector3.Zero;
        if (_contentPanel.Exists())
        {
            _contentPanel.KillTweens();
            _contentPanel.LocalPosition = _targetPos;
        }
    }
}
