/*
 * Draws a sprite straight from a live texture's pixels, holding the texture's lock while it copies
 * them, so a write made under the same lock cannot tear the picture.
 */
using SkiaSharp;

namespace Stagehand.Rendering;

/// <summary>A texture made in code: drawn straight from its pixels, which may change.</summary>
internal sealed class TextureSpriteSource(Texture texture) : SpriteSource(texture.Name, texture.Width, texture.Height)
{
    public override Texture? DirectTexture => texture;

    public override void Draw(SKCanvas canvas, Mathematics.Rect rect, int width, int height)
    {
        lock (texture.SyncRoot)
        {
            using var image = SKImage.FromPixelCopy(SkiaPixels.Info(texture.Width, texture.Height), texture.Pixels, texture.Width * 4);
            // The rect counts Y from the bottom, the pixels from the top: height 100, Y 10, rect
            // height 30 gives top 60.
            float top = texture.Height - (rect.Y + rect.Height);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            canvas.DrawImage(image, new SKRect(rect.X, top, rect.XMax, top + rect.Height), new SKRect(0, 0, width, height),
                new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
    }
}
