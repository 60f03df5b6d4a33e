using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Vesperin.Development;

/// <summary>One quad of a <see cref="TestPattern"/>, placed in fractions of the screen so it follows the window's size.</summary>
public sealed class PatternQuad
{
    /// <summary>x, y, width, height in 0..1 of the screen, origin bottom-left.</summary>
    public Rect Area = new(0f, 0f, 1f, 1f);

    /// <summary>Degrees counter-clockwise about the area's centre.</summary>
    public float Rotation;

    public Color Tint = Color.White;

    public PatternImage Image;

    /// <summary>Part of the image shown: (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public Vector4 Uv = new(0f, 0f, 1f, 1f);

    public StencilMode Stencil;

    public int StencilRef = 1;

    public bool ClearStencilBefore;

    /// <summary>Centred on the pointer instead of at the area's position (the area still gives the size).</summary>
    public bool AtPointer;

    /// <summary>Drawn only while the left button (or a scripted press) is down.</summary>
    public bool WhilePressed;

    /// <summary>Splits the area into a grid of this many quads a side (a load for timing batching).</summary>
    public int Grid = 1;
}
