using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Tweening;

namespace Stagehand.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: an <see cref="Image"/>, a <see cref="RawImage"/>, a
/// <see cref="Text"/>. <see cref="Color"/> multiplies what is drawn; <see cref="RaycastTarget"/> says whether
/// the pointer can hit it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private DrawLabel _label;
    private Tween _tintFade;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>
    /// A second colour multiplied into what is drawn, apart from <see cref="Color"/>: a button's state colour lives
    /// here, so tweens and game code that set the graphic's own colour do not fight its transitions. Not authored.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Fades <see cref="TintColor"/> to <paramref name="target"/> (at once for a duration of 0).</summary>
    public void CrossFadeTint(Color target, float duration, bool ignoreTimeScale = true)
    {
        _tintFade.Kill();
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            TintColor = target;
            return;
        }
        _tintFade = Tweens.To(() => TintColor, c => TintColor = c, target, duration)
            .SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).SetTarget(this);
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>
    /// A cut-out draws only where no mask drew: outside every mask of its canvas, or, inside a masked branch,
    /// outside that branch's mask.
    /// </summary>
    protected internal virtual bool IsCutout => false;

    internal string Label => _label.Get(this);

    /// <summary>Adds this graphic's quads: <paramref name="rect"/> is its rectangle in its own space.</summary>
    internal abstract void Populate(DrawContext context, in Matrix4x4 toScreen, Rect rect);
}
