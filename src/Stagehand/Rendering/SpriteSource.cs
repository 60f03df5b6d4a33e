using SkiaSharp;

namespace Stagehand.Rendering;

/// <summary>
/// Where a sprite's pixels come from: a vector picture rasterised at the size it is shown, a decoded bitmap, or a
/// texture made in code (drawn as it is, never copied).
/// </summary>
internal abstract class SpriteSource : IDisposable
{
    protected SpriteSource(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Size in source pixels (SVG user units for vector art).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Vector art: rasterised again when it is shown at another size.</summary>
    public virtual bool IsVector => false;

    /// <summary>A texture drawn directly rather than copied into an atlas page.</summary>
    public virtual Texture? DirectTexture => null;

    /// <summary>
    /// Draws the region <paramref name="rect"/> (source pixels, origin bottom-left) scaled to fill
    /// <paramref name="canvas"/>'s <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public abstract void Draw(SKCanvas canvas, Mathematics.Rect rect, int width, int height);

    public virtual void Dispose()
    {
    }
}
