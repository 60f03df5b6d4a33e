using System.Runtime.CompilerServices;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Sprites rasterised for drawing, one entry per (source image, rect, size step). Vector art is rasterised at the
/// size it is shown, rounded up to steps of an eighth of an octave (about 9%), so a sprite shown at a steady size is
/// rasterised once and a zoom or a window resize re-rasterises only when the size has changed enough to matter.
/// Bitmaps are decoded once and copied in at their own size (or a power-of-two reduction when shown much smaller).
/// </summary>
internal sealed class SpriteRasterCache
{
    /// <summary>Size steps per doubling of the shown size.</summary>
    public const int StepsPerOctave = 8;

    /// <summary>No raster side exceeds this; bigger sprites are drawn from a reduced raster.</summary>
    public const int MaxRasterSide = 4096;

    private readonly struct Key(SpriteSource source, Rect rect, int step) : IEquatable<Key>
    {
        private readonly SpriteSource _source = source;
        private readonly float _x = rect.X, _y = rect.Y, _width = rect.Width, _height = rect.Height;
        private readonly int _step = step;

        public bool Equals(Key other) => ReferenceEquals(_source, other._source) && _step == other._step
            && _x == other._x && _y == other._y && _width == other._width && _height == other._height;

        public override bool Equals(object? obj) => obj is Key other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_source), _x, _y, _width, _height, _step);
    }

    private readonly TextureAtlas _atlas;
    private readonly Dictionary<Key, AtlasRegion> _entries = [];
    private readonly List<Key> _stale = [];

    public SpriteRasterCache(TextureAtlas atlas)
    {
        _atlas = atlas;
        atlas.PageCleared += DropPage;
    }

    /// <summary>How many rasters have been made, for tests and statistics.</summary>
    public int RasterCount { get; private set; }

    /// <summary>
    /// The raster of <paramref name="sprite"/> for <paramref name="pixelsPerSourcePixel"/> screen pixels per source
    /// pixel, made now if needed. Null for sprites over a code texture: those are drawn from the texture itself.
    /// </summary>
    public AtlasRegion? Get(Sprite sprite, float pixelsPerSourcePixel) => Get(sprite.Source, sprite.Rect, pixelsPerSourcePixel);

    public AtlasRegion? Get(SpriteSource source, Rect rect, float pixelsPerSourcePixel)
    {
        if (source.DirectTexture is not null || rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }
        int step = StepFor(source, rect, pixelsPerSourcePixel);
        var key = new Key(source, rect, step);
        if (_entries.TryGetValue(key, out var region) && region.IsValid)
        {
            region.Touch(_atlas.Frame);
            return region;
        }
        region = Rasterize(source, rect, ScaleOf(step));
        _entries[key] = region;
        RasterCount++;
        return region;
    }

    // Apart from the lookup, so the lookup allocates nothing (the lambda's captures live here).
    private AtlasRegion Rasterize(SpriteSource source, Rect rect, float scale)
    {
        int width = Math.Clamp((int)MathF.Round(rect.Width * scale), 1, MaxRasterSide);
        int height = Math.Clamp((int)MathF.Round(rect.Height * scale), 1, MaxRasterSide);
        return _atlas.AddRendered(width, height, source.Name, canvas => source.Draw(canvas, rect, width, height));
    }

    /// <summary>The scale a raster of this step is made at.</summary>
    public static float ScaleOf(int step) => MathF.Pow(2f, step / (float)StepsPerOctave);

    private static int StepFor(SpriteSource source, Rect rect, float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            scale = 1f;
        }
        if (!source.IsVector)
        {
            // Bitmaps: their own size, or halvings of it when shown at less than half.
            int halvings = Math.Clamp((int)MathF.Floor(-MathF.Log2(scale)), 0, 4);
            return -halvings * StepsPerOctave;
        }
        float largest = MathF.Max(rect.Width, rect.Height);
        scale = MathF.Min(scale, MaxRasterSide / largest);
        return (int)MathF.Ceiling(MathF.Log2(scale) * StepsPerOctave - 1e-4f);
    }

    private void DropPage(AtlasPage page)
    {
        foreach (var (key, region) in _entries)
        {
            if (region.Page == page)
            {
                _stale.Add(key);
            }
        }
        foreach (var key in _stale)
        {
            _entries.Remove(key);
        }
        _stale.Clear();
    }
}
