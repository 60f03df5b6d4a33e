using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.UI;

namespace Vesperin.Presentation;

/// <summary>
/// Draws the vector sprite of the <see cref="Image"/> or <see cref="SpriteRenderer"/> on its object from one
/// raster made at the sprite's own size. Vector art is otherwise rasterised again each time its shown size changes
/// by a step, which a transition mask growing or shrinking seventeen-fold would do on nearly every frame, at up to
/// 4096 pixels a side. A mask's edge does not need that crispness; a steady frame rate does.
/// </summary>
public sealed class SteadyRasterSprite : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Image>() is { Sprite: { IsVector: true } imageSprite } image)
        {
            image.Sprite = Steady(imageSprite);
        }
        if (GetComponent<SpriteRenderer>() is { Sprite: { IsVector: true } rendererSprite } renderer)
        {
            renderer.Sprite = Steady(rendererSprite);
        }
    }

    /// <summary>The same picture, size and pivot, over a texture rasterised once.</summary>
    public static Sprite Steady(Sprite sprite)
    {
        var texture = sprite.Texture;
        float pixelsPerUnit = sprite.PixelsPerUnit * texture.Width / sprite.Rect.Width;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), sprite.Pivot, pixelsPerUnit);
    }
}
