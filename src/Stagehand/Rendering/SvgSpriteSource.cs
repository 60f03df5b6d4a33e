using SkiaSharp;
using Svg.Skia;

namespace Stagehand.Rendering;

/// <summary>An SVG document, kept as a Skia picture.</summary>
internal sealed class SvgSpriteSource : SpriteSource
{
    private readonly SKSvg _svg;
    private readonly SKRect _bounds;

    private SvgSpriteSource(string name, SKSvg svg, SKRect bounds)
        : base(name, Math.Max(1, (int)MathF.Ceiling(bounds.Width)), Math.Max(1, (int)MathF.Ceiling(bounds.Height)))
    {
        _svg = svg;
        _bounds = bounds;
    }

    public override bool IsVector => true;

    /// <summary>Larger than any drawing's own units; a document claiming more is refused rather than rasterised.</summary>
    private const float MaxUnits = 65536f;

    /// <summary>
    /// Parses an SVG document, once <see cref="SvgSanitizer"/> has checked it (<paramref name="file"/> is its content
    /// path, <paramref name="read"/> opens the content files it names); null with a message when it cannot be drawn.
    /// </summary>
    public static SvgSpriteSource? Parse(string name, byte[] data, string file, SvgSanitizer.ReadContentFile read, out string? problem)
    {
        var safe = SvgSanitizer.Sanitize(data, file, read, out problem);
        if (safe is null)
        {
            return null;
        }
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(safe, writable: false);
            var picture = svg.Load(stream);
            if (picture is null)
            {
                problem = "not a drawable SVG document";
                svg.Dispose();
                return null;
            }
            var bounds = picture.CullRect;
            if (!(bounds.Width <= MaxUnits && bounds.Height <= MaxUnits))
            {
                problem = $"the SVG document claims {bounds.Width}x{bounds.Height} units, more than {MaxUnits} a side";
                svg.Dispose();
                return null;
            }
            if (!(bounds.Width > 0f && bounds.Height > 0f))
            {
                problem = "the SVG document has no size (give it a width and height or a viewBox)";
                svg.Dispose();
                return null;
            }
            return new SvgSpriteSource(name, svg, bounds);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            problem = $"not a readable SVG document: {e.Message}";
            return null;
        }
    }

    public override void Draw(SKCanvas canvas, Mathematics.Rect rect, int width, int height)
    {
        // Source rects count rows from the bottom; SVG counts them from the top.
        float top = Height - (rect.Y + rect.Height);
        canvas.Scale(width / rect.Width, height / rect.Height);
        canvas.Translate(-rect.X - _bounds.Left, -top - _bounds.Top);
        canvas.DrawPicture(_svg.Picture);
    }

    public override void Dispose() => _svg.Dispose();
}
