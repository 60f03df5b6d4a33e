using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// One textured quad of a frame, in screen pixels (origin bottom-left, y up). Corners go bottom-left,
/// bottom-right, top-right, top-left; UVs are in 0..1 of the texture with v = 0 at the texture's top row.
/// </summary>
public struct DrawCommand
{
    public Texture Texture;

    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public Vector2 TopLeft;

    /// <summary>UV rectangle: (u0, v0) at the top-left of the source, (u1, v1) at its bottom-right.</summary>
    public Vector4 Uv;

    /// <summary>Multiplies the texture; straight alpha (the host premultiplies).</summary>
    public Color Tint;

    public StencilMode Stencil;

    public byte StencilRef;

    /// <summary>Clears the stencil to 0 before this quad (the start of a masked group).</summary>
    public bool ClearStencilBefore;

    /// <summary>What drew it, for tests and debugging ("Canvas/Panel/Image"); not used by hosts.</summary>
    public string? Source;
}
