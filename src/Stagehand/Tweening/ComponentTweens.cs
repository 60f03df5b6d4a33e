using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.UI;

namespace Stagehand.Tweening;

/// <summary>
/// Fades and colour changes of canvas groups, UI graphics and sprite renderers. The component is the tween's
/// target (<c>Tweens.Kill(image)</c> ends them, and they stop quietly when it is destroyed); the start value is read
/// when the tween starts, after its delay. An alpha tween changes only the alpha, so a colour set meanwhile stays.
/// </summary>
public static class ComponentTweens
{
    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);
    }

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        ColourTo(graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration);

    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        AlphaTo(graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration);

    public static Tween TweenColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        ColourTo(renderer, () => renderer.Color, c => renderer.Color = c, endValue, duration);

    public static Tween TweenAlpha(this SpriteRenderer renderer, float endValue, float duration) =>
        AlphaTo(renderer, () => renderer.Color, c => renderer.Color = c, endValue, duration);

    private static Tween ColourTo(Core.Component target, Func<Color> get, Action<Color> set, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(get, set, endValue, duration).SetTarget(target);
    }

    private static Tween AlphaTo(Core.Component target, Func<Color> get, Action<Color> set, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => get().A, a => set(get() with { A = a }), endValue, duration).SetTarget(target);
    }
}
