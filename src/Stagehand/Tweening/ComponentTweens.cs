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

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic);
    }

    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endValue, duration).SetTarget(graphic);
    }

    public static Tween TweenColor(this SpriteRenderer renderer, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.To(() => renderer.Color, c => renderer.Color = c, endValue, duration).SetTarget(renderer);
    }

    public static Tween TweenAlpha(this SpriteRenderer renderer, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.To(() => renderer.Color.A, a => renderer.Color = renderer.Color with { A = a }, endValue, duration).SetTarget(renderer);
    }
}
