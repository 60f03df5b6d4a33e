using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>One object the menu's layout moves, with its place in the wide and in the tall layout.</summary>
public sealed class LayoutTarget
{
    public RectTransform? Target;

    public RectPreset Landscape = new();

    public RectPreset Portrait = new();
}
