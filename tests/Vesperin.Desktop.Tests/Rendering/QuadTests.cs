/*
 * Checks how a DrawCommand becomes four vertices and when two commands can go into one draw call.
 * QuadVertices.Write is given a command and a four-element array, whose positions, texture
 * coordinates and colours are then read back. BatchKey.Of takes the state of one command, and
 * Breaks tells whether the next one needs a new batch. The tests share two textures and the
 * Command helper, and change nothing in them.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Stagehand.Desktop.Rendering;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Texture = Stagehand.Rendering.Texture;

namespace Vesperin.Desktop.Tests.Rendering;

public class QuadTests
{
    /// <summary>
    /// Two textures of equal size, so what tells them apart for batching is which texture they are
    /// and not their dimensions.
    /// </summary>
    private static readonly Texture _a = new(1, 1, "a");
    private static readonly Texture _b = new(1, 1, "b");

    /// <summary>
    /// A 100 by 50 quad whose corners and UV bounds all differ, so a swapped corner or a flipped
    /// axis shows. Uv holds left, top, right and bottom in that order.
    /// </summary>
    private static DrawCommand Command(Texture texture, StencilMode stencil = StencilMode.None, byte reference = 0, bool clear = false) => new()
    {
        Texture = texture,
        BottomLeft = new Vector2(10, 20),
        BottomRight = new Vector2(110, 20),
        TopRight = new Vector2(110, 70),
        TopLeft = new Vector2(10, 70),
        Uv = new Vector4(0.25f, 0.5f, 0.75f, 1f),
        Tint = Color.White,
        Stencil = stencil,
        StencilRef = reference,
        ClearStencilBefore = clear,
    };

    [Fact]
    public void Corners_keep_their_screen_positions_and_take_the_uv_rectangle_with_v_zero_at_the_top()
    {
        var vertices = new VertexPositionColorTexture[4];
        QuadVertices.Write(Command(_a), vertices);

        // Vertices come in the order bottom left, bottom right, top right, top left. Screen y
        // grows upwards while v grows downwards, so the lower corners take v 1 and the upper ones
        // 0.5.
        var expected = new (float X, float Y, float U, float V)[]
        {
            (10, 20, 0.25f, 1f),   // bottom-left takes the bottom of the source
            (110, 20, 0.75f, 1f),
            (110, 70, 0.75f, 0.5f),
            (10, 70, 0.25f, 0.5f), // top-left takes the top of the source
        };
        for (int i = 0; i < 4; i++)
        {
            var v = vertices[i];
            Assert.Equal(expected[i], (v.Position.X, v.Position.Y, v.TextureCoordinate.X, v.TextureCoordinate.Y));
        }
    }

    /// <summary>
    /// Channels are clamped to 0..1 before they are multiplied by alpha. Red 2 at alpha 0.5 becomes
    /// 1 × 0.5 × 255 = 127.5, rounded to 128; multiplying first would give 255.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 255, 0, 0, 255)]
    [InlineData(1f, 0f, 0f, 0.5f, 128, 0, 0, 128)]
    [InlineData(1f, 1f, 1f, 0f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)]
    [InlineData(2f, 0f, 0f, 0.5f, 128, 0, 0, 128)]
    public void Tints_are_premultiplied_and_clamped(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var vertices = new VertexPositionColorTexture[4];
        var command = Command(_a) with { Tint = new Color(r, g, b, a) };
        QuadVertices.Write(command, vertices);

        var c = vertices[0].Color;
        Assert.Equal((er, eg, eb, ea), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
        Assert.All(vertices, v => Assert.Equal(c, v.Color));
    }

    /// <summary>
    /// Premultiplying a clear tint would give all zeros, so for StencilMode.Write the vertices are
    /// plain white whatever the tint is.
    /// </summary>
    [Fact]
    public void A_stencil_write_ignores_its_tint_so_a_transparent_mask_still_masks()
    {
        var vertices = new VertexPositionColorTexture[4];
        QuadVertices.Write(Command(_a, StencilMode.Write, 1) with { Tint = Color.Clear }, vertices);
        Assert.All(vertices, v => Assert.Equal(Microsoft.Xna.Framework.Color.White, v.Color));
    }

    /// <summary>
    /// The pair is ordered: the key comes from the first command and is asked about the second.
    /// That is why a stencil clear on the second breaks the batch although texture and mode agree,
    /// and why the reference counts only once a stencil mode is set.
    /// </summary>
    public static TheoryData<string, DrawCommand, DrawCommand, bool> Neighbours => new()
    {
        { "same texture, no stencil", Command(_a), Command(_a), false },
        { "another texture", Command(_a), Command(_b), true },
        { "stencil reference is ignored without a stencil test", Command(_a, StencilMode.None, 1), Command(_a, StencilMode.None, 2), false },
        { "another stencil mode", Command(_a), Command(_a, StencilMode.NotEqual, 1), true },
        { "another stencil reference", Command(_a, StencilMode.Equal, 1), Command(_a, StencilMode.Equal, 2), true },
        { "same mask state", Command(_a, StencilMode.Write, 3), Command(_a, StencilMode.Write, 3), false },
        { "the stencil is cleared before the next", Command(_a), Command(_a, clear: true), true },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbouring_quads_share_a_draw_call_only_when_texture_and_stencil_state_match(string why, DrawCommand first, DrawCommand next, bool breaks)
    {
        Assert.True(BatchKey.Of(first).Breaks(next) == breaks, why);
    }
}
