namespace Stagehand.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle (or fitted inside it, keeping its aspect).</summary>
    Simple,

    /// <summary>Nine parts: corners at their own size, edges and centre stretched (the sprite's border).</summary>
    Sliced,
}
