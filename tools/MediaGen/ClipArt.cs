using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace MediaGen;

/// <summary>
/// The game's SVG art as the clips draw it: each sprite parsed once with the same rasteriser as the game (Svg.Skia),
/// with its sidecar pivot, drawn in stage pixels (a 1920x1080 picture, y down).
/// </summary>
internal sealed class ClipArt(string contentRoot) : IDisposable
{
    private readonly Dictionary<string, ClipSprite> _sprites = [];
    private readonly Dictionary<string, PuppetRig> _rigs = [];

    public ClipSprite Sprite(string asset)
    {
        if (!_sprites.TryGetValue(asset, out var sprite))
        {
            sprite = ClipSprite.Load(contentRoot, asset);
            _sprites[asset] = sprite;
        }
        return sprite;
    }

    public PuppetRig Rig(string character)
    {
        if (!_rigs.TryGetValue(character, out var rig))
        {
            rig = PuppetRig.Load(this, contentRoot, character);
            _rigs[character] = rig;
        }
        return rig;
    }

    /// <summary>Draws a sprite with its pivot at (x, y), turned counter-clockwise by degrees as in the game.</summary>
    public void Draw(SKCanvas canvas, string asset, float x, float y, float scale = 1f, float degrees = 0f, float alpha = 1f, bool flip = false) =>
        Sprite(asset).Draw(canvas, x, y, scale, degrees, alpha, flip);

    /// <summary>Draws a level backdrop so that its 16:9 puzzle area (or another crop of it) fills the stage.</summary>
    public void Backdrop(SKCanvas canvas, string asset, SKRect? crop = null)
    {
        var sprite = Sprite(asset);
        var area = crop ?? (sprite.Size.Width > 1920f ? new SKRect(320, 180, 2240, 1260) : new SKRect(0, 0, 1920, 1080));
        float s = Math.Max(1920f / area.Width, 1080f / area.Height);
        canvas.Save();
        canvas.Scale(s);
        canvas.Translate(-area.Left, -area.Top);
        sprite.DrawTopLeft(canvas);
        canvas.Restore();
    }

    public void Dispose()
    {
        foreach (var sprite in _sprites.Values)
        {
            sprite.Dispose();
        }
    }
}

/// <summary>One SVG sprite: its picture, its size in pixels and its pivot (fractions from the bottom left).</summary>
internal sealed class ClipSprite : IDisposable
{
    private readonly SKSvg _svg;
    private readonly SKPicture _picture;

    private ClipSprite(SKSvg svg, SKPicture picture, SKPoint pivot)
    {
        _svg = svg;
        _picture = picture;
        Pivot = pivot;
    }

    public SKSize Size => _picture.CullRect.Size;

    public SKPoint Pivot { get; }

    public static ClipSprite Load(string root, string asset)
    {
        string file = Path.Combine(root, asset + ".svg");
        var svg = new SKSvg();
        var picture = svg.Load(file) ?? throw new InvalidDataException($"{file}: not a drawable SVG document");
        var pivot = new SKPoint(0.5f, 0.5f);
        string sidecar = Path.Combine(root, asset + ".sprite.json");
        if (File.Exists(sidecar))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(sidecar));
            if (json.RootElement.TryGetProperty("pivot", out var p))
            {
                pivot = new SKPoint(p[0].GetSingle(), p[1].GetSingle());
            }
        }
        return new ClipSprite(svg, picture, pivot);
    }

    public void Draw(SKCanvas canvas, float x, float y, float scale, float degrees, float alpha, bool flip)
    {
        if (alpha <= 0f || scale == 0f)
        {
            return;
        }
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(-degrees);
        canvas.Scale(flip ? -scale : scale, scale);
        var cull = _picture.CullRect;
        canvas.Translate(-cull.Left - Pivot.X * cull.Width, -cull.Top - (1f - Pivot.Y) * cull.Height);
        Paint(canvas, alpha);
        canvas.Restore();
    }

    /// <summary>Draws the picture with its top left corner at the canvas origin.</summary>
    public void DrawTopLeft(SKCanvas canvas)
    {
        canvas.Save();
        canvas.Translate(-_picture.CullRect.Left, -_picture.CullRect.Top);
        canvas.DrawPicture(_picture);
        canvas.Restore();
    }

    private void Paint(SKCanvas canvas, float alpha)
    {
        if (alpha >= 1f)
        {
            canvas.DrawPicture(_picture);
            return;
        }
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(alpha * 255f)) };
        canvas.DrawPicture(_picture, paint);
    }

    public void Dispose()
    {
        _picture.Dispose();
        _svg.Dispose();
    }
}
