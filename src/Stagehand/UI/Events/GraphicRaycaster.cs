using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.UI.Events;

/// <summary>
/// Finds the graphics of its canvas under a screen point. It sits on the object of a <see cref="Canvas"/> and
/// answers for the graphics whose nearest canvas that is. A graphic is hit when the point is inside its rectangle,
/// its <see cref="Graphic.RaycastTarget"/> is on, it is drawn (active and enabled, the first enabled graphic of its
/// object, inside the rectangle of every mask above it) and every canvas group above it blocks raycasts. Alpha
/// does not matter: an invisible image still catches the pointer, and a faded-out panel must stop blocking
/// raycasts to let it through.
/// </summary>
public class GraphicRaycaster : Behaviour
{
    private readonly List<(GameObject Hit, int Depth)> _hits = [];
    private Canvas? _canvas;

    /// <summary>The canvas on this object.</summary>
    public Canvas? Canvas => _canvas is { IsDestroyed: false } ? _canvas : _canvas = GetComponent<Canvas>();

    /// <summary>
    /// Appends the hits under <paramref name="eventData"/>'s position to <paramref name="resultAppendList"/>,
    /// top-most (drawn last) first.
    /// </summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (!IsActiveAndEnabled || Canvas is not { IsActiveAndEnabled: true } canvas)
        {
            return;
        }
        var root = canvas.RootCanvas;
        if (root.RectTransform is not { } rootRect)
        {
            return;
        }
        var point = eventData.Position;
        int depth = 0;
        _hits.Clear();
        // From the root canvas, so depths count everything drawn before, as the canvas pass draws it.
        Walk(rootRect, rootRect.LayoutUpwards(), root, blocks: true, clipped: false, point, ref depth);
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            resultAppendList.Add(new RaycastResult
            {
                GameObject = _hits[i].Hit,
                Module = this,
                Depth = _hits[i].Depth,
                SortingOrder = root.SortingOrder,
                CanvasId = root.InstanceId,
                ScreenPosition = point,
                Index = resultAppendList.Count,
            });
        }
        _hits.Clear();
    }

    private void Walk(RectTransform node, Rect rect, Canvas nearest, bool blocks, bool clipped, Vector2 point, ref int depth)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        bool masks = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case Mask { IsActiveAndEnabled: true }:
                    masks = true;
                    break;
                case Canvas { IsActiveAndEnabled: true } inner when node != nearest.Transform:
                    nearest = inner;
                    break;
            }
        }
        if (graphic is not null)
        {
            depth++;
            bool inside = Contains(node, rect, point);
            if (inside && !clipped && blocks && graphic.RaycastTarget && nearest == Canvas)
            {
                _hits.Add((go, depth));
            }
            if (masks)
            {
                // Only the mask's rectangle shows its children, so only there can they be hit.
                clipped |= !inside;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Walk(child, child.ApplyLayout(rect), nearest, blocks, clipped, point, ref depth);
            }
        }
    }

    /// <summary>Whether a screen point falls inside a UI object's rectangle (in its own, possibly rotated, space).</summary>
    internal static bool Contains(RectTransform node, Rect rect, Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(node.LocalToWorldMatrix, out var toLocal))
        {
            // Scaled to nothing: it covers no point.
            return false;
        }
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        return local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax;
    }

    protected override void OnEnable() => Runtime.UI.Register(this);

    protected override void OnDisable() => Runtime.UI.Unregister(this);
}
