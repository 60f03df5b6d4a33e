/*
 * Checks where UI rectangles land on screen, from the canvas scale through anchors, pivots and
 * nesting to templates and scenes. Expected places are worked out by hand in screen pixels with Y
 * growing upwards from the bottom-left corner, while sizes and positions given to elements are in
 * canvas units. Without a scaler one unit is one pixel. Several tests read positions back without
 * running a frame, because layout must already be up to date when it is read.
 */
using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Tests.Rendering;
using Stagehand.UI;

namespace Stagehand.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    // screen, reference, match, expected scale
    [InlineData(1920, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 0.6666667f)]
    [InlineData(2560, 1440, 1920, 1080, 0f, 1.3333334f)]
    [InlineData(1920, 540, 1920, 1080, 0f, 1f)]
    [InlineData(1920, 540, 1920, 1080, 1f, 0.5f)]
    // Twice as wide and half as high: the logarithmic blend keeps the size at an even match.
    [InlineData(3840, 540, 1920, 1080, 0.5f, 1f)]
    [InlineData(1080, 1920, 1920, 1080, 0f, 0.5625f)]
    public void Scale_with_screen_size_blends_width_and_height(int width, int height, float refWidth, float refHeight, float match, float expected)
    {
        using var kit = RenderTestKit.WithGameContent(width, height);
        var canvas = UiTree.Canvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refWidth, refHeight);
        scaler.MatchWidthOrHeight = match;
        var c = canvas.GameObject.GetComponent<Canvas>()!;
        // The blend averages the logarithms of the two ratios. For 3840×540 these are 2 and 0.5,
        // whose logarithms cancel out, giving 1; a plain average would give 1.25. The factor is
        // read before any frame has run.
        Assert.Equal(expected, c.ScaleFactor, 1e-4f);
        // The root canvas fills the screen in canvas units.
        var rt = (RectTransform)canvas;
        kit.Frame();
        RenderTestKit.AssertNear(new Rect(0, 0, width, height), rt.WorldRect, 0.05f);
        // The local rect is in canvas units, so the screen width is divided by the scale: 1280 /
        // 0.6667 = 1920.
        Assert.Equal(width / expected, rt.Rect.Width, 0.05f);
    }

    [Fact]
    public void Constant_pixel_size_and_the_project_reference_resolution()
    {
        using var kit = RenderTestKit.WithGameContent(1280, 720);
        var scaler = UiTree.Canvas("Canvas").GameObject.AddComponent<CanvasScaler>();
        Assert.Equal(kit.Runtime.Content.Project.ReferenceResolution, scaler.ReferenceResolution);
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        // In this mode the screen size passed in has no influence, so two very different screens
        // must give the same factor.
        Assert.Equal(2f, scaler.ScaleFor(1280, 720));
        Assert.Equal(2f, scaler.ScaleFor(640, 2000));
    }

    /// <summary>
    /// Each row pairs a layout in canvas units with its place in pixels. In the first, offset (30,
    /// 60) and size (300, 150) times 2/3 give (20, 40) and (200, 100). With stretched anchors the
    /// size is added to the parent's: -60 units take 40 pixels off 1280, leaving 1240, and the
    /// centred pivot splits that into 20 on each side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchorings => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rect on a 1280×720 screen at scale 2/3
        { new(0, 0), new(0, 0), new(0, 0), new(30, 60), new(300, 150), new Rect(20, 40, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-30, -60), new(300, 150), new Rect(1280 - 20 - 200, 720 - 40 - 100, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 150), new Rect(540, 310, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-60, -120), new Rect(20, 40, 1240, 640) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 15), new(0, 150), new Rect(0, 10, 1280, 100) },
    };

    [Theory]
    [MemberData(nameof(Anchorings))]
    public void Anchors_place_rects_against_the_screen(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var kit = RenderTestKit.WithGameContent(1280, 720);
        var canvas = UiTree.Canvas("Canvas");
        canvas.GameObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var rt = UiTree.Rect(canvas, "Box", sizeDelta, position, anchorMin, anchorMax, pivot);
        RenderTestKit.AssertNear(expected, rt.WorldRect, 0.05f);

        // The same layout on a screen twice the size is twice the size.
        kit.Runtime.SetScreenSize(2560, 1440);
        kit.Frame();
        // Both screen sides double, so the scale goes from 2/3 to 4/3, and position and size
        // double with it.
        RenderTestKit.AssertNear(new Rect(expected.X * 2, expected.Y * 2, expected.Width * 2, expected.Height * 2), rt.WorldRect, 0.1f);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_nest()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var panel = UiTree.Rect(canvas, "Panel", new Vector2(400, 200));
        var inset = UiTree.Rect(panel, "Inset", new Vector2(-20, -20), anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var corner = UiTree.Rect(inset, "Corner", new Vector2(10, 10), anchorMin: Vector2.One, anchorMax: Vector2.One, pivot: Vector2.One);
        // The centred panel covers 300 to 700 by 400 to 600. The inset is 20 smaller in each
        // direction, so it starts 10 further in, at (310, 410), and the corner box sits inside its
        // top-right point (690, 590).
        RenderTestKit.AssertNear(new Rect(310, 410, 380, 180), inset.WorldRect);
        RenderTestKit.AssertNear(new Rect(680, 580, 10, 10), corner.WorldRect);

        panel.SizeDelta = new Vector2(600, 300);
        // Only the panel was changed and no frame has run, so the new size has to reach both the
        // child and the grandchild by itself.
        RenderTestKit.AssertNear(new Rect(210, 360, 580, 280), inset.WorldRect);
        RenderTestKit.AssertNear(new Rect(780, 630, 10, 10), corner.WorldRect);
        Assert.Equal(new Vector2(580, 280), inset.Size);
        // The local rect is measured from the pivot; for a centred one it starts at minus half the
        // size.
        Assert.Equal(new Rect(-290, -140, 580, 280), inset.Rect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_reparenting_keeps_the_place()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var box = UiTree.Rect(canvas, "Box", new Vector2(100, 100), new Vector2(10, 20));
        // The anchor is the centre of the canvas, (500, 500), plus the offset (10, 20).
        Assert.Equal(new Vector3(510, 520, 0), box.Position);

        // A drag that sets the world position.
        box.Position = new Vector3(700, 300, 0);
        // Setting the world position has to be turned back into an offset from the anchor, 700 -
        // 500 and 300 - 500; otherwise the next layout would put the box back.
        Assert.Equal(new Vector2(200, -200), box.AnchoredPosition);
        kit.Frame();
        Assert.Equal(new Vector3(700, 300, 0), box.Position);

        var holder = UiTree.Rect(canvas, "Holder", new Vector2(200, 200), anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero);
        box.SetParent(holder, worldPositionStays: true);
        kit.Frame();
        Assert.Equal(new Vector3(700, 300, 0), box.Position);
        // The box keeps its centred anchors, which now refer to the holder's centre at (100, 100),
        // so the same place is written as (600, 200).
        Assert.Equal(new Vector2(600, 200), box.AnchoredPosition);

        // A layout change afterwards still works from the new anchored position.
        holder.AnchoredPosition = new Vector2(50, 0);
        Assert.Equal(new Vector3(750, 300, 0), box.Position);
    }

    [Fact]
    public void Offsets_and_sizes_set_through_the_helpers()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var bar = UiTree.Rect(canvas, "Bar", new Vector2(0, 50), anchorMin: new Vector2(0, 0), anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0));
        bar.OffsetMin = new Vector2(20, 10);
        bar.OffsetMax = new Vector2(-30, 60);
        // The offsets place the corners relative to the anchors: lower left at (20, 10), upper
        // right at (1000 - 30, 60), so the width is 950 and the height 50.
        RenderTestKit.AssertNear(new Rect(20, 10, 950, 50), bar.WorldRect);
        // Axis 0 is the width. The anchors stay stretched across the canvas, so the result must be
        // 400 in total and not 400 added to the parent's width.
        bar.SetSizeWithCurrentAnchors(0, 400);
        Assert.Equal(400, bar.Size.X, 1e-3f);
    }

    [Fact]
    public void A_ui_template_instantiated_under_a_canvas_is_laid_out_at_once()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>
        {
            ["Templates/Card.template.json"] = """
            { "name": "Card", "rect": { "sizeDelta": [200, 100] },
              "children": [ { "name": "Badge", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [5, -5], "sizeDelta": [20, 20] } } ] }
            """,
        }, 1000, 1000);
        var canvas = UiTree.Canvas("Canvas");
        var template = kit.Runtime.Content.Load<Stagehand.Core.GameObject>("Templates/Card")!;
        var card = Stagehand.Core.Object.Instantiate(template, canvas);
        Assert.Equal(new Vector3(500, 500, 0), card.Transform.Position);
        // The card is centred on (500, 500) and 200×100 in size, so its top-left corner is (400,
        // 550); the badge hangs there with an offset of (5, -5). No frame has run since it was
        // instantiated.
        Assert.Equal(new Vector3(405, 545, 0), card.Transform.Find("Badge")!.Position);
    }

    [Fact]
    public void Ui_loaded_from_a_scene_is_laid_out_before_scripts_read_it()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>
        {
            ["Scenes/Ui.scene.json"] = """
            { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ],
                "children": [ { "name": "Corner", "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -10], "sizeDelta": [50, 50] } } ] } ] }
            """,
        }, 800, 600);
        kit.Runtime.Scenes.LoadScene("Ui");
        var corner = kit.Runtime.Scenes.Find("Corner")!;
        Assert.Equal(new Vector3(790, 590, 0), corner.Transform.Position);
        // The transform's position is its pivot, here the top-right corner, while the screen
        // location is the middle of the rect, 25 further in on both axes.
        Assert.Equal(new Vector2(765, 565), kit.Runtime.LocateOnScreen(corner));
    }
}
