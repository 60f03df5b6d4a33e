namespace Stagehand.UI;

/// <summary>What text does below the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Every line is drawn, below the rectangle if need be.</summary>
    Overflow,

    /// <summary>Only the lines that fit entirely are drawn.</summary>
    Truncate,

    /// <summary>Only the lines that fit; the last one ends with "…" when some were cut.</summary>
    Ellipsis,
}
