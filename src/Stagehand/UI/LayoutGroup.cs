using System.Numerics;
using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Places the children of its object. A layout is worked out in two passes per axis, horizontal first: every group
/// of a branch computes its sizes (<see cref="CalculateLayoutInputHorizontal"/>, children's groups before their
/// parents'), then every group places its children (<see cref="SetLayoutHorizontal"/>, parents first); the same
/// again vertically. The children laid out are the active ones, in sibling order, that do not ignore layout.
/// <para>
/// A group lays out again when something it depends on changes: a child added, removed, moved among its siblings,
/// switched on or off or resized, its own size, or one of its settings. The new layout shows from the next UI step
/// (before the pointer is dispatched, and before the frame is drawn); <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>
/// settles it at once. Groups set the anchored position (and, when they control it, the size) of their children,
/// which are anchored to their top-left corner.
/// </para>
/// Custom layouts derive from this and override the four passes.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _rectChildren = [];
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    /// <summary>Inner margins between the group's edges and its children.</summary>
    [SerializeField]
    public RectOffset Padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value);
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    [SerializeField]
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children laid out, as of the last horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    /// <summary>The group's size as of its last layout (to notice when its own rectangle changes).</summary>
    internal Vector2 LaidOutSize { get; set; } = new(float.NaN);

    /// <summary>Collects the children to lay out. Overrides call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform child && LayoutUtility.TakesPart(child))
            {
                _rectChildren.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a new layout of this group (and of the groups above it that depend on its size).</summary>
    public void SetDirty() => UISystem.MarkLayoutOf(this);

    public float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    public float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    public float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0 (left / top) to 1 (right / bottom): where along the axis the alignment puts the children.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Where along the axis (from the left, or down from the top) children needing
    /// <paramref name="requiredSpaceWithoutPadding"/> start, given the alignment and the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="position"/> from the left (axis 0) or down from the top (axis 1), keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float position) => SetChild(rect, axis, position, null);

    /// <summary>Places a child and gives it <paramref name="size"/> along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float position, float size) => SetChild(rect, axis, position, size);

    private static void SetChild(RectTransform rect, int axis, float position, float? size)
    {
        var topLeft = new Vector2(0f, 1f);
        if (rect.AnchorMin != topLeft)
        {
            rect.AnchorMin = topLeft;
        }
        if (rect.AnchorMax != topLeft)
        {
            rect.AnchorMax = topLeft;
        }
        var sizeDelta = rect.SizeDelta;
        if (size is { } s && (axis == 0 ? sizeDelta.X : sizeDelta.Y) != s)
        {
            sizeDelta = axis == 0 ? sizeDelta with { X = s } : sizeDelta with { Y = s };
            rect.SizeDelta = sizeDelta;
        }
        float extent = axis == 0 ? sizeDelta.X : sizeDelta.Y;
        var anchored = rect.AnchoredPosition;
        float wanted = axis == 0 ? position + extent * rect.Pivot.X : -position - extent * (1f - rect.Pivot.Y);
        if ((axis == 0 ? anchored.X : anchored.Y) != wanted)
        {
            rect.AnchoredPosition = axis == 0 ? anchored with { X = wanted } : anchored with { Y = wanted };
        }
    }

    /// <summary>Sets a setting and asks for a new layout when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value) => UISystem.SetLayoutProperty(this, ref field, value);

    protected override void OnEnable()
    {
        if (Transform is not Stagehand.UI.RectTransform)
        {
            Diagnostics.Log.ErrorOnce("layout-rect:" + InstanceId, "UI", $"The {GetType().Name} on {Name} needs a UI object (a \"rect\" instead of a \"transform\"); it lays nothing out.", this);
            return;
        }
        Runtime.UI.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        // The parent's layout may have depended on this group's sizes.
        if (Transform.Parent is Stagehand.UI.RectTransform parent)
        {
            UISystem.MarkLayoutOf(parent);
        }
    }
}
