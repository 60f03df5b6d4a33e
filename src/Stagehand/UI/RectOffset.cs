/*
 * Carries four whole-number margins as a value compared field by field, with per-axis sums that
 * LayoutGroup.GetStartOffset adds to the children's size.
 */
namespace Stagehand.UI;

/// <summary>Inner margins of a layout group, in canvas units: <c>{"Left": 10, "Right": 10, "Top": 4, "Bottom": 4}</c>.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int Left;

    public int Right;

    public int Top;

    public int Bottom;

    /// <summary>
    /// All four are ints, so swapped arguments still compile.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>
    /// With 10 and 10 this is 20: children needing 60 in a group 100 wide leave a surplus of 20.
    /// </summary>
    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;

    public readonly bool Equals(RectOffset other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset other && Equals(other);

    /// <summary>
    /// Must use the same fields as Equals, so equal margins hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public static bool operator ==(RectOffset left, RectOffset right) => left.Equals(right);

    public static bool operator !=(RectOffset left, RectOffset right) => !left.Equals(right);

    public override readonly string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
