/*
 * Holds one decoded image that Decode builds and Draw resamples into a target of the requested
 * size; the instance owns the native image until Dispose.
 */
using SkiaSharp;

namespace Stagehand.Rendering;

/// <summary>A PNG (or any image Skia decodes), decoded once into premultiplied RGBA.</summary>
internal sealed class BitmapSpriteSource : SpriteSource
{
    private readonly SKImage _image;

    private BitmapSpriteSource(string name, SKImage image) : base(name, image.Width, image.Height)
    {
        _image = image;
    }

    public static BitmapSpriteSource? Decode(string name, byte[] data, out string? problem)
    {
        var pixels = SkiaPixels.Decode(data, out int width, out int height, out problem);
        if (pixels is null)
        {
            return null;
        }
        return new BitmapSpriteSource(name, SKImage.FromPixelCopy(SkiaPixels.Info(width, height), pixels, width * 4));
    }

    public override void Draw(SKCanvas canvas, Mathematics.Rect rect, int width, int height)
    {
        // The rect counts y from the bottom and Skia from the top: with Height 100, Y 10 and
        // height 30, top is 60.
        float top = Height - (rect.Y + rect.Height);
        var src = new SKRect(rect.X, top, rect.X + rect.Width, top + rect.Height);
        // Src overwrites the target's pixels, alpha included, instead of blending with them.
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        canvas.DrawImage(_image, src, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    public override void Dispose() => _image.Dispose();
}
