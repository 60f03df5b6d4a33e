/*
 * Checks the paths that punches, shakes, snapped moves and rotations take between their ends, and
 * not only where they stop. Punch and shake tests sample the transform after every frame, keeping
 * its extremes or checking bounds, then require the exact start value once the tween is over.
 * Lower bounds on the movement stop a tween that does nothing from passing. Snapping and rotation
 * tests use frames of 0.125 s so that a midpoint can be worked out by hand.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class TweenShapeTests
{
    [Theory]
    [InlineData(2, 1f, 0.3f)]    // the pick-up's punch
    [InlineData(10, 1f, 1f)]
    [InlineData(10, 0.5f, 0.5f)]
    [InlineData(4, 0f, 0.6f)]    // no elasticity: never swings back past the start
    public void A_punch_swings_out_by_the_punch_and_returns_to_the_start_value(int vibrato, float elasticity, float duration)
    {
        using var session = new TestSession();
        var box = new GameObject("Box");
        box.Transform.LocalScale = new Vector3(2f);
        box.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0f), duration, vibrato, elasticity).SetEase(Ease.Linear);

        float max = 2f, min = 2f;
        for (int i = 0; i < 120; i++)
        {
            session.Frames(1);
            max = MathF.Max(max, box.Transform.LocalScale.X);
            min = MathF.Min(min, box.Transform.LocalScale.X);
            // The punch has no Z part, so this axis must hold its start value on every frame.
            Assert.Equal(2f, box.Transform.LocalScale.Z);
        }

        Assert.Equal(new Vector3(2f), box.Transform.LocalScale);
        // The peak is the start plus the punch, 2 + 0.5 = 2.5. The lower limit leaves room for
        // frames that fall on either side of the exact peak; the upper one allows only for
        // rounding.
        Assert.InRange(max, 2.45f, 2.5f + 1e-5f);
        if (elasticity == 0f)
        {
            Assert.True(min >= 2f - 1e-5f, $"went back to {min}");
        }
        else
        {
            // With some elasticity the swing must pass at least 0.05 below the start of 2.
            Assert.True(min < 2f - 0.05f, $"never swung back ({min})");
        }
    }

    [Fact]
    public void A_punch_with_an_overshooting_ease_still_comes_to_rest_on_the_start_value()
    {
        using var session = new TestSession();
        var box = new GameObject("Box");
        // OutBack runs past 1 before it settles, so the punch is sampled beyond its normal end;
        // the scale must still finish at exactly one.
        box.Transform.PunchScale(new Vector3(0.1f), 0.3f, 2, 1f).SetEase(Ease.OutBack);

        session.Frames(30);

        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_per_axis_and_ends_where_it_started(bool fadeOut)
    {
        using var session = new TestSession();
        var card = new GameObject("Card");
        var start = new Vector3(2f, 3f, 4f);
        card.Transform.LocalPosition = start;
        var strength = new Vector3(1f, 0.5f, 0.5f);
        bool completed = false;
        card.Transform.ShakePosition(0.5f, strength, vibrato: 10, randomness: 90f, snapping: false, fadeOut: fadeOut).OnComplete(() => completed = true);

        var reach = Vector3.Zero;
        for (int i = 0; i < 40; i++)
        {
            session.Frames(1);
            var offset = Vector3.Abs(card.Transform.LocalPosition - start);
            // Each axis has its own limit: X may stray by 1, Y and Z by only 0.5. The small margin
            // absorbs float rounding.
            Assert.True(offset.X <= strength.X + 1e-4f && offset.Y <= strength.Y + 1e-4f && offset.Z <= strength.Z + 1e-4f, $"{offset} is beyond {strength}");
            reach = Vector3.Max(reach, offset);
        }

        Assert.True(completed);
        // Compared exactly, and also for the case without fade-out, where the strength does not
        // die away towards the end.
        Assert.Equal(start, card.Transform.LocalPosition);
        // The bounds above would also hold for a card that never moved, so each axis must have
        // reached a minimum distance.
        Assert.True(reach.X > 0.3f && reach.Y > 0.1f && reach.Z > 0.05f, $"barely moved: {reach}");
    }

    [Fact]
    public void A_flat_shake_leaves_depth_alone_and_snapping_keeps_it_on_whole_units()
    {
        using var session = new TestSession();
        var card = new GameObject("Card");
        card.Transform.LocalPosition = new Vector3(10f, 20f, 5f);
        // A single number as strength shakes X and Y only, which is why Z is expected to stay at
        // 5.
        card.Transform.ShakePosition(0.5f, strength: 3f, snapping: true);

        bool moved = false;
        for (int i = 0; i < 40; i++)
        {
            session.Frames(1);
            var p = card.Transform.LocalPosition;
            Assert.Equal(5f, p.Z);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            moved |= p != new Vector3(10f, 20f, 5f);
        }
        // A still card would pass every check in the loop, since its start position is already on
        // whole units.
        Assert.True(moved);
        Assert.Equal(new Vector3(10f, 20f, 5f), card.Transform.LocalPosition);
    }

    [Fact]
    public void Shakes_replay_the_same_in_every_run()
    {
        // Each run has its own session, disposed before the next begins, so a match means the
        // shake does not depend on what ran earlier.
        static List<Vector3> Run()
        {
            using var session = new TestSession();
            var card = new GameObject("Card");
            card.Transform.ShakePosition(0.3f, new Vector3(1f, 1f, 0f), randomnessMode: ShakeRandomness.Harmonic);
            var path = new List<Vector3>();
            for (int i = 0; i < 20; i++)
            {
                session.Frames(1);
                path.Add(card.Transform.LocalPosition);
            }
            return path;
        }

        // The lists are compared element by element, so one differing frame is enough to fail.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Moves_can_snap_to_whole_units()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var box = new GameObject("Box");
        box.Transform.TweenPosition(new Vector3(10f, 1f, 0f), 1f, snapping: true).SetEase(Ease.Linear);

        session.Frames(3);   // 3.75, 0.375

        // Each axis rounds on its own: 3.75 becomes 4 and 0.375 becomes 0.
        Assert.Equal(new Vector3(4f, 0f, 0f), box.Transform.Position);
    }

    [Fact]
    public void Rotations_take_the_short_way_unless_told_to_turn_fully()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        var shortWay = new GameObject("Short");
        var fullTurn = new GameObject("Full");
        // 270 degrees is the same orientation as -90, so the short way passes -45, read back as
        // 315, at half time.
        shortWay.Transform.TweenRotation(new Vector3(0f, 0f, 270f), 1f).SetEase(Ease.Linear);
        // A full turn ends in the orientation it starts from, so the short way would not move at
        // all; this mode has to pass through 180.
        fullTurn.Transform.TweenLocalRotation(new Vector3(0f, 0f, 360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        session.Frames(4);
        Assert.Equal(315f, shortWay.Transform.EulerAngles.Z, 2);   // a quarter turn backwards, half done
        Assert.Equal(180f, fullTurn.Transform.LocalEulerAngles.Z, 2);

        session.Frames(4);
        Assert.Equal(270f, shortWay.Transform.EulerAngles.Z, 2);
        Assert.Equal(0f, fullTurn.Transform.LocalEulerAngles.Z, 2);
    }
}
