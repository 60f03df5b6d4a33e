/*
 * Checks the picture and the motion of the stencil masks by loading the real transition scene at a
 * small screen size and painting its draw list in software. The first tests call the canvas
 * directly and watch the canvas's own finished events, which isolates the animation from the
 * manager. The later ones go through the manager or the effect to check camera masks, placement
 * and the handover from effect to canvas. Pixels are read a frame after an event, so that the
 * painted list belongs to the state the event announced.
 */
using System.Numerics;
using Shape = Vesperin.Presentation.StencilTransitionCanvas.TransitionTypeEnum;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

/// <summary>The real transition rig, on screen: what the player sees while it closes and opens.</summary>
public class TransitionRigPictureTests
{
    private const int Width = 320;
    private const int Height = 180;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The screen size is set before the scene loads, and the managers must be brought up
        /// before Instance can be read. The loading flag is cleared so that nothing holds the
        /// screen black unless a test asks for it.
        /// </summary>
        public Rig()
        {
            Game = new TestGame(contentRoot: ServicesContent.Root);
            Game.Runtime.SetScreenSize(Width, Height);
            Assert.NotNull(Game.Runtime.Scenes.LoadScene("TransitionGame"));
            Game.BringUp();
            LoadingManager.Loading = false;
            Canvas = TransitionManager.Instance!.TransitionCanvas!;
            Effect = TransitionManager.Instance.TransitionEffect!;
            Canvas.OnScreenTransitionToBlackFinished += () => Events.Add(("black", Game.Frame));
            Canvas.OnScreenTransitionToGameFinished += () => Events.Add(("game", Game.Frame));
        }

        public TestGame Game { get; }

        public StencilTransitionCanvas Canvas { get; }

        public StencilTransitionEffect Effect { get; }

        public List<(string Name, int Frame)> Events { get; } = [];

        public Stagehand.Core.Transform Shape(string name) => Game.Runtime.Scenes.Find(name)!.Transform;

