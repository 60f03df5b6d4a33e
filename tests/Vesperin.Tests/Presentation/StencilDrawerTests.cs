/*
 * Tests the stencil masks that close the screen to black and open it again, covering both the
 * canvas and the separate effect component. CanvasRig instantiates the transition manager's
 * template, sets the canvas up and logs each finished event with its frame number. Tests start a
 * transition, step frames and compare scale, rotation and active flags with that log. Timing is
 * judged in frames, with one second taking about 60. A rig belongs to a single test and disposes
 * its game at the end.
 */
using System.Numerics;
using Shape = Vesperin.Presentation.StencilTransitionCanvas.TransitionTypeEnum;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Mathematics;
using Vesperin.Flow;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

public class StencilDrawerTests
{
    /// <summary>The rig's canvas driven directly, without the manager listening.</summary>
    private sealed class CanvasRig : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Game and Events already exist here. The
        /// canvas is searched for with inactive objects included, and it is set up before a test
        /// starts a transition.
        /// </summary>
        public CanvasRig()
        {
            var template = Game.Runtime.Content.Load<GameObject>("Templates/Managers/TransitionManager")!;
            Root = Stagehand.Core.Object.Instantiate(template);
            Canvas = Root.GetComponentInChildren<StencilTransitionCanvas>(includeInactive: true)!;
            Canvas.SetupTransitionEffect();
            // The number stored is the game's own frame counter. Tests that start a transition
            // straight after building the rig can therefore read it as the frames that transition
            // took.
            Canvas.OnScreenTransitionToBlackFinished += () => Events.Add(("black", Game.Frame));
            Canvas.OnScreenTransitionToGameFinished += () => Events.Add(("game", Game.Frame));
        }

        public TestGame Game { get; } = new();

        public GameObject Root { get; }

        public StencilTransitionCanvas Canvas { get; }

        public List<(string Name, int Frame)> Events { get; } = [];

        /// <summary>
        /// Within this class the name means this method and hides the file's Shape alias for the
        /// transition enum; the tests outside use the alias.
        /// </summary>
        public Transform Shape(string name) => Game.Runtime.Scenes.Find(name)!.Transform;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_head_fade_shrinks_the_head_to_nothing_while_turning_once_and_reports_black_when_done()
    {
        using var rig = new CanvasRig();
        var head = rig.Shape("HeadMask");

        rig.Canvas.TransitionToBlack(1f, null, Shape.VesperinHeadTransition);
        Assert.True(rig.Canvas.BlackScreen!.ActiveSelf);
        Assert.True(head.GameObject.ActiveSelf);
        rig.Game.RunFrames(30);

        // Thirty frames are half of the one-second fade, so the full turn stands at 180 degrees
        // while the scale is still 8.5 on its way to zero.
        Assert.Equal(8.5f, head.LocalScale.X, 1);
        Assert.Equal(180f, head.EulerAngles.Z, 0);
        Assert.Empty(rig.Events);

        rig.Game.RunUntil(() => rig.Events.Count > 0, 40);
        Assert.Equal("black", rig.Events[0].Name);
        Assert.InRange(rig.Events[0].Frame, 60, 61);
        Assert.Equal(Vector3.Zero, head.LocalScale);
        // Wrapping lets a completed turn of 360 degrees compare equal to 0.
        Assert.Equal(0f, MathUtil.Wrap360(head.EulerAngles.Z), 1);
        Assert.True(rig.Canvas.BlackScreen.ActiveSelf);
    }

