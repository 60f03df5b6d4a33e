/*
 * Checks how masks and cutouts become stencil operations, for UI canvases and for sprites. A mask
 * writes a value to the stencil, and later graphics are drawn or skipped by comparing that value,
 * so draw order matters: the mask must come before whatever it affects. The tests run one frame,
 * then inspect the stencil mode, reference value and clear flag of the recorded commands. Two of
 * them also read pixels back, to confirm that the modes produce the intended picture.
 */
using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Tests.Rendering;
using Stagehand.UI;

namespace Stagehand.Tests.UI;

public class MaskTests
{
    [Fact]
    public void A_hidden_mask_then_a_cutout_makes_a_hole()
    {
        using var kit = RenderTestKit.WithGameContent(400, 400);
        var canvas = UiTree.Canvas("Canvas");
        var hole = UiTree.Image(canvas, "Hole", new Vector2(100, 100));
        // With its graphic hidden the mask issues a single command that only writes the stencil,
        // so the backdrop stays visible through the hole.
        hole.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Anchors from zero to one with no extra size stretch the panel over the whole 400 by 400
        // canvas.
        var panel = UiTree.Rect(canvas, "Panel", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One).GameObject.AddComponent<CutoutImage>();
        panel.Color = Color.Black;
        RenderTestKit.MainCamera().BackgroundColor = Color.White;
        kit.Frame();

        var mask = Assert.Single(kit.CommandsFrom("Hole"));
        Assert.Equal(StencilMode.Write, mask.Stencil);
        Assert.True(mask.ClearStencilBefore);
        var cut = Assert.Single(kit.CommandsFrom("Panel"));
        // Drawn where no mask of the canvas wrote.
        Assert.Equal(StencilMode.Equal, cut.Stencil);
        // Zero is what the clear left behind, so the cutout fills every pixel the hole did not
        // mark.
        Assert.Equal(0, cut.StencilRef);
        // A second clear here would erase the hole's mark before the cutout could test it.
        Assert.False(cut.ClearStencilBefore);

        Assert.Equal(Color.White, kit.PixelAt(200, 200));
        Assert.Equal(Color.Black, kit.PixelAt(20, 20));
        // The hole spans 150 to 250 on both axes, so this point lies 10 pixels above its edge.
        Assert.Equal(Color.Black, kit.PixelAt(200, 260));
    }

    [Fact]
    public void A_mask_clips_its_branch_and_a_cutout_inside_it_draws_outside_it()
    {
        using var kit = RenderTestKit.WithGameContent(400, 400);
        var canvas = UiTree.Canvas("Canvas");
        UiTree.Image(canvas, "Before");
        var window = UiTree.Image(canvas, "Window", new Vector2(200, 200));
        window.GameObject.AddComponent<Mask>();
        UiTree.Image(window.Transform, "Content", new Vector2(400, 400));
        // Nested in the window's mask, this cutout is compared with that mask's own value and
        // drawn where the stencil differs from it, unlike a cutout with no mask above it, which
        // tests for zero.
        UiTree.Rect(window.Transform, "Frame", new Vector2(400, 400)).GameObject.AddComponent<CutoutImage>();
        var second = UiTree.Image(canvas, "Second", new Vector2(50, 50));
        second.GameObject.AddComponent<Mask>();
        UiTree.Image(second.Transform, "SecondContent");
        UiTree.Image(canvas, "After");
        kit.Frame();

        Assert.Equal(StencilMode.None, Assert.Single(kit.CommandsFrom("Before")).Stencil);
        var written = kit.CommandsFrom("Window");
        // Shown masks write first, then draw themselves inside what they wrote.
        Assert.Equal([StencilMode.Write, StencilMode.Equal], written.Select(c => c.Stencil));
        // The writing command comes first; its value is the one that the window's children must
        // test against.
        byte windowRef = written[0].StencilRef;
        Assert.Equal((StencilMode.Equal, windowRef), (Assert.Single(kit.CommandsFrom("Content")).Stencil, Assert.Single(kit.CommandsFrom("Content")).StencilRef));
        Assert.Equal((StencilMode.NotEqual, windowRef), (Assert.Single(kit.CommandsFrom("Frame")).Stencil, Assert.Single(kit.CommandsFrom("Frame")).StencilRef));
        // Each mask of a canvas has its own value, so one branch never shows through another's window.
        byte secondRef = kit.CommandsFrom("Second")[0].StencilRef;
        Assert.NotEqual(windowRef, secondRef);
        Assert.Equal(secondRef, Assert.Single(kit.CommandsFrom("SecondContent")).StencilRef);
        // Masks affect only their own branch, so a later sibling on the canvas draws without any
        // stencil test.
        Assert.Equal(StencilMode.None, Assert.Single(kit.CommandsFrom("After")).Stencil);
        // One clear serves both masks, because their differing values already keep the branches
        // apart.
        Assert.Equal(1, kit.DrawList.Commands.ToArray().Count(c => c.ClearStencilBefore));
    }

    [Fact]
    public void Every_canvas_starts_with_a_clear_stencil()
    {
        using var kit = RenderTestKit.WithGameContent(400, 400);
        foreach (string name in new[] { "First", "Second" })
        {
            var canvas = UiTree.Canvas(name);
            UiTree.Image(canvas, name + "Mask").GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
            UiTree.Rect(canvas, name + "Cut").GameObject.AddComponent<CutoutImage>();
        }
        kit.Frame();
        // Both canvases need their own clear: a mark left by the first would otherwise keep the
        // second's cutout, which draws only on unmarked pixels, from filling that area.
        Assert.True(Assert.Single(kit.CommandsFrom("FirstMask")).ClearStencilBefore);
        Assert.True(Assert.Single(kit.CommandsFrom("SecondMask")).ClearStencilBefore);
    }

    [Fact]
    public void Sprites_can_mask_and_be_cut_out_among_one_cameras_sprites()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        RenderTestKit.MainCamera(5f).BackgroundColor = Color.White;
        var solid = RenderTestKit.SolidSprite(Color.White);
        // The orders 0, 1, 2 make the shape write its mark before the cover and the bar test it.
        var shape = RenderTestKit.Sprite("Shape", solid, Vector3.Zero, order: 0).GetComponent<SpriteRenderer>()!;
        shape.MaskInteraction = SpriteMaskInteraction.Mask;
        var cover = RenderTestKit.Sprite("Cover", solid, Vector3.Zero, order: 1).GetComponent<SpriteRenderer>()!;
        cover.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        cover.Color = Color.Black;
        cover.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var inside = RenderTestKit.Sprite("Inside", solid, Vector3.Zero, order: 2).GetComponent<SpriteRenderer>()!;
        inside.Transform.LocalScale = new Vector3(4f, 0.2f, 1f);
        inside.Color = Color.Red;
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        kit.Frame();

        // Visible outside means the stencil still equals its cleared value, hence Equal for the
        // cover; visible inside means it differs from it, hence NotEqual for the bar.
        Assert.Equal([StencilMode.Write, StencilMode.Equal, StencilMode.NotEqual], kit.DrawList.Commands.ToArray().Select(c => c.Stencil));
        Assert.True(kit.DrawList.Commands[0].ClearStencilBefore);
        // Inside the hole but above the thin red bar, so the camera's white background shows
        // through.
        Assert.Equal(Color.White, kit.PixelAt(530, 530));
        Assert.Equal(Color.Black, kit.PixelAt(100, 100));
        Assert.Equal(Color.Red, kit.PixelAt(540, 500));
        // The red bar is longer than the hole: outside it, it is not drawn.
        Assert.Equal(Color.Black, kit.PixelAt(620, 500));
    }
}
