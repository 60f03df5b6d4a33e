namespace Stagehand.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break between words (and inside a word longer than the whole width).</summary>
    Wrap,

    /// <summary>Lines run on past the edge; only line breaks in the text start new lines.</summary>
    Overflow,
}