    [Fact]
    public void A_given_curve_shapes_the_animation_but_black_still_waits_for_the_full_duration()
    {
        using var rig = new CanvasRig();
        var circle = rig.Shape("CircleMask");
        // The curve reaches its end value at a quarter of the duration, about frame 15. By frame
        // 20 the circle is therefore closed, yet the black event must still hold back until about
        // frame 60.
        var rush = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f));

        rig.Canvas.TransitionToBlack(1f, rush, Shape.CircleTransition);
        rig.Game.RunFrames(20);

        Assert.Equal(Vector3.Zero, circle.LocalScale);
        Assert.Empty(rig.Events);
        rig.Game.RunUntil(() => rig.Events.Count > 0, 60);
        Assert.InRange(rig.Events[0].Frame, 60, 61);
    }

    [Theory]
    [InlineData(Shape.CircleTransition, "CircleMask", 0f)]
    [InlineData(Shape.SquareTransition, "SquareMask", 180f)]
    [InlineData(Shape.VesperinHeadTransition, "HeadMask", 180f)]
    public void Opening_grows_the_shape_back_turning_as_its_kind_does_and_leaves_everything_hidden(Shape type, string shapeName, float halfwayTurn)
    {
        using var rig = new CanvasRig();
        var shape = rig.Shape(shapeName);

        rig.Canvas.TransitionToGame(0.5f, null, type);
        Assert.Equal(Vector3.Zero, shape.LocalScale);
        // Fifteen frames are half of the 0.5 second opening, the point where a turning shape
        // stands at 180 degrees and the circle at 0.
        rig.Game.RunFrames(15);
        Assert.Equal(halfwayTurn, shape.EulerAngles.Z, 0);
        rig.Game.RunUntil(() => rig.Events.Count > 0, 40);

        Assert.Equal("game", rig.Events[0].Name);
        Assert.False(rig.Canvas.BlackScreen!.ActiveSelf);
        // All three masks are checked, not just the one that moved, because an opening must leave
        // each hidden and at its default scale for the next transition.
        foreach (var name in new[] { "CircleMask", "SquareMask", "HeadMask" })
        {
            Assert.False(rig.Shape(name).GameObject.ActiveSelf);
            Assert.Equal(StencilTransitionCanvas.DefaultScale, rig.Shape(name).LocalScale);
        }
    }

    [Fact]
    public void Closing_during_an_opening_stops_it_silently_and_restarts_the_same_shape_fully_open()
    {
        using var rig = new CanvasRig();
        var head = rig.Shape("HeadMask");
        var square = rig.Shape("SquareMask");
        rig.Canvas.TransitionToGame(1f, null, Shape.VesperinHeadTransition);
        rig.Game.RunFrames(20);
        // Guards the setup: the opening must really be part way, or the interruption below would
        // test nothing.
        Assert.InRange(head.LocalScale.X, 1f, 16f);

        rig.Canvas.TransitionToBlack(1f, null, Shape.VesperinHeadTransition);
        Assert.Equal(StencilTransitionCanvas.DefaultScale, head.LocalScale);

        rig.Game.RunFrames(20);
        // Unlike the repeated head, a newly chosen shape closes from the scale it has. Were the
        // square reset to the default first, it would still be larger than 3 one frame later.
        square.LocalScale = new Vector3(3f);
        rig.Canvas.TransitionToBlack(1f, null, Shape.SquareTransition);
        rig.Game.RunFrames(1);
        Assert.True(square.LocalScale.X < 3f);
        rig.Game.RunUntil(() => rig.Events.Count > 0, 100);

        // Three transitions were started but only the last one finishes, so a single event is
        // expected. The two that were cut short, the opening and the head's closing, each leave a
        // log entry instead.
        Assert.Equal(["black"], rig.Events.Select(e => e.Name));
        Assert.Equal(2, rig.Game.Runtime.LogBook.Snapshot().Count(e => e.Message.Contains("killed before it was over", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_detail_view_takes_its_fade_time_whatever_duration_is_asked_and_keeps_the_shapes_as_they_were()
    {
        using var rig = new CanvasRig();
        var circle = rig.Shape("CircleMask");
        circle.LocalScale = new Vector3(5f);

        rig.Canvas.TransitionToBlack(3f, null, Shape.DetailViewTransition);
        rig.Game.RunUntil(() => rig.Events.Count == 1, 300);
        rig.Canvas.TransitionToGame(3f, null, Shape.DetailViewTransition);
        rig.Game.RunUntil(() => rig.Events.Count == 2, 300);

        // Three seconds would be about 180 frames; finishing in 6 or 7 shows that the requested
        // duration is ignored in favour of about a tenth of a second. The second check subtracts
        // the first event's frame because the counter keeps running.
        Assert.InRange(rig.Events[0].Frame, 6, 7);
        Assert.InRange(rig.Events[1].Frame - rig.Events[0].Frame, 6, 7);
        Assert.False(rig.Canvas.BlackScreen!.ActiveSelf);
        // The scale of 5 set at the start is gone by now: after closing and opening, the circle is
        // back at the default.
        Assert.Equal(StencilTransitionCanvas.DefaultScale, circle.LocalScale);
    }

    [Fact]
    public void A_mask_stands_still_while_the_game_time_scale_is_zero()
    {
        using var rig = new CanvasRig();
        var circle = rig.Shape("CircleMask");
        rig.Canvas.TransitionToBlack(1f, null, Shape.CircleTransition);
        rig.Game.RunFrames(10);
        float before = circle.LocalScale.X;

        GameManager.TimeScale = 0f;
        // This is twice the length of the whole fade, so a mask running on unscaled time would
        // have finished and raised its event.
        rig.Game.RunFrames(120);
        Assert.Equal(before, circle.LocalScale.X);
        Assert.Empty(rig.Events);

        GameManager.TimeScale = 1f;
        rig.Game.RunUntil(() => rig.Events.Count > 0, 100);
        Assert.Equal("black", rig.Events[0].Name);
    }

    [Fact]
    public void The_effect_closes_with_its_stencil_shape_and_hides_itself_when_opened()
    {
        using var rig = new CanvasRig();
        var effect = rig.Root.GetComponentInChildren<StencilTransitionEffect>(includeInactive: true)!;
        var events = new List<string>();
        effect.OnScreenTransitionToBlackFinished += () => events.Add("black");
        effect.OnScreenTransitionToGameFinished += () => events.Add("game");
        effect.SetupTransitionEffect();
        var combat = rig.Shape("CombatStencil");
        // Moves the stencil off its default scale, so that the final comparison can't pass merely
        // because nothing touched it.
        combat.LocalScale = Vector3.One;

        effect.TransitionToBlack(0.25f, null, StencilTransitionEffect.StencilTransitionType.CombatTransition);
        Assert.Same(combat, effect.CurrentStencilObject);
        Assert.False(rig.Shape("SceneStencil").GameObject.ActiveSelf);
        rig.Game.RunFrames(20);
        // The opening names a different type from the closing, and the combat stencil must still
        // end at its default scale. Twenty frames cover the 0.25 second duration, which is about
        // 15.
        effect.TransitionToGame(0.25f, null, StencilTransitionEffect.StencilTransitionType.SceneTransition);
        rig.Game.RunFrames(20);

        Assert.Equal(["black", "game"], events);
        Assert.Equal(effect.DefaultScale, combat.LocalScale);
        Assert.False(effect.GameObject.ActiveSelf);
    }
}
