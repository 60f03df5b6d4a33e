namespace Vesperin.Development;

/// <summary>The pictures a <see cref="TestPattern"/> quad can show.</summary>
public enum PatternImage
{
    /// <summary>Plain white: the quad shows its tint.</summary>
    Solid,

    /// <summary>An opaque disc on a transparent square: a mask shape with a hard edge.</summary>
    Disc,

    /// <summary>Red top-left, green top-right, blue bottom-left, yellow bottom-right: shows the image is not flipped.</summary>
    Quadrants,

    /// <summary>Red until frame <see cref="TestPattern.ChangeFrame"/>, green after: shows changed pixels reach the screen.</summary>
    Changing,
}