        /// <summary>How many painted pixels of this frame are black.</summary>
        public int BlackPixels()
        {
            var pixels = DrawListPainter.Paint(Game.Runtime.Rendering.DrawList);
            int black = 0;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var c = DrawListPainter.PixelAt(pixels, Width, Height, x, y);
                    // All three channels must be below 0.05, so a half-faded black over a lit
                    // scene counts as not black. The detail view test depends on that.
                    if (c.R < 0.05f && c.G < 0.05f && c.B < 0.05f)
                    {
                        black++;
                    }
                }
            }
            return black;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_head_fade_at_one_second_shrinks_from_seventeen_to_nothing_turning_once_and_reports_black_on_the_last_frame()
    {
        using var rig = new Rig();
        var head = rig.Shape("HeadMask");
        int start = rig.Game.Frame;

        rig.Canvas.TransitionToBlack(1f, null, Shape.VesperinHeadTransition);
        // The scale is set inside the call, before a frame runs, so the mask starts from its full
        // size.
        Assert.Equal(StencilTransitionCanvas.DefaultScale, head.LocalScale);
        var scales = new List<float>();
        var turns = new List<float>();
        // The condition doubles as a sampler, storing the scale and angle at each check until the
        // black event arrives.
        rig.Game.RunUntil(() =>
        {
            scales.Add(head.LocalScale.X);
            turns.Add(head.EulerAngles.Z);
            return rig.Events.Count > 0;
        }, 200);

        Assert.Equal("black", rig.Events[0].Name);
        Assert.InRange(rig.Events[0].Frame - start, 60, 61);
        Assert.Equal(Vector3.Zero, head.LocalScale);
        Assert.Equal(17f, scales[0]);
        // Neighbouring samples are paired to show that the mask never grows. Equal neighbours are
        // allowed, since the first steps may not move it.
        Assert.All(scales.Zip(scales.Skip(1)), pair => Assert.True(pair.Second <= pair.First, $"grew from {pair.First} to {pair.Second}"));
        // A full turn: the angle climbs the whole way round and ends where it began.
        float turned = 0f;
        for (int i = 1; i < turns.Count; i++)
        {
            // Wrapping the difference keeps the sum right across zero: from 350 to 10 degrees is
            // -340, which wraps to 20. A step backwards would wrap to nearly 360 and push the sum
            // past the upper limit.
            turned += MathUtil.Wrap360(turns[i] - turns[i - 1]);
        }
        Assert.InRange(turned, 330f, 360.5f);
        // The half degree is added before wrapping and taken off after it, so an angle just short
        // of a full turn, such as 359.98, reads as -0.02 and not as a large error.
        Assert.Equal(0f, MathUtil.Wrap360(head.EulerAngles.Z + 0.5f) - 0.5f, 1);
    }

    [Fact]
    public void The_black_screen_covers_the_whole_screen_exactly_when_the_mask_is_at_zero()
    {
        using var rig = new Rig();
        var head = rig.Shape("HeadMask");
        rig.Game.RunFrames(1);
        // The scene itself must paint no black pixel, or the counts below would mix scenery with
        // the cover.
        Assert.Equal(0, rig.BlackPixels());

        rig.Canvas.TransitionToBlack(1f, null, Shape.VesperinHeadTransition);
        rig.Game.RunFrames(1);
        Assert.True(head.LocalScale.X > 16f);
        // The mask has barely shrunk from 17 and still spans the whole screen, so none of the
        // black around it shows yet.
        Assert.Equal(0, rig.BlackPixels());

        rig.Game.RunFrames(45);
        Assert.InRange(head.LocalScale.X, 0.01f, 8f);
        int partly = rig.BlackPixels();
        // Strictly between none and all 57600 pixels: the edge of the mask is in view, but the
        // mask has not closed.
        Assert.InRange(partly, 1, Width * Height - 1);

        rig.Game.RunUntil(() => rig.Events.Count > 0, 100);
        rig.Game.RunFrames(1);
        Assert.Equal(Vector3.Zero, head.LocalScale);
        Assert.Equal(Width * Height, rig.BlackPixels());

        rig.Canvas.TransitionToGame(1f, null, Shape.VesperinHeadTransition);
        rig.Game.RunFrames(12);
        // After 12 of 60 frames the mask is open but still small, so at least half of the screen
        // must remain black.
        Assert.InRange(rig.BlackPixels(), Width * Height / 2, Width * Height - 1);
        rig.Game.RunUntil(() => rig.Events.Count > 1, 100);
        rig.Game.RunFrames(1);
        Assert.Equal(0, rig.BlackPixels());
    }

    [Fact]
    public void The_mask_stands_still_while_the_game_is_paused()
    {
        using var rig = new Rig();
        var square = rig.Shape("SquareMask");
        rig.Canvas.TransitionToBlack(1f, null, Shape.SquareTransition);
        rig.Game.RunFrames(20);
        var (scale, turn) = (square.LocalScale, square.EulerAngles.Z);

        GameManager.TimeScale = 0f;
        // The close had about 40 frames left, so 90 would have finished it twice over if it
        // ignored the time scale.
        rig.Game.RunFrames(90);

        Assert.Equal((scale, turn), (square.LocalScale, square.EulerAngles.Z));
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void The_masks_are_drawn_from_one_raster_however_their_size_changes()
    {
        using var rig = new Rig();
        rig.Canvas.TransitionToBlack(0.5f, null, Shape.VesperinHeadTransition);
        rig.Game.RunFrames(2);
        // The baseline is taken after two frames, when the masks have been rasterised. The close
        // scales the head through its whole range and the opening switches to the circle, and
        // neither may add another raster.
        int rasters = rig.Game.Runtime.Rendering.SpriteRasterCount;

        rig.Game.RunUntil(() => rig.Events.Count > 0, 100);
        rig.Canvas.TransitionToGame(0.5f, null, Shape.CircleTransition);
        rig.Game.RunUntil(() => rig.Events.Count > 1, 100);

        Assert.Equal(rasters, rig.Game.Runtime.Rendering.SpriteRasterCount);
    }

    [Fact]
    public void The_detail_view_fades_the_black_image_in_and_out_over_its_fade_time()
    {
        using var rig = new Rig();
        var image = rig.Canvas.BlackScreenImage!;

        rig.Canvas.TransitionToBlack(1f, null, Shape.DetailViewTransition);
        // The fade starts from clear at once, so the black image does not flash at full strength
        // in the first frame.
        Assert.Equal(0f, image.Color.A);
        rig.Game.RunFrames(3);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        rig.Game.RunUntil(() => rig.Events.Count > 0, 30);
        Assert.Equal(Color.Black, image.Color);
        rig.Game.RunFrames(1);
        Assert.Equal(Width * Height, rig.BlackPixels());

        rig.Canvas.TransitionToGame(1f, null, Shape.DetailViewTransition);
        rig.Game.RunFrames(3);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        int fading = rig.BlackPixels();
        // A translucent image darkens the scene without reaching the black threshold, so the count
        // stays at zero in the middle of the fade.
        Assert.Equal(0, fading);
        rig.Game.RunUntil(() => rig.Events.Count > 1, 30);
        // The requested second is not used here: from black to game takes about 7 frames,
        // including the one run in between for the picture.
        Assert.InRange(rig.Events[1].Frame - rig.Events[0].Frame, 6, 8);
        Assert.False(rig.Canvas.BlackScreen!.ActiveSelf);
        // The image is left opaque black although its object is inactive, so the fade-out does not
        // leave a clear colour behind.
        Assert.Equal(Color.Black, image.Color);
    }

    [Fact]
    public void While_black_the_main_camera_draws_only_layer_four_and_gets_its_own_mask_back_after()
    {
        using var rig = new Rig();
        var camera = Camera.Main!;
        var masks = new List<int>();
        TransitionManager.OnTransitionToBlackFinished += () => masks.Add(camera.CullingMask);
        TransitionManager.OnTransitionToGameStarting += () => masks.Add(camera.CullingMask);

        TransitionManager.RequestVesperinTransition(Shape.CircleTransition, () => masks.Add(camera.CullingMask), TransitionManager.TransitionSpeed.VeryFast);
        rig.Game.RunUntil(() => !TransitionManager.IsInTransition, 200);

        // The samples come in the order black finished, callback, opening starting. The mask is
        // 16, which is 1 shifted left by 4, for the first two, and the camera's own 27 is back
        // before the opening handlers run.
        Assert.Equal([16, 16, 27], masks);
        Assert.Equal(27, camera.CullingMask);
        Assert.Same(camera, TransitionManager.Instance!.WorldCamera);
    }

    [Fact]
    public void The_effect_covers_the_orthographic_view_from_just_past_the_near_plane()
    {
        using var rig = new Rig();
        var camera = Camera.Main!;
        // The camera is moved off the origin so that a background placed at a fixed point would
        // fail.
        camera.Transform.Position = new Vector3(3f, -2f, -10f);

        rig.Effect.SetStencilObject(StencilTransitionEffect.StencilTransitionType.SceneTransition);

        // The view is 10 units high, so a screen of 320 by 180 makes it about 17.78 wide. The
        // shape starts at three times that width, about 53.33, on both axes.
        float width = 10f * Width / Height;
        var background = rig.Effect.Background!;
        Assert.Equal(new Vector3(3f, -2f, -10f + camera.NearClipPlane + 0.05f), background.Position);
        Assert.Equal(new Vector3(width, 10f, 1f), background.LocalScale);
        Assert.Equal(new Vector3(3f * width, 3f * width, camera.NearClipPlane + 0.05f), rig.Effect.DefaultScale);
        Assert.Equal(background.Position, rig.Effect.CurrentStencilObject!.Position);
    }

    [Fact]
    public void A_generic_close_turns_the_screen_black_and_the_opening_shows_the_game_through_the_canvas()
    {
        using var rig = new Rig();
        var camera = Camera.Main!;
        Assert.Equal(0, rig.BlackPixels());

        TransitionManager.RequestGenericTransition(StencilTransitionEffect.StencilTransitionType.CombatTransition, null, TransitionManager.TransitionSpeed.Normal);
        rig.Game.RunFrames(30);
        Assert.InRange(rig.BlackPixels(), 1, Width * Height - 1);
        // Held black as a loading world would hold it, so the black frames can be looked at.
        LoadingManager.Loading = true;
        // The flag was raised halfway through the close, so the close still completes and the
        // screen then stays black until the flag is cleared.
        Assert.True(rig.Game.RunUntil(() => TransitionManager.Instance!.IsInBlackscreen, 100));
        rig.Game.RunFrames(1);
        Assert.Equal(16, camera.CullingMask);
        Assert.Equal(Width * Height, rig.BlackPixels());
        LoadingManager.Loading = false;

        Assert.True(rig.Game.RunUntil(() => TransitionManager.Instance!.IsGoingToGame, 100));
        rig.Game.RunFrames(15);
        // The effect did the closing, so a partly black screen at this point shows that the canvas
        // took over for the opening.
        Assert.InRange(rig.BlackPixels(), 1, Width * Height - 1);
        rig.Game.RunUntil(() => !TransitionManager.IsInTransition, 100);
        rig.Game.RunFrames(1);
        Assert.Equal(0, rig.BlackPixels());
        Assert.Equal(27, camera.CullingMask);

        // The next close shrinks the shape again rather than cutting straight to black.
        TransitionManager.RequestGenericTransition(StencilTransitionEffect.StencilTransitionType.SceneTransition, null, TransitionManager.TransitionSpeed.Normal);
        // Fifty of the 60 frames have run, so the shape must still be visible. A stencil left at
        // zero by the first close would give a fully black screen.
        rig.Game.RunFrames(50);
        Assert.InRange(rig.BlackPixels(), 1, Width * Height - 1);
    }
}
