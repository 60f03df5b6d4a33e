/*
 * Makes UI objects for tests in a fixed order: a canvas first, then rectangles or images parented
 * under its transform. Image builds on Rect, so both share the same placement defaults.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.UI;

namespace Stagehand.Tests.Rendering;

/// <summary>Small UI trees built in code.</summary>
internal static class UiTree
{
    public static Transform Canvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return go.Transform;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2? size = null, Vector2? anchoredPosition = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name);
        var rt = (RectTransform)go.Transform;
        // Parenting comes before the layout values, so those below are set relative to the final
        // parent. Left out, they give a 100×100 rectangle anchored and pivoted at the parent's
        // centre; an explicit zero size is kept, since only null takes the default.
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = anchorMax ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100f, 100f);
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var rt = Rect(parent, name, size, anchoredPosition);
        return rt.GameObject.AddComponent<Image>();
    }
}
