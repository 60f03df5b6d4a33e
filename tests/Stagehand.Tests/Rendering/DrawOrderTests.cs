/*
 * Checks what ends up in the draw list and in which order: sprite sorting, camera depth and masks,
 * canvases, the immediate pass, hidden objects and the geometry of a sprite quad. Each test builds
 * a small scene with RenderTestKit and UiTree, runs a frame, and compares kit.Sources() or the
 * commands of one source with the expected result. Sources are named after the objects, with a
 * path for images inside a canvas.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void Sprites_sort_by_layer_then_order_then_farther_first_then_creation()
    {
        using var kit = RenderTestKit.WithGameContent();
        RenderTestKit.MainCamera();
        var sprite = RenderTestKit.SolidSprite(Color.White);
        // Created in an order that is none of the expected ones.
        RenderTestKit.Sprite("FrontLayer", sprite, new Vector3(0, 0, 5), order: -100, layer: "Foreground");
        // Near, Far and the twins share order 3, so z decides between them: 4 is farthest and
        // comes first, then 2, then 1.
        RenderTestKit.Sprite("Near", sprite, new Vector3(0, 0, 1), order: 3);
        RenderTestKit.Sprite("Far", sprite, new Vector3(0, 0, 4), order: 3);
        RenderTestKit.Sprite("LowOrder", sprite, new Vector3(0, 0, 0), order: 1);
        // Order 100 and the nearest z would both put this one last; coming first shows that the
        // layer outranks them.
        RenderTestKit.Sprite("BackLayer", sprite, new Vector3(0, 0, -5), order: 100, layer: "Background");
        // The twins tie on layer, order and z, which leaves creation order to put TwinA first.
        RenderTestKit.Sprite("TwinA", sprite, new Vector3(0, 0, 2), order: 3);
        RenderTestKit.Sprite("TwinB", sprite, new Vector3(0, 0, 2), order: 3);
        kit.Frame();
        Assert.Equal(["BackLayer", "LowOrder", "Far", "TwinA", "TwinB", "Near", "FrontLayer"], kit.Sources());
    }

    [Fact]
    public void Cameras_draw_by_depth_each_with_its_layers_then_canvases_by_sorting_order_then_the_immediate_pass()
    {
        using var kit = RenderTestKit.WithGameContent();
        var sprite = RenderTestKit.SolidSprite(Color.White);
        var front = RenderTestKit.MainCamera();
        // This camera is created first but has the greater depth, so its sprite must come after
        // that of the camera at -1.
        front.Depth = 5;
        front.CullingMask = 1 << 3;
        // Without a clear of its own, this camera draws over the other one's picture, and the
        // list's clear colour is the one set on the back camera.
        front.ClearFlags = CameraClearFlags.Nothing;
        var back = RenderTestKit.MainCamera();
        back.Depth = -1;
        back.CullingMask = 1 << 0;
        back.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        RenderTestKit.Sprite("OnInteraction", sprite, Vector3.Zero).Layer = 3;
        RenderTestKit.Sprite("OnDefault", sprite, Vector3.Zero);
        // Layer 4 is in neither mask (8 and 1), so this sprite must be missing from the list.
        RenderTestKit.Sprite("OnSelection", sprite, Vector3.Zero).Layer = 4;

        var top = UiTree.Canvas("TopCanvas", sortingOrder: 10);
        UiTree.Image(top, "TopImage");
        // Created after TopCanvas but sorted before it, as -3 is less than 10. Inside a canvas a
        // parent comes before its child, and the child before the parent's next sibling.
        var bottom = UiTree.Canvas("BottomCanvas", sortingOrder: -3);
        var panel = UiTree.Image(bottom, "Panel");
        UiTree.Image(panel.GameObject.Transform, "Child");
        UiTree.Image(bottom, "Sibling");
        new GameObject("Overlay").AddComponent<OverlayDrawer>();

        kit.Frame();
        Assert.Equal(["OnDefault", "OnInteraction", "BottomCanvas/Panel", "BottomCanvas/Panel/Child", "BottomCanvas/Sibling", "TopCanvas/TopImage", "Overlay"],
            kit.Sources());
        Assert.Equal(back.BackgroundColor, kit.DrawList.ClearColor);
    }

    [Fact]
    public void Hidden_things_are_not_drawn()
    {
        using var kit = RenderTestKit.WithGameContent();
        RenderTestKit.MainCamera();
        var sprite = RenderTestKit.SolidSprite(Color.White);
        RenderTestKit.Sprite("Shown", sprite, Vector3.Zero);
        RenderTestKit.Sprite("Inactive", sprite, Vector3.Zero).SetActive(false);
        RenderTestKit.Sprite("Disabled", sprite, Vector3.Zero).GetComponent<SpriteRenderer>()!.Enabled = false;
        RenderTestKit.Sprite("Transparent", sprite, Vector3.Zero).GetComponent<SpriteRenderer>()!.Color = Color.Clear;
        RenderTestKit.Sprite("OffScreen", sprite, new Vector3(50f, 0f, 0f));
        // z = -20 lies behind the camera, while x and y are in the middle of the view, so depth
        // alone has to exclude it.
        RenderTestKit.Sprite("BehindCamera", sprite, new Vector3(0f, 0f, -20f));
        var canvas = UiTree.Canvas("Canvas");
        UiTree.Image(canvas, "DisabledImage").Enabled = false;
        var parent = UiTree.Image(canvas, "InactiveParent");
        UiTree.Image(parent.Transform, "ChildOfInactive");
        // Deactivating the parent must hide the child too, though the child itself is still
        // active.
        parent.GameObject.SetActive(false);
        kit.Frame();
        Assert.Equal(["Shown"], kit.Sources());
    }

    [Fact]
    public void Sprite_quads_cover_their_world_bounds_on_screen_and_flip_swaps_uvs()
    {
        using var kit = RenderTestKit.WithGameContent(1280, 720);
        RenderTestKit.MainCamera(5f);
        var texture = new Texture(200, 100);
        // 200 by 100 pixels at 100 per unit make 2 by 1 units; the x scale of 2 widens that to 4
        // by 1.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 200, 100), new Vector2(0f, 0f), pixelsPerUnit: 100f);
        var go = RenderTestKit.Sprite("Wide", sprite, new Vector3(1f, 1f, 0f));
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var renderer = go.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Rect(1f, 1f, 4f, 1f), renderer.Bounds);
        kit.Frame();
        // A half-height of 5 shows 10 units over 720 pixels, hence 72 per unit. The world origin
        // is at (640, 360), so the quad starts at (712, 432) and is 4 * 72 = 288 wide.
        var quad = Assert.Single(kit.CommandsFrom("Wide"));
        // 72 pixels per world unit; the pivot is the lower-left corner at (1, 1).
        RenderTestKit.AssertNear(new Rect(640f + 72f, 360f + 72f, 288f, 72f), RenderTestKit.Bounds(quad));
        Assert.Same(texture, quad.Texture);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), quad.Uv);

        renderer.FlipX = true;
        renderer.FlipY = true;
        kit.Frame();
        // Flipping exchanges the UV corners on both axes: (0, 0)-(1, 1) becomes (1, 1)-(0, 0).
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), Assert.Single(kit.CommandsFrom("Wide")).Uv);
    }

    private sealed class OverlayDrawer : Behaviour, IImmediateDrawer
    {
        public void OnImmediateDraw(ImmediateDrawing drawing) =>
            drawing.DrawTexture(new Rect(0, 0, 10, 10), new Texture(1, 1));
    }
}
