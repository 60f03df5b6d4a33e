/*
 * Checks whole frames as they would appear: the RenderCheck scene painted to pixels, immediate
 * drawing, the screen positions used by scripted taps, and a video clip drawn by a camera. Tests
 * run frames through RenderTestKit, then inspect either the draw list's commands or the pixels
 * DrawListPainter makes from them. The two private drawers supply the immediate pass, one with
 * known rectangles and one that throws.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

public class FramePictureTests
{
    /// <summary>
    /// Both sizes are 16:9, so a point given as a fraction of the screen falls on the same part of
    /// the picture.
    /// </summary>
    public static TheoryData<int, int> WideScreens => new() { { 1280, 720 }, { 2560, 1440 } };

    [Fact]
    public void RenderCheck_loads_and_draws_without_a_warning()
    {
        using var kit = RenderTestKit.WithGameContent();
        Assert.NotNull(kit.Runtime.Scenes.LoadScene("Dev/RenderCheck"));
        kit.Frame(2);
        // Looks through the log of the whole run, so a warning from loading the scene fails the
        // test as well as one from drawing.
        Assert.DoesNotContain(kit.Runtime.LogBook.Entries, e => e.Level >= Diagnostics.LogLevel.Warning);
        // RENDERCHECK_PNG_DIR=/some/dir saves the frame to look at.
        if (Environment.GetEnvironmentVariable("RENDERCHECK_PNG_DIR") is { } dir)
        {
            DrawListPainter.SavePng(kit.DrawList, Path.Combine(dir, "rendercheck.png"));
        }
    }

    [Theory]
    [MemberData(nameof(WideScreens))]
    public void RenderCheck_shows_the_hole_the_black_panel_and_the_half_alpha_group(int width, int height)
    {
        using var kit = RenderTestKit.WithGameContent(width, height);
        Assert.NotNull(kit.Runtime.Scenes.LoadScene("Dev/RenderCheck"));
        kit.Frame();
        var pixels = DrawListPainter.Paint(kit.DrawList);
        // Turns fractions into a pixel: at 1280 by 720, x = 0.5 gives column 640 and y = 120/720
        // gives row 120.
        Color At(float x, float y) => DrawListPainter.PixelAt(pixels, width, height, (int)(x * width), (int)(y * height));

        // Points as fractions of the screen, so they hold at both sizes.
        var hole = kit.Runtime.LocateOnScreen(kit.Runtime.Scenes.Find("HoleMask")!)!.Value;
        Assert.Equal("#FFD000FF", DrawListPainter.PixelAt(pixels, width, height, (int)hole.X, (int)hole.Y).ToHex());
        Assert.Equal(Color.Black, At(950f / 1280f, 40f / 720f));
        // An even mix of white and blue: red and green are 0.5 * 1 + 0.5 * 0 = 0.5, and blue stays
        // 1. The tolerance of 0.01 allows for colours rounded to bytes.
        var blend = At(0.5f, 120f / 720f);
        Assert.Equal(0.5f, blend.R, 0.01f);
        Assert.Equal(0.5f, blend.G, 0.01f);
        Assert.Equal(1f, blend.B, 0.01f);
        // The blue frame around the faded square is not faded.
        Assert.Equal(Color.Blue, At(0.5f, 40f / 720f));
    }

    [Fact]
    public void The_immediate_pass_draws_rotated_rectangles_and_restores_the_transform()
    {
        using var kit = RenderTestKit.WithGameContent(800, 600);
        var drawer = new GameObject("Loading").AddComponent<SpinnerDrawer>();
        kit.Frame();
        var quads = kit.CommandsFrom("Loading");
        Assert.Equal(3, quads.Count);
        // The bar: straight over its rectangle.
        Assert.Equal(new Vector2(100, 50), quads[0].BottomLeft);
        Assert.Equal(new Vector2(300, 70), quads[0].TopRight);
        // The spinner: a quarter turn about its centre (700, 500) takes its bottom-left corner to the bottom-right.
        Assert.True(Vector2.Distance(new Vector2(750, 450), quads[1].BottomLeft) < 1e-3f, quads[1].BottomLeft.ToString());
        Assert.True(Vector2.Distance(new Vector2(650, 550), quads[1].TopRight) < 1e-3f, quads[1].TopRight.ToString());
        // After restoring, drawing is straight again, and the tint applies.
        Assert.Equal(new Vector2(0, 0), quads[2].BottomLeft);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), quads[2].Tint);
        Assert.Same(drawer.Bar, quads[0].Texture);
    }

    [Fact]
    public void A_failing_immediate_drawer_is_logged_and_the_others_still_draw()
    {
        using var kit = RenderTestKit.WithGameContent(800, 600);
        // Added before the working drawer, whose three quads must arrive in spite of the
        // exception.
        new GameObject("Broken").AddComponent<BrokenDrawer>();
        new GameObject("Loading").AddComponent<SpinnerDrawer>();
        kit.Frame();
        Assert.Equal(3, kit.CommandsFrom("Loading").Count);
        Assert.True(kit.Runtime.LogBook.Contains("BrokenDrawer.OnImmediateDraw"));
    }

    [Fact]
    public void Scripted_taps_find_ui_rects_and_sprites_where_they_are_drawn()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        // 10 units over 1000 pixels make 100 per unit. The lantern is 2 right and 3 up from the
        // camera, so it appears at (500 + 200, 500 + 300) = (700, 800).
        RenderTestKit.MainCamera(5f, new Vector3(2f, 0f, -10f));
        RenderTestKit.Sprite("Lantern", RenderTestKit.SolidSprite(Color.White), new Vector3(4f, 3f, 0f));
        var canvas = UiTree.Canvas("Canvas");
        UiTree.Rect(canvas, "StartButton", new Vector2(200, 100), new Vector2(0, 30), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        kit.Frame();
        // The button's lower-left corner is at (0, 30) and its size is 200 by 100, so its centre
        // is (100, 80).
        Assert.Equal(new Vector2(100, 80), kit.Runtime.LocateOnScreen(kit.Runtime.Scenes.Find("StartButton")!));
        Assert.Equal(new Vector2(700, 800), kit.Runtime.LocateOnScreen(kit.Runtime.Scenes.Find("Lantern")!));

        var presses = new List<Vector2>();
        kit.Host.Presented += r =>
        {
            // Counts the change from up to down, so a button held over several frames is recorded
            // once.
            if (r.Input.Current.MouseLeft && !r.Input.Previous.MouseLeft)
            {
                presses.Add(r.Input.Current.MousePosition);
            }
        };
        kit.Host.PlayScript(InputScript.Parse("0.1 tap @StartButton\n0.5 tap @Lantern", out var errors));
        Assert.Empty(errors);
        // One second runs past the later tap at 0.5, so both have happened before the asserts.
        kit.Host.RunSeconds(1.0);
        Assert.Equal([new Vector2(100, 80), new Vector2(700, 800)], presses);
    }

    [Fact]
    public void A_clip_on_the_cameras_near_plane_covers_its_sprites_fitted_to_the_screen()
    {
        using var kit = RenderTestKit.WithGameContent(1000, 1000);
        var camera = RenderTestKit.MainCamera();
        RenderTestKit.Sprite("Behind", RenderTestKit.SolidSprite(Color.White), Vector3.Zero);
        var player = new GameObject("Intro").AddComponent<Stagehand.Video.VideoPlayer>();
        player.Clip = kit.Runtime.Content.Load<Stagehand.Video.VideoClip>("Video/Intro");
        player.TargetCamera = camera;
        player.TargetCameraAlpha = 0.75f;
        player.Play();
        // Frames are decoded on a worker thread: give it real time.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Runs frames while waiting, so the player can take over a decoded picture; the deadline
        // turns a clip that never decodes into a failure instead of an endless loop.
        while (!player.HasPicture)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the clip's first frame");
            kit.Frame();
            Thread.Sleep(1);
        }
        // HasPicture may turn true too late for the list of that same frame, so one more frame is
        // drawn before checking.
        kit.Frame();
        Assert.Equal(["Behind", "Intro"], kit.Sources());
        var quad = Assert.Single(kit.CommandsFrom("Intro"));
        Assert.Same(player.Texture, quad.Texture);
        Assert.Equal(0.75f, quad.Tint.A);
        // Fitted: as wide as the screen, centred, with the clip's own aspect.
        var bounds = RenderTestKit.Bounds(quad);
        Assert.Equal(1000f, bounds.Width, 0.01f);
        // The height follows from the width: a clip twice as wide as high would be 500 pixels high
        // here, centred on y = 500.
        Assert.Equal(1000f * player.Texture!.Height / player.Texture.Width, bounds.Height, 0.01f);
        Assert.Equal(500f, bounds.Center.Y, 0.01f);
    }

    private sealed class SpinnerDrawer : Behaviour, IImmediateDrawer
    {
        public Texture Bar { get; } = new(1, 1, "bar");

        public void OnImmediateDraw(ImmediateDrawing drawing)
        {
            drawing.DrawTexture(new Rect(100, 50, 200, 20), Bar);
            // Save and Restore enclose the rotation so that it affects the second rectangle alone.
            // The tint is set after Restore and so applies to the third.
            drawing.Save();
            drawing.RotateAroundPivot(90f, new Vector2(700, 500));
            drawing.DrawTexture(new Rect(650, 450, 100, 100), Bar);
            drawing.Restore();
            drawing.Tint = new Color(1f, 0f, 0f, 0.5f);
            drawing.DrawTexture(new Rect(0, 0, 10, 10), Bar);
        }
    }

    private sealed class BrokenDrawer : Behaviour, IImmediateDrawer
    {
        /// <summary>
        /// The exception must end up in the log under this type and method name, which the test
        /// searches for.
        /// </summary>
        public void OnImmediateDraw(ImmediateDrawing drawing) => throw new InvalidOperationException("no spinner");
    }
}
