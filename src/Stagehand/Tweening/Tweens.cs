using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Tweening;

/// <summary>
/// The tweening library of the current runtime: generic tweens, virtual values, delayed calls, sequences, and
/// killing. Transform tweens are extension methods on <see cref="Core.Transform"/> (<see cref="TransformTweens"/>).
/// </summary>
public static class Tweens
{
    private static TweenSystem System => Runtime.Current.Tweens;

    /// <summary>Prepares for this many tweens and sequences alive at once; more still work, with one warning.</summary>
    public static void Init(int tweenCapacity = TweenSystem.DefaultTweenCapacity, int sequenceCapacity = TweenSystem.DefaultSequenceCapacity) =>
        System.SetCapacity(tweenCapacity, sequenceCapacity);

    /// <summary>The ease of tweens not given one; out-quad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    /// <summary>Tweens and sequences running (not counting those inside sequences).</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>Tweens a value read with <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => System.To(getter, setter, endValue, duration);

    /// <summary>A virtual value: <paramref name="onValue"/> receives it every frame, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) => System.Float(from, to, duration, onValue);

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="seconds"/> from now.</summary>
    public static Tween Delay(float seconds, Action callback, bool unscaled = false) => System.Delay(seconds, callback, unscaled);

    public static Sequence Sequence() => System.Sequence();

    /// <summary>Ends every tween; returns how many. A completion runs only with <paramref name="complete"/>.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>Ends the tweens of a target (for a game object, also those of its components); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static bool IsTweening(object target) => System.IsTweening(target);
}
