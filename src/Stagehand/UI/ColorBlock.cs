using Stagehand.Mathematics;

namespace Stagehand.UI;

/// <summary>The tints a selectable's colour transition gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public ColorBlock()
    {
    }

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Every tint is multiplied by this (and clamped), to brighten a block as a whole.</summary>
    public float ColorMultiplier = 1f;

    /// <summary>Seconds each change of tint takes, on real time.</summary>
    public float FadeDuration = 0.1f;

    public static ColorBlock Default => new();

    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        float m = ColorMultiplier;
        return new Color(Math.Min(c.R * m, 1f), Math.Min(c.G * m, 1f), Math.Min(c.B * m, 1f), Math.Min(c.A * m, 1f));
    }
}
