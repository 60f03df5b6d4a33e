using System.Numerics;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position and a size delta, in canvas units.
/// <para>
/// The rectangle drives the ordinary transform: the local x/y position is the pivot's place in the parent's
/// rectangle, kept up to date when the anchors, pivot, anchored position or the parent's size change. Moving the
/// transform directly (a tween, a drag that sets <see cref="Transform.Position"/>) is taken over into the anchored
/// position, so both ways of placing a UI object agree. On a screen-space canvas world units are screen pixels.
/// Authored rects place objects with <c>anchoredPosition</c>; a rect's <c>position</c> only gives its z.
/// </para>
/// </summary>
public class RectTransform : Transform, IDocumentRect
{
    private static readonly string[] _documentKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What the last layout wrote, to tell our own writes from someone else's.
    private Vector2 _lastLocalXY;
    private Vector2 _lastAnchorReference;
    private bool _laidOut;

    [SerializeField]
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            bool resized = _anchorMin != value;
            _anchorMin = value;
            LayoutInputChanged();
            if (resized)
            {
                LayoutsDependOnThis();
            }
        }
    }

    [SerializeField]
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            bool resized = _anchorMax != value;
            _anchorMax = value;
            LayoutInputChanged();
            if (resized)
            {
                LayoutsDependOnThis();
            }
        }
    }

    [SerializeField]
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            LayoutInputChanged();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    [SerializeField]
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeOverExternalMove();
            return _anchoredPosition;
        }
        set
        {
            TakeOverExternalMove();
            _anchoredPosition = value;
            LayoutInputChanged();
        }
    }

    /// <summary>The size beyond what the anchors span (the whole size when both anchors are the same point).</summary>
    [SerializeField]
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            bool resized = _sizeDelta != value;
            _sizeDelta = value;
            LayoutInputChanged();
            if (resized)
            {
                LayoutsDependOnThis();
            }
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The size in its own units: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size => SizeIn(ParentRect());

    /// <summary>The rectangle in its own space: the pivot is at the origin.</summary>
    public Rect Rect => RectIn(ParentRect());

    /// <summary>Sets the size along one axis whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect().Size;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var rect = LayoutUpwards();
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), m);
    }

    /// <summary>The axis-aligned world rectangle around the corners (screen pixels on a screen-space canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            return CornerBounds.Of(corners);
        }
    }

    internal override bool IsRect => true;

    IReadOnlyList<string> IDocumentRect.RectKeys => _documentKeys;

    void IDocumentRect.SetRectKey(string key, Vector2 value)
    {
        switch (key)
        {
            case "anchorMin": AnchorMin = value; break;
            case "anchorMax": AnchorMax = value; break;
            case "pivot": Pivot = value; break;
            case "anchoredPosition": AnchoredPosition = value; break;
            case "sizeDelta": SizeDelta = value; break;
            default: throw new ArgumentException($"'{key}' is not a rect key.", nameof(key));
        }
    }

    /// <summary>Set while a root canvas places this transform itself (it fills the screen).</summary>
    internal bool DrivenByCanvas { get; set; }

    /// <summary>A root canvas sets its own size (the screen in canvas units) and a centred pivot.</summary>
    internal void SetDrivenSize(Vector2 size)
    {
        if (_sizeDelta == size && _pivot == new Vector2(0.5f, 0.5f))
        {
            return;
        }
        _sizeDelta = size;
        _pivot = new Vector2(0.5f, 0.5f);
        MarkChanged();
    }

    internal Vector2 SizeIn(Rect parentRect) => parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;

    internal Rect RectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Places the local x/y from the anchors within <paramref name="parentRect"/>; returns this object's rectangle.
    /// Called top-down every frame by the canvas pass, and whenever a layout input changes.
    /// </summary>
    internal Rect ApplyLayout(Rect parentRect)
    {
        if (DrivenByCanvas)
        {
            return RectIn(default);
        }
        TakeOverExternalMove();
        var anchorReference = parentRect.Min + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var xy = anchorReference + _anchoredPosition;
        _laidOut = true;
        _lastAnchorReference = anchorReference;
        _lastLocalXY = xy;
        var local = LocalPosition;
        if (xy.X != local.X || xy.Y != local.Y)
        {
            LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
        }
        return RectIn(parentRect);
    }

    /// <summary>The rectangle the last layout gave this object inside <paramref name="parentRect"/>, placing nothing.</summary>
    internal Rect LaidOutRect(Rect parentRect) => DrivenByCanvas ? RectIn(default) : RectIn(parentRect);

    /// <summary>Lays out the ancestors first, then this one; returns this object's rectangle.</summary>
    internal Rect LayoutUpwards()
    {
        if (Parent is RectTransform parent)
        {
            return ApplyLayout(parent.LayoutUpwards());
        }
        DriveIfRootCanvas();
        return ApplyLayout(default);
    }

    /// <summary>A child came, went or moved among its siblings: a layout group here places them again.</summary>
    protected override void OnChildrenChanged() => LayoutsDependOnThis();

    /// <summary>Switched on or off: the layout group of the parent places its children again.</summary>
    internal override void OnOwnerActivated() => LayoutsDependOnThis();

    internal override void OnOwnerDeactivated() => LayoutsDependOnThis();

    // Objects still being built from content are laid out when they wake.
    private void LayoutsDependOnThis() => UISystem.MarkLayoutOf(this);

    protected override void OnParentChanged()
    {
        if (_laidOut && !DrivenByCanvas)
        {
            // The hierarchy code has already placed the local position (kept the world pose, or the local one):
            // keep that placement by expressing it against the new parent's anchors.
            var parentRect = ParentRect();
            var anchorReference = parentRect.Min + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            var local = LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - anchorReference;
            _lastAnchorReference = anchorReference;
            _lastLocalXY = new Vector2(local.X, local.Y);
        }
        else
        {
            // A copy of a template arrives never laid out, its children neither.
            LayOutBranch(this, ApplyLayout(ParentRect()));
        }
    }

    /// <summary>Lays out everything below <paramref name="node"/>, whose own rectangle is <paramref name="rect"/>.</summary>
    internal static void LayOutBranch(RectTransform node, Rect rect)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                LayOutBranch(child, child.ApplyLayout(rect));
            }
        }
    }

    private Rect ParentRect()
    {
        if (Parent is RectTransform parent)
        {
            return parent.RectIn(parent.ParentRect());
        }
        DriveIfRootCanvas();
        return default;
    }

    private void DriveIfRootCanvas()
    {
        if (IsAttached && GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.DriveRootTransform();
        }
    }

    /// <summary>Someone moved the transform itself since the last layout: that move becomes the anchored position.</summary>
    private void TakeOverExternalMove()
    {
        if (!_laidOut || DrivenByCanvas)
        {
            return;
        }
        var local = LocalPosition;
        if (local.X != _lastLocalXY.X || local.Y != _lastLocalXY.Y)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - _lastAnchorReference;
            _lastLocalXY = new Vector2(local.X, local.Y);
        }
    }

    private void LayoutInputChanged()
    {
        MarkChanged();
        // Objects still being built from content are laid out when their canvas wakes; until then the parent may
        // not have its final size.
        if (_laidOut || IsAttached && GameObject.Scene is not null)
        {
            ApplyLayout(ParentRect());
        }
    }
}
