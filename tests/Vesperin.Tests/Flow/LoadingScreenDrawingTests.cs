/*
 * Runs a real loading screen on a 1000 by 500 screen and checks the quads it adds to the draw
 * list, and for the bar also the painted pixels. `CreateScreen` sets the screen up and runs a
 * frame, `Drawn` picks its quads out of the latest draw list, and `Bounds` turns a quad into a
 * rectangle. Coordinates start at the bottom left. A test has to run frames after changing the
 * screen, since the draw list is read as the last frame left it.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Vesperin.Flow;
using Vesperin.Tests.Support;
using static Vesperin.Flow.LoadingScreen;

namespace Vesperin.Tests.Flow;

/// <summary>What the loading screen puts in the frame's draw list, and where it lands on the painted screen.</summary>
public class LoadingScreenDrawingTests
{
    private const int Width = 1000;
    private const int Height = 500;
    private static readonly Color Parchment = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Differs from the background in green and blue, so a pixel tells which of the two covers it.
    /// </summary>
    private static readonly Color Amber = new(1f, 0.5f, 0f, 1f);

    private static LoadingScreen CreateScreen(TestGame game)
    {
        game.Runtime.SetScreenSize(Width, Height);
        var go = new GameObject("LoadingScreen");
        // Kept inactive while the sprite and colours are assigned, so the component first becomes
        // active with them in place.
        go.SetActive(false);
        var screen = go.AddComponent<LoadingScreen>();
        screen.spinner = game.Runtime.Content.Load<Sprite>("Art/Loading/Spinner");
        screen.barBgColor = Parchment;
        screen.barColor = Amber;
        go.SetActive(true);
        game.RunFrames(1);
        return screen;
    }

    /// <summary>
    /// The filter keeps the drawing order, which the tests index by: background, then fill if there
    /// is one, with the spinner last.
    /// </summary>
    private static List<DrawCommand> Drawn(TestGame game) =>
        [.. game.Runtime.Rendering.DrawList.Commands.ToArray().Where(c => c.Source == "LoadingScreen")];

    /// <summary>
    /// Takes the extremes of the four corners because a turned quad has no fixed lowest or leftmost
    /// one. The box of a turned square is wider than its side: up to about 70.7 for a side of 50.
    /// </summary>
    private static Rect Bounds(DrawCommand c)
    {
        var xs = new[] { c.BottomLeft.X, c.BottomRight.X, c.TopRight.X, c.TopLeft.X };
        var ys = new[] { c.BottomLeft.Y, c.BottomRight.Y, c.TopRight.Y, c.TopLeft.Y };
        return new Rect(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    [Fact]
    public void The_bar_sits_near_the_bottom_of_the_screen_and_fills_from_the_left()
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        var screen = CreateScreen(game);
        // Each of these phases is worth 0.2 of the bar, so the fill is 0.4 of 500 less 2 px of
        // padding at each end: 196 px.
        UpdatePhase(LoadingPhase.MainScene, 1f);
        UpdatePhase(LoadingPhase.Managers, 1f);
        game.RunFrames(1);

        var quads = Drawn(game);
        Assert.Equal(3, quads.Count);
        Assert.Equal(new Rect(250f, 40f, 500f, 50f), Bounds(quads[0]));
        Assert.Equal(new Rect(252f, 42f, 0.4f * 500f - 4f, 46f), Bounds(quads[1]));

        var pixels = DrawListPainter.Paint(game.Runtime.Rendering.DrawList);
        void Check(Color expected, int x, int y)
        {
            var c = DrawListPainter.PixelAt(pixels, Width, Height, x, y);
            Assert.True(MathF.Abs(c.R - expected.R) < 0.02f && MathF.Abs(c.G - expected.G) < 0.02f && MathF.Abs(c.B - expected.B) < 0.02f,
                $"pixel ({x}, {y}) is {c}, expected {expected}");
        }
        // The fill spans x 252 to 448, so 300 is inside it and 700 is past its end. Pixel (251,
        // 41) lies in the 2 px border, where the background must show.
        Check(Amber, 300, 60);
        Check(Parchment, 700, 60);
        Check(Parchment, 251, 41);
        // Where the bar would be with the origin at the top: nothing of the loading screen is there.
        Check(Color.Black, 300, 440);
    }

    [Fact]
    public void The_spinner_turns_clockwise_about_its_centre_in_the_bottom_right_corner()
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        var screen = CreateScreen(game);
        // Gives the spinner time to grow to full size; the measurements below assume a multiplier
        // of 1.
        game.RunFrames(30);
        Assert.Equal(1f, screen.CurrentSpinnerSizeMultiplier);

        var spinner = Drawn(game)[^1];
        // The middle of a diagonal stays put however far the quad has turned.
        var centre = (spinner.BottomLeft + spinner.TopRight) / 2f;
        // 50 px square, 50 px in from the right and bottom edges.
        Assert.Equal(925f, centre.X, 3);
        // The 50 px gap plus half the 50 px side gives 75; from the right edge, 1000 - 75 gives
        // 925.
        Assert.Equal(75f, centre.Y, 3);
        // Half the diagonal, about 35.36, proves the size without depending on the angle.
        Assert.Equal(50f * MathF.Sqrt(2f) / 2f, Vector2.Distance(centre, spinner.BottomLeft), 2);
        // Measures the slope of the bottom edge. With y pointing up, positive angles run
        // anticlockwise, so a spinner angle of 30 must appear as -30, which wraps to 330.
        float turned = MathF.Atan2(spinner.BottomRight.Y - spinner.BottomLeft.Y, spinner.BottomRight.X - spinner.BottomLeft.X) * 180f / MathF.PI;
        float expected = -MathUtil.Wrap360(screen.SpinnerAngle);
        Assert.Equal(MathUtil.Wrap360(expected), MathUtil.Wrap360(turned), 1);
        // Near zero, both directions would look alike, so the spinner must really have turned.
        Assert.True(MathUtil.Wrap360(screen.SpinnerAngle) > 1f);
    }

    [Fact]
    public void Hidden_the_bar_goes_at_once_and_the_spinner_keeps_drawing_until_its_fade_ends()
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        var screen = CreateScreen(game);
        game.RunFrames(30);

        // With game time stopped, the fade can finish only if it runs on real time.
        GameManager.TimeScale = 0f;
        screen.Hide();
        game.RunFrames(1);
        var quads = Drawn(game);
        Assert.Single(quads);
        // One frame into the fade the spinner is still near full size; 71 allows for the diagonal
        // of a turned 50 px square.
        Assert.InRange(Bounds(quads[0]).Width, 40f, 71f);

        game.RunFrames(25);
        Assert.False(screen.IsFading);
        Assert.Empty(Drawn(game));

        screen.Show();
        game.RunFrames(3);
        // No phase was reported in this test, so there is no fill: the two quads are the
        // background and the spinner.
        Assert.Equal(2, Drawn(game).Count);
    }
}
