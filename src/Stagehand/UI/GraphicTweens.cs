using Stagehand.Mathematics;
using Stagehand.Tweening;

namespace Stagehand.UI;

/// <summary>
/// Fades and colour changes of canvas groups and UI graphics, as <see cref="ComponentTweens"/> does for sprite
/// renderers: the component is the tween's target, the start value is read when the tween starts, and an alpha
/// tween changes only the alpha.
/// </summary>
public static class GraphicTweens
{
    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);
    }

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        ComponentTweens.ColourTo(graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration);

    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        ComponentTweens.AlphaTo(graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration);
}
