/*
 * Checks what UI graphics put in the draw list: the bounds, texture coordinates, tint and number
 * of quads for sliced, aspect-fitted, plain, grouped and raw images. Each test builds a small
 * canvas tree, runs a frame through the render kit and then looks up the commands by object name.
 * A change made after a frame shows up only once another frame has run, so the tests call Frame
 * again before asserting a second time. Elements are centred in a 1000 by 1000 view unless placed
 * otherwise, which is where the expected edges come from.
 */
using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Tests.Rendering;
using Stagehand.UI;

namespace Stagehand.Tests.UI;

public class GraphicTests
{
    // 100×100 px with a 20 px border all round (20 canvas units at 100 pixels per unit).
    private static Sprite Framed()
    {
        var texture = new Texture(100, 100, "framed");
        return Sprite.Create(texture, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(20, 20, 20, 20));
    }

    [Fact]
    public void A_sliced_image_is_nine_quads_with_corners_at_their_own_size()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var image = UiTree.Image(canvas, "Panel", new Vector2(300, 200));
        image.Sprite = Framed();
        image.Type = ImageType.Sliced;
        kit.Frame();
        var quads = kit.CommandsFrom("Panel");
        Assert.Equal(9, quads.Count);
        // Row by row from the bottom: x edges 350 | 370 | 630 | 650, y edges 400 | 420 | 580 | 600.
        float[] xs = [350, 370, 630, 650], ys = [400, 420, 580, 600];
        // A 20 px border on a 100 px texture puts the cuts at 0.2 and 0.8. The v values fall as
        // the rows climb, because v counts from the texture's top row.
        float[] us = [0f, 0.2f, 0.8f, 1f], vs = [1f, 0.8f, 0.2f, 0f];
        for (int i = 0; i < 9; i++)
        {
            // For i = 5 this gives row 1, column 2: x 630 to 650, y 420 to 580, u 0.8 to 1 and v
            // 0.2 to 0.8.
            int row = i / 3, column = i % 3;
            RenderTestKit.AssertNear(Rect.FromMinMax(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1])), RenderTestKit.Bounds(quads[i]));
            var uv = quads[i].Uv;
            Assert.Equal(us[column], uv.X, 1e-4f);
            Assert.Equal(us[column + 1], uv.Z, 1e-4f);
            // Uv holds left, top, right, bottom, so Y takes the upper edge of the row and W the
            // lower one.
            Assert.Equal(vs[row + 1], uv.Y, 1e-4f);
            Assert.Equal(vs[row], uv.W, 1e-4f);
        }

        // Only the middle quad goes; the eight border quads stay.
        image.FillCenter = false;
        kit.Frame();
        Assert.Equal(8, kit.CommandsFrom("Panel").Count);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        // The two side borders want 20 + 20 units but only 20 are available, so each is halved to
        // 10. The height of 100 has room for both 20-unit borders, so the rows keep their size: 2
        // columns by 3 rows make 6 quads.
        var image = UiTree.Image(UiTree.Canvas("Canvas"), "Small", new Vector2(20, 100));
        image.Sprite = Framed();
        image.Type = ImageType.Sliced;
        kit.Frame();
        var quads = kit.CommandsFrom("Small");
        // The empty middle column is dropped; the left and right columns are 10 wide each.
        Assert.Equal(6, quads.Count);
        RenderTestKit.AssertNear(new Rect(490, 450, 10, 20), RenderTestKit.Bounds(quads[0]));
        RenderTestKit.AssertNear(new Rect(500, 450, 10, 20), RenderTestKit.Bounds(quads[1]));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_no_sprite_draws_a_plain_colour()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var wide = UiTree.Image(canvas, "Wide", new Vector2(400, 400));
        wide.Sprite = Sprite.Create(new Texture(200, 100), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
        wide.PreserveAspect = true;
        var plain = UiTree.Image(canvas, "Plain", new Vector2(50, 50));
        plain.Color = new Color(1f, 0f, 0f, 0.5f);
        kit.Frame();
        // The 200 by 100 sprite is scaled by 2 to fill the width of 400. It is then 200 high and
        // centred, which leaves 100 units empty above and below.
        RenderTestKit.AssertNear(new Rect(300, 400, 400, 200), RenderTestKit.Bounds(Assert.Single(kit.CommandsFrom("Wide"))));
        var quad = Assert.Single(kit.CommandsFrom("Plain"));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), quad.Tint);
        // A plain colour samples one white texel.
        Assert.Equal(quad.Uv.X, quad.Uv.Z);
        // Half red over the black the frame starts from.
        Assert.Equal("#800000FF", kit.PixelAt(500, 500).ToHex());
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var outer = UiTree.Rect(canvas, "Outer");
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var a = UiTree.Image(outer, "A");
        var inner = UiTree.Rect(outer, "Inner");
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        UiTree.Image(inner, "B").Color = new Color(1f, 1f, 1f, 0.8f);
        var own = UiTree.Rect(outer, "Own");
        var ownGroup = own.GameObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.9f;
        ownGroup.IgnoreParentGroups = true;
        ownGroup.Interactable = false;
        UiTree.Image(own, "C");
        kit.Frame();
        Assert.Equal(0.5f, Assert.Single(kit.CommandsFrom("A")).Tint.A, 1e-5f);
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, Assert.Single(kit.CommandsFrom("B")).Tint.A, 1e-5f);
        // Ignoring its parents, this group leaves out the outer 0.5; otherwise the result would be
        // 0.45.
        Assert.Equal(0.9f, Assert.Single(kit.CommandsFrom("C")).Tint.A, 1e-5f);
        Assert.Equal(0.9f, CanvasGroup.AlphaFor(own.GetChild(0)), 1e-5f);
        Assert.False(CanvasGroup.IsInteractable(own.GetChild(0)));
        Assert.True(CanvasGroup.IsInteractable(a.Transform));

        // A fully faded group draws nothing at all; a disabled group has no effect.
        innerGroup.Alpha = 0f;
        // Disabling the group also switches off its IgnoreParentGroups, so C falls back to the
        // outer group's 0.5 rather than to 1.
        ownGroup.Enabled = false;
        kit.Frame();
        Assert.Empty(kit.CommandsFrom("B"));
        Assert.Equal(0.5f, Assert.Single(kit.CommandsFrom("C")).Tint.A, 1e-5f);
    }

    [Fact]
    public void Raw_images_draw_their_texture_with_its_uv_rect()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var raw = UiTree.Rect(UiTree.Canvas("Canvas"), "Video", new Vector2(320, 180)).GameObject.AddComponent<RawImage>();
        var frame = new Texture(64, 36, "frame");
        raw.Texture = frame;
        // The rect counts y from the bottom, so 0.5 to 1 is the upper half. Flipped to count from
        // the top, that becomes v 0 to 0.5.
        raw.UvRect = new Rect(0f, 0.5f, 0.5f, 0.5f);
        kit.Frame();
        var quad = Assert.Single(kit.CommandsFrom("Video"));
        Assert.Same(frame, quad.Texture);
        // The upper-left quarter: v counts from the texture's top row.
        Assert.Equal(new Vector4(0f, 0f, 0.5f, 0.5f), quad.Uv);
    }
}
