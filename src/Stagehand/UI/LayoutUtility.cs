namespace Stagehand.UI;

/// <summary>
/// The sizes a layout group reads from a child, along an axis (0 horizontal, 1 vertical): what its
/// <see cref="LayoutElement"/> says, else what its own layout group computed, else nothing (0).
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        Read(rect, axis, static (e, a) => a == 0 ? e.MinWidth : e.MinHeight, static (g, a) => a == 0 ? g.MinWidth : g.MinHeight);

    /// <summary>Never less than the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis),
            Read(rect, axis, static (e, a) => a == 0 ? e.PreferredWidth : e.PreferredHeight, static (g, a) => a == 0 ? g.PreferredWidth : g.PreferredHeight));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        Read(rect, axis, static (e, a) => a == 0 ? e.FlexibleWidth : e.FlexibleHeight, static (g, a) => a == 0 ? g.FlexibleWidth : g.FlexibleHeight);

    /// <summary>Whether the object takes part in its parent's layout.</summary>
    public static bool TakesPart(RectTransform rect) =>
        rect.GameObject.ActiveInHierarchy && rect.GameObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Read(RectTransform rect, int axis, Func<LayoutElement, int, float> fromElement, Func<LayoutGroup, int, float> fromGroup)
    {
        var go = rect.GameObject;
        if (go.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element && fromElement(element, axis) is var own and >= 0f)
        {
            return own;
        }
        return go.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group ? fromGroup(group, axis) : 0f;
    }
}
