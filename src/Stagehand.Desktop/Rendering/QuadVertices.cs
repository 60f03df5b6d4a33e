using Microsoft.Xna.Framework.Graphics;
using Stagehand.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Stagehand.Desktop.Rendering;

/// <summary>The four vertices of a draw command, in the order bottom-left, bottom-right, top-right, top-left.</summary>
internal static class QuadVertices
{
    /// <summary>Two triangles per quad over those four corners.</summary>
    public static ReadOnlySpan<short> Pattern => [0, 1, 2, 0, 2, 3];

    public static void Write(in DrawCommand c, Span<VertexPositionColorTexture> four)
    {
        // A stencil write is decided by the texture's alpha alone; its tint never reaches the screen.
        var color = c.Stencil == StencilMode.Write ? XnaColor.White : Premultiply(c.Tint);
        float u0 = c.Uv.X, v0 = c.Uv.Y, u1 = c.Uv.Z, v1 = c.Uv.W;
        four[0] = new VertexPositionColorTexture(new XnaVector3(c.BottomLeft.X, c.BottomLeft.Y, 0f), color, new XnaVector2(u0, v1));
        four[1] = new VertexPositionColorTexture(new XnaVector3(c.BottomRight.X, c.BottomRight.Y, 0f), color, new XnaVector2(u1, v1));
        four[2] = new VertexPositionColorTexture(new XnaVector3(c.TopRight.X, c.TopRight.Y, 0f), color, new XnaVector2(u1, v0));
        four[3] = new VertexPositionColorTexture(new XnaVector3(c.TopLeft.X, c.TopLeft.Y, 0f), color, new XnaVector2(u0, v0));
    }

    /// <summary>Tints are straight alpha; textures and blending are premultiplied.</summary>
    public static XnaColor Premultiply(Stagehand.Mathematics.Color tint)
    {
        float a = Math.Clamp(tint.A, 0f, 1f);
        return new XnaColor(ToByte(Math.Clamp(tint.R, 0f, 1f) * a), ToByte(Math.Clamp(tint.G, 0f, 1f) * a), ToByte(Math.Clamp(tint.B, 0f, 1f) * a), ToByte(a));
    }

    // Rounded like the textures' own premultiplication, so a tinted white texel matches a texel of that colour.
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
