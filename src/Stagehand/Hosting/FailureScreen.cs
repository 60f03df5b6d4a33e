using System.Numerics;
using SkiaSharp;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Hosting;

/// <summary>
/// What a window shows when the run cannot start: a parchment card over a dark stage, naming each problem, drawn
/// with fonts the executable carries itself (never the content's, which may be what is broken). Without a font
/// the card is still drawn and the console has the words.
/// </summary>
public sealed class FailureScreen : IDisposable
{
    private const string Hint = "Press Escape or close the window to quit.";

    private static readonly SKColor _stage = new(0x1c, 0x17, 0x36);
    private static readonly SKColor _parchment = new(0xf6, 0xe7, 0xb0);
    private static readonly SKColor _ink = new(0x2b, 0x22, 0x33);
    private static readonly SKColor _rust = new(0xa8, 0x3f, 0x2a);

    private readonly LaunchFailure _failure;
    private readonly SKTypeface? _body;
    private readonly SKTypeface? _title;
    private readonly DrawList _list = new();
    private Texture? _picture;

    /// <param name="bodyFont">TTF/OTF bytes for the text; null or unreadable leaves the card without words.</param>
    /// <param name="titleFont">TTF/OTF bytes for the headline; the body font when null or unreadable.</param>
    public FailureScreen(LaunchFailure failure, byte[]? bodyFont, byte[]? titleFont = null)
    {
        _failure = failure;
        _body = Typeface(bodyFont);
        _title = Typeface(titleFont) ?? _body;
    }

    public LaunchFailure Failure => _failure;

    /// <summary>Whether a font could be read, so the problems are on screen and not only on the console.</summary>
    public bool HasText => _body is not null;

    /// <summary>The screen at this size: one quad of a picture drawn again whenever the size changes.</summary>
    public DrawList Draw(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_picture is null || _picture.Width != width || _picture.Height != height)
        {
            _picture ??= new Texture(width, height, "failure screen");
            if (_picture.Width != width || _picture.Height != height)
            {
                _picture.Resize(width, height);
            }
            lock (_picture.SyncRoot)
            {
                SkiaPixels.Render(_picture.Pixels, width, height, canvas => Paint(canvas, width, height));
            }
            _picture.MarkChanged();
        }
        _list.Clear(width, height);
        _list.ClearColor = Color.Black;
        _list.Add(new DrawCommand
        {
            Texture = _picture,
            BottomLeft = Vector2.Zero,
            BottomRight = new Vector2(width, 0),
            TopRight = new Vector2(width, height),
            TopLeft = new Vector2(0, height),
            Uv = new Vector4(0, 0, 1, 1),
            Tint = Color.White,
            Source = "FailureScreen",
        });
        return _list;
    }

    private void Paint(SKCanvas canvas, int width, int height)
    {
        canvas.Clear(_stage);
        float margin = Math.Max(12f, Math.Min(width, height) * 0.06f);
        var card = new SKRect(margin, margin, width - margin, height - margin);
        using (var fill = new SKPaint { Color = _parchment, IsAntialias = true })
        using (var edge = new SKPaint { Color = _ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2f, margin * 0.08f) })
        using (var path = TornCard(card))
        {
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, edge);
        }
        if (_body is null)
        {
            return;
        }
        float pad = margin * 0.8f;
        float left = card.Left + pad, right = card.Right - pad, bottom = card.Bottom - pad;
        float titleSize = Math.Clamp(height * 0.07f, 16f, 56f);
        float bodySize = Math.Clamp(height * 0.032f, 11f, 24f);
        using var titleFont = new SKFont(_title, titleSize) { Edging = SKFontEdging.Antialias };
        using var bodyFont = new SKFont(_body, bodySize) { Edging = SKFontEdging.Antialias };
        using var inkPaint = new SKPaint { Color = _ink, IsAntialias = true };
        using var rustPaint = new SKPaint { Color = _rust, IsAntialias = true };

        float y = card.Top + pad + titleSize;
        foreach (var line in Wrap(Capitalised(_failure.Title), titleFont, right - left))
        {
            canvas.DrawText(line, left, y, SKTextAlign.Left, titleFont, rustPaint);
            y += titleSize * 1.15f;
        }
        y += bodySize * 0.5f;
        float lineHeight = bodySize * 1.35f;
        // The hint keeps the card's last line; problems fill what is above it.
        float lastLine = bottom - lineHeight;
        for (int i = 0; i < _failure.Problems.Count; i++)
        {
            var lines = Wrap(_failure.Problems[i], bodyFont, right - left - bodySize);
            if (y + lines.Count * lineHeight > lastLine)
            {
                canvas.DrawText($"... and {_failure.Problems.Count - i} more (the console lists them all).", left, y, SKTextAlign.Left, bodyFont, inkPaint);
                break;
            }
            for (int j = 0; j < lines.Count; j++)
            {
                canvas.DrawText(j == 0 ? "\u2022 " + lines[j] : lines[j], j == 0 ? left : left + bodySize, y, SKTextAlign.Left, bodyFont, inkPaint);
                y += lineHeight;
            }
        }
        canvas.DrawText(Hint, left, bottom, SKTextAlign.Left, bodyFont, rustPaint);
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>A card with slightly irregular edges, as cut paper; the same every time for the same size.</summary>
    private static SKPath TornCard(SKRect r)
    {
        using var path = new SKPathBuilder();
        var random = new Random(7);
        float step = 18f;
        float Jag() => (float)(random.NextDouble() * 3.0 - 1.5);
        path.MoveTo(r.Left, r.Top);
        for (float x = r.Left + step; x < r.Right; x += step)
        {
            path.LineTo(x, r.Top + Jag());
        }
        path.LineTo(r.Right, r.Top);
        for (float y = r.Top + step; y < r.Bottom; y += step)
        {
            path.LineTo(r.Right + Jag(), y);
        }
        path.LineTo(r.Right, r.Bottom);
        for (float x = r.Right - step; x > r.Left; x -= step)
        {
            path.LineTo(x, r.Bottom + Jag());
        }
        path.LineTo(r.Left, r.Bottom);
        for (float y = r.Bottom - step; y > r.Top; y -= step)
        {
            path.LineTo(r.Left + Jag(), y);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>Greedy word wrap to <paramref name="width"/>; a word wider than the line is cut where it must be.</summary>
    private static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (font.MeasureText(candidate) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            string rest = word;
            while (rest.Length > 1 && font.MeasureText(rest) > width)
            {
                int fit = rest.Length - 1;
                while (fit > 1 && font.MeasureText(rest[..fit]) > width)
                {
                    fit--;
                }
                lines.Add(rest[..fit]);
                rest = rest[fit..];
            }
            line.Append(rest);
        }
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static SKTypeface? Typeface(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return null;
        }
        using var skData = SKData.CreateCopy(data);
        var face = SKTypeface.FromData(skData);
        // An empty face draws nothing; a card without words beats invisible ones.
        return face is { GlyphCount: > 0 } ? face : null;
    }

    public void Dispose()
    {
        _body?.Dispose();
        if (!ReferenceEquals(_title, _body))
        {
            _title?.Dispose();
        }
    }
}
