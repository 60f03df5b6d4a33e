using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// A piece of text in one style, an inline sprite, or a line break. <see cref="Color"/> is null for the text's
/// own colour; <see cref="Size"/> is in canvas units.
/// </summary>
internal readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color, float Size, Sprite? Sprite = null, string? SpriteName = null)
{
    public bool IsSprite => SpriteName is not null;

    public bool IsLineBreak => Text == "\n" && !IsSprite;
}
