using System.Numerics;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>Where a UI object sits in one of the menu's layouts: its anchors, pivot, position, size and scale.</summary>
public sealed class RectPreset
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    public float Scale = 1f;

    public void ApplyTo(RectTransform p_rect)
    {
        p_rect.AnchorMin = AnchorMin;
        p_rect.AnchorMax = AnchorMax;
        p_rect.Pivot = Pivot;
        p_rect.SizeDelta = SizeDelta;
        p_rect.AnchoredPosition = AnchoredPosition;
        p_rect.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
