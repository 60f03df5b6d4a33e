/*
 * Checks that BuildDrawList only reads the scene: calling it between frames neither moves the
 * camera nor runs layout, and calling it twice yields equal lists. The test settles one frame,
 * makes changes that a frame would act on, builds twice, then runs a real frame to show that those
 * changes were pending all along.
 */
using System.Numerics;
using Stagehand.Cameras;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.UI;

namespace Stagehand.Tests.Rendering;

public class DrawListBuildTests
{
    [Fact]
    public void Building_the_draw_list_moves_nothing_and_gives_the_same_list_again()
    {
        using var kit = RenderTestKit.WithGameContent();
        var camera = RenderTestKit.MainCamera();
        camera.GameObject.AddComponent<CameraBrain>();
        var shot = new GameObject("Shot").AddComponent<VirtualCamera>();
        RenderTestKit.Sprite("Ball", RenderTestKit.SolidSprite(Mathematics.Color.White), Vector3.Zero);
        var row = UiTree.Rect(UiTree.Canvas("Canvas"), "Row", size: new Vector2(400f, 100f));
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var first = UiTree.Image(row, "First").Transform;
        kit.Frame();

        // Between frames the followed camera moves and the row gains a child its layout group has not placed yet:
        // only the next frame's camera and layout steps may act on that, not the picture.
        shot.Transform.Position = new Vector3(3f, 4f, 0f);
        var second = UiTree.Image(row, "Second").Transform;
        // Taken after the edits and before the first build, so any difference later comes from
        // building.
        var before = (Camera: camera.Transform.Position, First: first.LocalPosition, Second: second.LocalPosition);

        kit.Runtime.Rendering.BuildDrawList();
        var picture = Picture(kit.DrawList);
        kit.Runtime.Rendering.BuildDrawList();

        Assert.Equal(before, (camera.Transform.Position, first.LocalPosition, second.LocalPosition));
        Assert.Equal(picture, Picture(kit.DrawList));

        kit.Frame();
        // The camera takes x and y from the shot, while its z is -10 although the shot is at z =
        // 0.
        Assert.Equal(new Vector3(3f, 4f, -10f), camera.Transform.Position);
        Assert.NotEqual(before.Second, second.LocalPosition);
    }

    /// <summary>
    /// Copies the compared values out of the list, so the first picture stays as it was when the
    /// second build runs.
    /// </summary>
    private static List<(string? Source, Vector2 BottomLeft, Vector2 TopRight, Mathematics.Color Tint)> Picture(DrawList list)
    {
        var picture = new List<(string?, Vector2, Vector2, Mathematics.Color)>();
        foreach (var c in list.Commands)
        {
            picture.Add((c.Source, c.BottomLeft, c.TopRight, c.Tint));
        }
        return picture;
    }
}
