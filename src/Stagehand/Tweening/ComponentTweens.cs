using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tweening;

/// <summary>
/// Fades and colour changes of sprite renderers (UI graphics and canvas groups have theirs in the UI layer). The
/// component is the tween's target (<c>Tweens.Kill(renderer)</c> ends them, and they stop quietly when it is
/// destroyed); the start value is read when the tween starts, after its delay. An alpha tween changes only the
/// alpha, so a colour set meanwhile stays.
/// </summary>
public static class ComponentTweens
{
    public static Tween TweenColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        ColourTo(renderer, () => renderer.Color, c => renderer.Color = c, endValue, duration);

    public static Tween TweenAlpha(this SpriteRenderer renderer, float endValue, float duration) =>
        AlphaTo(renderer, () => renderer.Color, c => renderer.Color = c, endValue, duration);

    internal static Tween ColourTo(Core.Component target, Func<Color> get, Action<Color> set, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(get, set, endValue, duration).SetTarget(target);
    }

    internal static Tween AlphaTo(Core.Component target, Func<Color> get, Action<Color> set, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => get().A, a => set(get() with { A = a }), endValue, duration).SetTarget(target);
    }
}
