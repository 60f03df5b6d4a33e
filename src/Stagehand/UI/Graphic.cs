using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: an <see cref="Image"/>, a <see cref="RawImage"/>, a
/// <see cref="Text"/>. <see cref="Color"/> multiplies what is drawn; <see cref="RaycastTarget"/> says whether
/// the pointer can hit it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private DrawLabel _label;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Transform as RectTransform;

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
