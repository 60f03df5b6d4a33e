using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// A picture to draw: a rectangle of a source image (SVG or PNG, or a texture made in code), with a pivot, a size in
/// world units (<see cref="PixelsPerUnit"/>) and an optional 9-slice border. Vector sprites are rasterised at the
/// size they are shown, so they stay crisp at any window size and zoom.
/// </summary>
public sealed class Sprite : IAsset
{
    private Texture? _texture;
    private AtlasRegion? _directRegion;

    internal Sprite(SpriteSource source, string name, string assetPath, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Source = source;
        Name = name;
        AssetPath = assetPath;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over a texture made in code; the texture is drawn as it is and may change.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(pixelsPerUnit, 0f);
        return new Sprite(new TextureSpriteSource(texture), texture.Name, string.Empty, rect, pivot, pixelsPerUnit, border)
        {
            _texture = texture,
        };
    }

    public string Name { get; }

    public string AssetPath { get; }

    /// <summary>The region of the source image, in source pixels with the origin at its bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite turns and is placed about, as a fraction of <see cref="Rect"/> (0,0 bottom-left).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in source pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>True for SVG art.</summary>
    public bool IsVector => Source.IsVector;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The sprite's rectangle in its own object's space (world units before the transform).</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The source image's size in pixels.</summary>
    public Vector2 SourceSize => new(Source.Width, Source.Height);

    /// <summary>
    /// The sprite's pixels at their natural size, as a texture (made on first use; vector art is rasterised at one
    /// source pixel per pixel). Drawing does not need it: renderers rasterise at the size shown.
    /// </summary>
    public Texture Texture
    {
        get
        {
            if (_texture is null)
            {
                int w = Math.Max(1, (int)MathF.Ceiling(Rect.Width));
                int h = Math.Max(1, (int)MathF.Ceiling(Rect.Height));
                var texture = new Texture(w, h, Name);
                SkiaPixels.Render(texture.Pixels, w, h, canvas => Source.Draw(canvas, Rect, w, h));
                texture.MarkChanged();
                _texture = texture;
            }
            return _texture;
        }
    }

    internal SpriteSource Source { get; }

    /// <summary>For sprites over a code texture: the sprite's rectangle of that texture, drawn as it is.</summary>
    internal AtlasRegion DirectRegion
    {
        get
        {
            if (_directRegion is null)
            {
                var texture = Source.DirectTexture ?? Texture;
                int top = (int)MathF.Round(texture.Height - Rect.YMax);
                _directRegion = new AtlasRegion(texture, null, (int)Rect.X, top, (int)Rect.Width, (int)Rect.Height);
            }
            return _directRegion;
        }
    }

    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height} px";
}
