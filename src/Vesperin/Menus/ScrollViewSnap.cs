using Stagehand.Core;
using Stagehand.Timing;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>
/// A freely scrolling strip that, once its scroll rectangle has slowed below a threshold, pulls the content onto the
/// nearest item with a speed that keeps growing until it arrives.
/// </summary>
public sealed class ScrollViewSnap : Behaviour
{
    [SerializeField]
    private ScrollRect? _scrollRect;

    [SerializeField]
    private RectTransform? _contentPanel;

    [SerializeField]
    private RectTransform? _sampleListItem;

    [SerializeField]
    private HorizontalLayoutGroup? _horizontalLayoutGroup;

    /// <summary>Authored; not written.</summary>
    [SerializeField]
    private Text? _selectionName;

    [SerializeField]
    private int _snapThreshold = 200;

    [SerializeField]
    private float _snapForce = 100f;

    [SerializeField]
    private float _snapSpeed;

    private bool _isSnapped;
    private float _itemWidth;
    private float _spacing;

    public float CurrentPanelPosX => _contentPanel.Exists() ? _contentPanel.LocalPosition.X : 0f;

    public bool IsSnapped => _isSnapped;

    public Text? SelectionName => _selectionName;

    /// <summary>The item the content is nearest to (halves go to the even one).</summary>
    public int NearestIndex => (int)MathF.Round(-CurrentPanelPosX / (_itemWidth + _spacing), MidpointRounding.ToEven);

    protected override void Start()
    {
        _itemWidth = _sampleListItem.Exists() ? _sampleListItem.Size.X : 0f;
        _spacing = _horizontalLayoutGroup.Exists() ? _horizontalLayoutGroup.Spacing : 0f;
        _isSnapped = false;
    }

    protected override void Update()
    {
        if (!_scrollRect.Exists() || !_contentPanel.Exists() || _itemWidth + _spacing == 0f)
        {
            return;
        }
        int nearest = NearestIndex;
        float speed = _scrollRect.Velocity.Length();
        if (speed < _snapThreshold && !_isSnapped)
        {
            _scrollRect.Velocity = default;
            _snapSpeed += _snapForce * Time.DeltaTime;
            float target = -(_itemWidth + _spacing) * nearest;
            var position = _contentPanel.LocalPosition;
            float x = MathF.Abs(target - position.X) < _snapSpeed ? target : position.X + MathF.Sign(target - position.X) * _snapSpeed;
            _contentPanel.LocalPosition = position with { X = x };
            if (x == target)
            {
                _isSnapped = true;
            }
        }
        if (speed > _snapThreshold)
        {
            _isSnapped = false;
            _snapSpeed = 0f;
        }
    }
}
