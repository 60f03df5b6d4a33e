using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Tweening;

/// <summary>
/// Tweens of a transform. The transform is the tween's target: <c>Tweens.Kill(transform)</c> ends them, and they
/// stop quietly when its object is destroyed. Start values are read when each tween starts, after its delay.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position; with <paramref name="snapping"/> every step lands on whole units.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Move(transform, TweenProperty.Position, endValue, duration, snapping);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Move(transform, TweenProperty.LocalPosition, endValue, duration, snapping);

    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Move(transform, TweenProperty.LocalScale, endValue, duration, snapping: false);

    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        Move(transform, TweenProperty.LocalScale, new Vector3(endValue), duration, snapping: false);

    /// <summary>Turns to a world rotation given as euler degrees; see <see cref="RotateMode"/> for full turns.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, TweenProperty.Rotation, endEulerAngles, duration, mode);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, TweenProperty.LocalRotation, endEulerAngles, duration, mode);

    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration)
    {
        var t = Runtime.Current.Tweens.NewTransformTween(transform, TweenProperty.Rotation, TweenValueKind.Quaternion, duration);
        t.EndRotation = Quaternion.Normalize(endValue);
        return new Tween(t);
    }

    /// <summary>
    /// Punches the scale out by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> is the swings per second, <paramref name="elasticity"/> (0..1) how far each swing
    /// passes back beyond the start (0: never).
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenProperty.LocalScale, punch, duration, vibrato, elasticity, snapping: false);

    /// <summary>As <see cref="PunchScale"/>, on the local position.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Punch(transform, TweenProperty.LocalPosition, punch, duration, vibrato, elasticity, snapping);

    /// <summary>
    /// Shakes the local position around where it is and ends there: <paramref name="strength"/> is the reach per axis,
    /// <paramref name="vibrato"/> the shakes per second, <paramref name="randomness"/> (0..180 degrees) how far each
    /// shake may turn from heading straight back, <paramref name="fadeOut"/> shrinks the shakes to nothing.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full)
    {
        var t = Runtime.Current.Tweens.NewTransformTween(transform, TweenProperty.LocalPosition, TweenValueKind.Vector3, duration);
        t.Shape = TweenShape.Shake;
        t.End = new Vector4(strength, 0f);
        t.Vibrato = vibrato;
        t.Randomness = randomness;
        t.Snapping = snapping;
        t.FadeOut = fadeOut;
        t.RandomnessMode = randomnessMode;
        return new Tween(t);
    }

    /// <summary>Shakes in the plane (x and y by <paramref name="strength"/>, z left alone).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        transform.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut, randomnessMode);

    /// <summary>Ends this transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runtime.Current.Tweens.Kill(transform, complete);

    private static Tween Move(Transform transform, TweenProperty property, Vector3 endValue, float duration, bool snapping)
    {
        var t = Runtime.Current.Tweens.NewTransformTween(transform, property, TweenValueKind.Vector3, duration);
        t.End = new Vector4(endValue, 0f);
        t.Snapping = snapping;
        return new Tween(t);
    }

    private static Tween Rotate(Transform transform, TweenProperty property, Vector3 endEulerAngles, float duration, RotateMode mode)
    {
        var kind = mode == RotateMode.Fast ? TweenValueKind.Quaternion : TweenValueKind.Euler;
        var t = Runtime.Current.Tweens.NewTransformTween(transform, property, kind, duration);
        t.End = new Vector4(endEulerAngles, 0f);
        t.EndRotation = MathUtil.FromEulerDegrees(endEulerAngles);
        return new Tween(t);
    }

    private static Tween Punch(Transform transform, TweenProperty property, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var t = Runtime.Current.Tweens.NewTransformTween(transform, property, TweenValueKind.Vector3, duration);
        t.Shape = TweenShape.Punch;
        t.End = new Vector4(punch, 0f);
        t.Vibrato = vibrato;
        t.Elasticity = elasticity;
        t.Snapping = snapping;
        return new Tween(t);
    }
}
