/*
 * Turns styled runs into positioned lines, then measures and draws them. Build runs three passes
 * in a fixed order: Flow breaks the runs into lines and finds their widths and heights, Fit stacks
 * the lines and drops those that do not fit, and Align shifts what is left within the box. Each
 * pass reads what the one before wrote into the shared Lines. Bounds and Draw then work from the
 * finished positions. Fonts are made on demand by FontFor and belong to the layout until Dispose.
 */
using System.Numerics;
using System.Text;
using SkiaSharp;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// Text broken into lines and placed in its box, in pixels at the scale it is drawn (y down from the box's top,
/// x right from its left). Measuring at the drawn scale keeps wrapping identical to what the player sees.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    public const string EllipsisText = "…";

    /// <summary>
    /// Fonts by style and pixel size, shared by measuring and drawing so that both use the same
    /// glyph widths.
    /// </summary>
    private readonly Dictionary<(bool Bold, bool Italic, float Size), SKFont> _fonts = [];
    private readonly Font _font;
    private readonly float _scale;

    private TextLayout(Font font, float scale, Vector2 box)
    {
        _font = font;
        _scale = scale;
        BoxWidth = box.X;
        BoxHeight = box.Y;
    }

    /// <summary>One piece of a line: text in one style, or an inline sprite.</summary>
    public sealed record Item(TextRun Run, string Text, float X, float Width, float Ascent, float Descent)
    {
        public bool IsSprite => Run.IsSprite;
    }

    public sealed class Line
    {
        public List<Item> Items { get; } = [];

        /// <summary>Left edge of the line within the box (after alignment).</summary>
        public float X { get; set; }

        public float Top { get; set; }

        /// <summary>
        /// Changes its origin as the passes run: Flow stores the ascent, measured from the line's
        /// own top, Fit adds the line's top, and Align adds the vertical shift.
        /// </summary>
        public float Baseline { get; set; }

        public float Height { get; set; }

        /// <summary>Width without trailing spaces.</summary>
        public float Width { get; set; }

        public string Text
        {
            get
            {
                var sb = new StringBuilder();
                foreach (var item in Items)
                {
                    // A sprite stands as the object replacement character, so it keeps its place
                    // in the string.
                    sb.Append(item.IsSprite ? "\uFFFC" : item.Text);
                }
                return sb.ToString().TrimEnd(' ');
            }
        }
    }

    public List<Line> Lines { get; } = [];

    public float BoxWidth { get; }

    public float BoxHeight { get; }

    /// <summary>Lines were dropped because they did not fit the box.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays out <paramref name="runs"/> (sizes in canvas units) in a box of <paramref name="box"/> pixels.</summary>
    public static TextLayout Build(List<TextRun> runs, Font font, float scale, Vector2 box, TextAnchor alignment,
        HorizontalWrapMode wrap, VerticalWrapMode overflow, float lineSpacing)
    {
        var layout = new TextLayout(font, scale, box);
        // Negative line spacing counts as zero, which keeps line tops from running upwards.
        layout.Flow(runs, wrap == HorizontalWrapMode.Wrap, MathF.Max(lineSpacing, 0f));
        layout.Fit(overflow);
        layout.Align(alignment);
        return layout;
    }

    /// <summary>
    /// Run sizes become pixels here: size 18 at scale 1.5 gives a 27-pixel font. The layout
    /// disposes the result, so callers must not.
    /// </summary>
    public SKFont FontFor(TextRun run)
    {
        var key = (run.Bold, run.Italic, run.Size * _scale);
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = _font.Make(run.Bold, run.Italic, key.Item3);
            _fonts[key] = font;
        }
        return font;
    }

    private float Measure(TextRun run, string text) => text.Length == 0 ? 0f : FontFor(run).MeasureText(text);

    /// <summary>
    /// Skia gives the ascent as a negative number, so it is negated here. Raw values of -20, 5 and
    /// leading 2 become ascent 20, descent 5 and spacing 27.
    /// </summary>
    private (float Ascent, float Descent, float Spacing) Metrics(TextRun run)
    {
        var font = FontFor(run);
        font.GetFontMetrics(out var m);
        return (-m.Ascent, m.Descent, m.Descent - m.Ascent + m.Leading);
    }

    /// <summary>
    /// A sprite is as tall as its run's font, ascent plus descent, and as wide as its aspect asks:
    /// 64 by 32 in a 25-pixel font is 50 wide. A missing sprite, or one without height, takes a
    /// square.
    /// </summary>
    private Item MakeItem(TextRun run, string text, float x)
    {
        var (ascent, descent, _) = Metrics(run);
        if (run.IsSprite)
        {
            float height = ascent + descent;
            var sprite = run.Sprite;
            float aspect = sprite is null || sprite.Rect.Height <= 0f ? 1f : sprite.Rect.Width / sprite.Rect.Height;
            return new Item(run, string.Empty, x, height * aspect, ascent, descent);
        }
        return new Item(run, text, x, Measure(run, text), ascent, descent);
    }

    private void Flow(List<TextRun> runs, bool wrap, float lineSpacing)
    {
        var line = new Line();
        // Spaces wait here until a word follows them. Those left at a line break, a wrap or the
        // end of the text are dropped, which is why a line's width has no trailing spaces.
        var spaces = new List<(TextRun Run, string Text)>();
        var word = new List<(TextRun Run, string Text)>();
        // Without runs this is the default with size zero, and Finish then gives the single empty
        // line no height.
        TextRun lastRun = runs.Count > 0 ? runs[0] : default;
        bool wrappedStart = false;

        // Closes the current line and starts the next. The tallest style on the line sets its
        // height; a line without items takes its height from the given style, so blank lines still
        // take up room.
        void Finish(TextRun styleOfEmptyLine)
        {
            float height = 0f, ascent = 0f;
            float width = 0f;
            foreach (var item in line.Items)
            {
                var m = Metrics(item.Run);
                height = MathF.Max(height, m.Spacing);
                ascent = MathF.Max(ascent, m.Ascent);
                width = MathF.Max(width, item.X + item.Width);
            }
            if (line.Items.Count == 0 && styleOfEmptyLine.Size > 0f)
            {
                var m = Metrics(styleOfEmptyLine);
                height = m.Spacing;
                ascent = m.Ascent;
            }
            line.Height = height * lineSpacing;
            // The ascent is not multiplied by the line spacing, so extra spacing opens up below
            // the text and the first line stays at the top.
            line.Baseline = ascent;
            line.Width = width;
            Lines.Add(line);
            line = new Line();
        }

        float LineEnd() => line.Items.Count == 0 ? 0f : line.Items[^1].X + line.Items[^1].Width;

        void Append(TextRun run, string text) => line.Items.Add(MakeItem(run, text, LineEnd()));

        void PlaceWord()
        {
            // Returning here keeps the pending spaces, so spaces from neighbouring runs add up.
            if (word.Count == 0)
            {
                return;
            }
            float wordWidth = 0f;
            foreach (var (run, text) in word)
            {
                wordWidth += run.IsSprite ? MakeItem(run, text, 0f).Width : Measure(run, text);
            }
            float spaceWidth = 0f;
            foreach (var (run, text) in spaces)
            {
                spaceWidth += Measure(run, text);
            }
            // The 0.01 absorbs rounding in the summed widths. With 80 pixels used, a 5-pixel space
            // and a 20-pixel word, a box of 100 wraps. An empty line never wraps, as that would
            // only add a blank one.
            if (wrap && line.Items.Count > 0 && LineEnd() + spaceWidth + wordWidth > BoxWidth + 0.01f)
            {
                Finish(lastRun);
                spaces.Clear();
                wrappedStart = true;
            }
            if (!(wrappedStart && line.Items.Count == 0))
            {
                foreach (var (run, text) in spaces)
                {
                    Append(run, text);
                }
            }
            spaces.Clear();
            // A word wider than the box is split only from the start of an empty line; the wrap
            // above has already moved it there if other items were in the way.
            if (wrap && line.Items.Count == 0 && wordWidth > BoxWidth + 0.01f)
            {
                BreakLongWord();
            }
            else
            {
                foreach (var (run, text) in word)
                {
                    Append(run, text);
                }
            }
            wrappedStart = false;
            word.Clear();
        }

        // Fills line after line with as many characters as fit. In a box of 50 with 12-pixel
        // characters, "abcdefg" becomes "abcd" and "efg". Sprites are moved whole.
        void BreakLongWord()
        {
            foreach (var (run, text) in word)
            {
                if (run.IsSprite)
                {
                    if (line.Items.Count > 0 && LineEnd() + MakeItem(run, text, 0f).Width > BoxWidth + 0.01f)
                    {
                        Finish(run);
                    }
                    Append(run, text);
                    continue;
                }
                int start = 0;
                while (start < text.Length)
                {
                    // At least one character is taken per line, so the loop moves on even in a box
                    // narrower than a glyph.
                    int count = 1;
                    while (start + count < text.Length && LineEnd() + Measure(run, text.Substring(start, count + 1)) <= BoxWidth + 0.01f)
                    {
                        count++;
                    }
                    // When not even this piece fits behind what is on the line, the line is closed
                    // and the same start is tried again. The new line is empty, so this test
                    // cannot hold twice in a row.
                    if (line.Items.Count > 0 && LineEnd() + Measure(run, text.Substring(start, count)) > BoxWidth + 0.01f)
                    {
                        Finish(run);
                        continue;
                    }
                    Append(run, text.Substring(start, count));
                    start += count;
                    // The line stays open after the last piece, so whatever follows can share it.
                    if (start < text.Length)
                    {
                        Finish(run);
                    }
                }
            }
        }

        foreach (var run in runs)
        {
            lastRun = run;
            if (run.IsLineBreak)
            {
                // The pending word must land before the line closes. The break's own run then
                // gives the height if the line is empty.
                PlaceWord();
                spaces.Clear();
                Finish(run);
                continue;
            }
            if (run.IsSprite)
            {
                if (spaces.Count > 0)
                {
                    PlaceWord();
                }
                word.Add((run, string.Empty));
                continue;
            }
            string text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                // Only space and tab separate words; other characters, a no-break space among
                // them, count as part of a word. Each tab becomes one space.
                bool space = text[i] is ' ' or '\t';
                int j = i;
                while (j < text.Length && (text[j] is ' ' or '\t') == space)
                {
                    j++;
                }
                string chunk = text[i..j].Replace('\t', ' ');
                if (space)
                {
                    PlaceWord();
                    spaces.Add((run, chunk));
                }
                else
                {
                    if (spaces.Count > 0)
                    {
                        PlaceWord();
                    }
                    word.Add((run, chunk));
                }
                i = j;
            }
        }
        PlaceWord();
        // Closes the last line if it holds anything. Text without a visible word still gets one
        // line, and a final break opens an empty one: "a" and a break give two lines.
        if (line.Items.Count > 0 || Lines.Count == 0 || runs.Count > 0 && runs[^1].IsLineBreak)
        {
            Finish(lastRun);
        }
    }

    private void Fit(VerticalWrapMode overflow)
    {
        float top = 0f;
        foreach (var line in Lines)
        {
            line.Top = top;
            line.Baseline += top;
            top += line.Height;
        }
        if (overflow == VerticalWrapMode.Overflow)
        {
            return;
        }
        int keep = 0;
        // A line may overhang the box by half a pixel and still be kept. Three 27-pixel lines in a
        // box of 54 keep two, since the third ends at 81.
        while (keep < Lines.Count && Lines[keep].Top + Lines[keep].Height <= BoxHeight + 0.5f)
        {
            keep++;
        }
        if (keep == Lines.Count)
        {
            return;
        }
        Truncated = true;
        Lines.RemoveRange(keep, Lines.Count - keep);
        if (overflow == VerticalWrapMode.Ellipsis && Lines.Count > 0)
        {
            AddEllipsis(Lines[^1]);
        }
    }

    private void AddEllipsis(Line line)
    {
        var items = line.Items;
        // Clearing both sprite fields makes this a text run, so the ellipsis is measured and drawn
        // as text even after a sprite.
        TextRun style = items.Count > 0 ? items[^1].Run with { SpriteName = null, Sprite = null } : default;
        float ellipsis = Measure(style, EllipsisText);
        // Shortens the line from its end until the ellipsis fits, a character at a time for text
        // and whole for sprites, passing over blank ends. In a box of 100 with a 12-pixel
        // ellipsis, text ending at 95 loses one 10-pixel character and the line ends at 97. If
        // nothing fits, the ellipsis stands alone at the left.
        while (items.Count > 0)
        {
            var last = items[^1];
            if (last.X + last.Width + ellipsis <= BoxWidth + 0.01f && !string.IsNullOrWhiteSpace(last.Text) || last.IsSprite && last.X + last.Width + ellipsis <= BoxWidth)
            {
                break;
            }
            items.RemoveAt(items.Count - 1);
            if (!last.IsSprite && last.Text.Length > 1)
            {
                string shorter = last.Text[..^1].TrimEnd();
                if (shorter.Length > 0)
                {
                    items.Add(MakeItem(last.Run, shorter, last.X));
                }
            }
        }
        float x = items.Count == 0 ? 0f : items[^1].X + items[^1].Width;
        items.Add(MakeItem(style, EllipsisText, x));
        // Align places the line by this width, so it must include the ellipsis.
        line.Width = x + ellipsis;
    }

    private void Align(TextAnchor alignment)
    {
        // Relies on the anchor values running left, centre, right within each row, and rows from
        // the top down: 5 is column 2, row 1, so right and middle.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float total = Lines.Count == 0 ? 0f : Lines[^1].Top + Lines[^1].Height;
        // Text taller than the box gives a negative shift: 60 pixels in a box of 40 start at -10
        // when centred and at -20 when set to the bottom.
        float dy = row switch
        {
            0 => 0f,
            1 => (BoxHeight - total) * 0.5f,
            _ => BoxHeight - total,
        };
        foreach (var line in Lines)
        {
            line.X = column switch
            {
                0 => 0f,
                1 => (BoxWidth - line.Width) * 0.5f,
                _ => BoxWidth - line.Width,
            };
            line.Top += dy;
            line.Baseline += dy;
        }
    }

    /// <summary>The pixels the lines cover, widened by a margin for glyphs that reach past their advance.</summary>
    public Rect Bounds()
    {
        if (Lines.Count == 0)
        {
            return default;
        }
        float minX = float.MaxValue, maxX = float.MinValue;
        float maxSize = 0f;
        foreach (var line in Lines)
        {
            minX = MathF.Min(minX, line.X);
            maxX = MathF.Max(maxX, line.X + line.Width);
            foreach (var item in line.Items)
            {
                maxSize = MathF.Max(maxSize, item.Ascent + item.Descent);
            }
        }
        // A quarter of the tallest item plus one pixel: an item of 25 gives 8.
        float margin = MathF.Ceiling(maxSize * 0.25f) + 1f;
        float top = Lines[0].Top, bottom = Lines[^1].Top + Lines[^1].Height;
        foreach (var line in Lines)
        {
            foreach (var item in line.Items)
            {
                // Small line spacing can make a line shorter than its glyphs, so the real ascents
                // and descents widen the range too.
                top = MathF.Min(top, line.Baseline - item.Ascent);
                bottom = MathF.Max(bottom, line.Baseline + item.Descent);
            }
        }
        // Rounded outwards to whole pixels, so the raster's pixels line up with those of the box
        // and its size is a whole number.
        return Rect.FromMinMax(new Vector2(MathF.Floor(minX - margin), MathF.Floor(top - margin)),
            new Vector2(MathF.Ceiling(maxX + margin), MathF.Ceiling(bottom + margin)));
    }

    /// <summary>Draws the text (not the sprites) into <paramref name="canvas"/>, whose origin is <paramref name="origin"/> of the box.</summary>
    public void Draw(SKCanvas canvas, Vector2 origin, Color baseColor, bool useRunColors)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var line in Lines)
        {
            foreach (var item in line.Items)
            {
                // Sprites are skipped because Text.Populate draws them as quads of their own.
                if (item.IsSprite || item.Text.Length == 0)
                {
                    continue;
                }
                // A run's own colour keeps its alpha, while runs without one take the base colour
                // at full alpha. Without run colours the glyphs are white, ready to be tinted.
                var color = useRunColors ? item.Run.Color ?? baseColor with { A = 1f } : Color.White;
                paint.Color = SkiaPixels.ToSkColor(color);
                canvas.DrawText(item.Text, line.X + item.X - origin.X, line.Baseline - origin.Y, SKTextAlign.Left, FontFor(item.Run), paint);
            }
        }
    }

    /// <summary>
    /// Releases the native fonts; the lines and their positions can still be read.
    /// </summary>
    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font.Dispose();
        }
        _fonts.Clear();
    }
}
