/*
 * Turns a string with rich tags into a flat list of text runs in a single left-to-right pass.
 * Parse gathers literal characters in a buffer and keeps the current style in two depth counters,
 * a colour stack and a size with its own stack. Each recognised tag first flushes the buffer as a
 * run in the old style, then changes the style or adds a sprite run. The private helpers split a
 * tag into name and value and read that value. Strip runs the same pass and joins the text of the
 * runs.
 */
using System.Globalization;
using System.Text;
using Stagehand.Mathematics;

namespace Stagehand.UI;

/// <summary>
/// Splits text with rich tags into runs: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#rrggbb[aa]&gt;</c>,
/// <c>&lt;size=n&gt;</c> (canvas units, or <c>n%</c> of the current size), each closed by its <c>&lt;/…&gt;</c>,
/// and <c>&lt;sprite name=…&gt;</c>. Tags nest; an unclosed tag lasts to the end; a closing tag with nothing open
/// is ignored; anything that is not one of these tags is shown as it is written.
/// </summary>
internal static class RichTextParser
{
    public static List<TextRun> Parse(string text, float baseSize, bool rich, Func<string, Rendering.Sprite?> findSprite)
    {
        var runs = new List<TextRun>();
        var buffer = new StringBuilder();
        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        float size = baseSize;

        // Must run before any style change, since it stamps the pending text with the style of the
        // moment. An empty buffer adds no run, so "<b><i>x" gives one run, not three.
        void Flush()
        {
            if (buffer.Length > 0)
            {
                runs.Add(new TextRun(buffer.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, size));
                buffer.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush();
                // A line break is a run of its own, even with rich off.
                runs.Add(new TextRun("\n", bold > 0, italic > 0, null, size));
                i++;
                continue;
            }
            if (c == '\r')
            {
                i++;
                continue;
            }
            // Stays -1 for ordinary characters, with rich off, and for a '<' that no '>' follows;
            // all of these are taken literally.
            int close = rich && c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                buffer.Append(c);
                i++;
                continue;
            }
            string tag = text.Substring(i + 1, close - i - 1).Trim();
            bool known = true;
            // Lower case serves only this match; the default branch reads the original tag, so
            // sprite names keep their case.
            switch (tag.ToLowerInvariant())
            {
                case "b":
                    Flush();
                    bold++;
                    break;
                case "/b":
                    Flush();
                    // Stopping at zero keeps a stray closing tag from cancelling the next opening
                    // one.
                    bold = Math.Max(0, bold - 1);
                    break;
                case "i":
                    Flush();
                    italic++;
                    break;
                case "/i":
                    Flush();
                    italic = Math.Max(0, italic - 1);
                    break;
                case "/color":
                    Flush();
                    if (colors.Count > 0)
                    {
                        colors.Pop();
                    }
                    break;
                case "/size":
                    Flush();
                    // The stack holds the outer sizes, not the current one, unlike colors, whose
                    // top is the colour in force.
                    size = sizes.Count > 0 ? sizes.Pop() : size;
                    break;
                default:
                    known = TryValueTag(tag, "color", out var colorText) && Color.TryParseHex(Unquote(colorText), out var color)
                        ? PushColor(color)
                        : TryValueTag(tag, "size", out var sizeText) && TryParseSize(Unquote(sizeText), size, out float newSize)
                            ? PushSize(newSize)
                            : TrySprite(tag);
                    break;
            }
            if (!known)
            {
                // Only the '<' becomes text and scanning resumes right after it, so in "< <b>x"
                // the <b> still works.
                buffer.Append(c);
                i++;
                continue;
            }
            i = close + 1;

            bool PushColor(Color value)
            {
                Flush();
                colors.Push(value);
                return true;
            }

            bool PushSize(float value)
            {
                Flush();
                sizes.Push(size);
                size = value;
                return true;
            }

            bool TrySprite(string t)
            {
                if (!t.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
                {
                    return false;
                }
                string rest = t["sprite".Length..].Trim();
                string? name = null;
                if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase) && TryValueTag(rest, "name", out var n))
                {
                    name = Unquote(n);
                }
                else if (rest.StartsWith('='))
                {
                    name = Unquote(rest[1..].Trim());
                }
                if (string.IsNullOrEmpty(name))
                {
                    return false;
                }
                Flush();
                // The run is added even when findSprite returns null, and it carries the name
                // either way.
                runs.Add(new TextRun(string.Empty, bold > 0, italic > 0, null, size, findSprite(name), name));
                return true;
            }
        }
        Flush();
        return runs;
    }

    /// <summary>Text without any of the tags <see cref="Parse"/> understands; inline sprites leave nothing.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        // The size given here never reaches the result. Line breaks survive as runs, while '\r' is
        // dropped.
        foreach (var run in Parse(text, 1f, rich: true, _ => null))
        {
            if (!run.IsSprite)
            {
                sb.Append(run.Text);
            }
        }
        return sb.ToString();
    }

    private static bool TryValueTag(string tag, string name, out string value)
    {
        value = string.Empty;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        string rest = tag[name.Length..].TrimStart();
        if (!rest.StartsWith('='))
        {
            return false;
        }
        value = rest[1..].Trim();
        return value.Length > 0;
    }

    /// <summary>
    /// The length check keeps a lone quote character from being sliced; unmatched quotes stay.
    /// </summary>
    private static string Unquote(string value) =>
        value.Length >= 2 && (value[0] == '"' && value[^1] == '"' || value[0] == '\'' && value[^1] == '\'') ? value[1..^1] : value;

    /// <summary>
    /// With a current size of 20, "150%" gives 30, and "50%" nested inside that gives 15. Zero,
    /// negative or unreadable numbers fail, which leaves the tag visible as text.
    /// </summary>
    private static bool TryParseSize(string text, float current, out float size)
    {
        size = current;
        bool percent = text.EndsWith('%');
        if (!float.TryParse(percent ? text[..^1] : text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || value <= 0f)
        {
            return false;
        }
        size = percent ? current * value / 100f : value;
        return true;
    }
}
