using System.Numerics;
using Stagehand;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.UI;
using Stagehand.UI.Events;

namespace Vesperin.Menus;

/// <summary>
/// Lays the main menu out for the window's shape: a wide layout side by side and a tall one stacked, each authored
/// for its own design size. The layout that can be drawn larger is chosen, and the canvas is scaled so that its
/// design size fits the window whole, whatever the window's shape; what sits at the edges moves out with the extra
/// room. The layout is worked out again whenever the window changes size.
/// </summary>
public sealed class MenuLayout_UI : Behaviour, IContentCheck
{
    [SerializeField]
    private CanvasScaler? _scaler;

    [SerializeField]
    private Vector2 _landscapeSize = new(1920f, 1080f);

    [SerializeField]
    private Vector2 _portraitSize = new(1080f, 1920f);

    [SerializeField]
    private List<LayoutTarget?> _targets = [];

    /// <summary>Calls made after a layout is applied (a grid to refresh, for one).</summary>
    [SerializeField]
    private List<PersistentCall> _onLayoutChanged = [];

    private int _width = -1;
    private int _height = -1;
    private bool _portrait;

    public bool IsPortrait => _portrait;

    protected override void Start()
    {
        Apply(force: true);
    }

    protected override void OnEnable()
    {
        _width = -1;
        _height = -1;
    }

    protected override void LateUpdate()
    {
        Apply(force: false);
    }

    /// <summary>Whether a window of this size takes the tall layout: the one that fits it at the larger scale wins, the wide one on a tie.</summary>
    public bool PrefersPortrait(int p_width, int p_height) =>
        FitScale(p_width, p_height, _portraitSize) > FitScale(p_width, p_height, _landscapeSize);

    private static float FitScale(int p_width, int p_height, Vector2 p_design) =>
        p_design.X <= 0f || p_design.Y <= 0f ? 0f : MathF.Min(p_width / p_design.X, p_height / p_design.Y);

    private void Apply(bool force)
    {
        int width = Screen.Width, height = Screen.Height;
        if (!force && width == _width && height == _height)
        {
            return;
        }
        _width = width;
        _height = height;
        bool portrait = PrefersPortrait(width, height);
        var design = portrait ? _portraitSize : _landscapeSize;
        if (_scaler.Exists())
        {
            _scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            _scaler.ReferenceResolution = design;
            // Scale by the side that limits: the design fits whole and the other side gets the extra room.
            _scaler.MatchWidthOrHeight = width * design.Y > height * design.X ? 1f : 0f;
        }
        if (!force && portrait == _portrait)
        {
            return;
        }
        _portrait = portrait;
        foreach (var target in _targets)
        {
            if (target?.Target is { } rect && rect.Exists())
            {
                (portrait ? target.Portrait : target.Landscape).ApplyTo(rect);
            }
        }
        PersistentCall.InvokeAll(_onLayoutChanged, this);
    }

    void IContentCheck.CheckContent(Action<string, string> report) =>
        PersistentCall.CheckAll(_onLayoutChanged, nameof(_onLayoutChanged), null, report);
}
