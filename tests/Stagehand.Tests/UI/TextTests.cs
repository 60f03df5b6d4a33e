/*
 * Checks text from markup to screen: RichTextParser splits tagged strings into runs, Text.LayOut
 * turns them into measured lines, and a rendered frame turns those into quads. The parser tests
 * need no runtime and compare runs through the compact notation of Describe. The others start from
 * Label, which returns a kit that the test must dispose. Layout tests pass their own box size and
 * scale to LayOut, while drawing tests call kit.Frame and use the label's 200×100 rectangle.
 * Text.Layout holds the latest layout, and whether it is still the same object shows whether the
 * text was laid out again.
 */
using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Tests.Rendering;
using Stagehand.UI;

namespace Stagehand.Tests.UI;

public class TextTests
{
    private static string Describe(TextRun run)
    {
        string style = (run.Bold ? "b" : "") + (run.Italic ? "i" : "") + (run.Color is { } c ? c.ToHex() : "") + (run.Size != 20f ? "@" + run.Size : "");
        // Line breaks are escaped so that a break run stays visible in the expected string.
        return style + ":" + (run.IsSprite ? "<" + run.SpriteName + ">" : run.Text.Replace("\n", "\\n"));
    }

    /// <summary>
    /// The cases fix the parser's rules. A percentage is taken from the base size, so 50% of 20 is
    /// 10. A closing tag ends its own style even when tags overlap, and closing an inner colour
    /// brings back the outer one. A stray closing tag vanishes, while unknown tags and invalid
    /// values stay as text. An unclosed tag lasts to the end, and a line break becomes a run of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> <i>it</i>", "b:Bold|: |i:it")]
    [InlineData("<color=#ff0000>red</color>x", "#FF0000FF:red|:x")]
    [InlineData("<COLOR=\"#00ff0080\">soft</color>", "#00FF0080:soft")]
    [InlineData("<size=40>big</size><size=50%>half</size>", "@40:big|@10:half")]
    [InlineData("a <sprite name=star> b <sprite name=\"moon\">", ":a |:<star>|: b |:<moon>")]
    [InlineData("<b><i>both</b> italic</i> plain", "bi:both|i: italic|: plain")]
    [InlineData("<color=#ff0000>a<color=#0000ff>b</color>c</color>", "#FF0000FF:a|#0000FFFF:b|#FF0000FF:c")]
    [InlineData("</b>stray <unknown> 1 < 2 <color=nope>", ":stray <unknown> 1 < 2 <color=nope>")]
    [InlineData("<b>unclosed", "b:unclosed")]
    [InlineData("line\nbreak", ":line|:\\n|:break")]
    public void Rich_tags_split_text_into_styled_runs(string text, string expected)
    {
        // The base size of 20 must match the one Describe leaves out, or each run would carry a
        // size.
        var runs = RichTextParser.Parse(text, 20f, rich: true, _ => null);
        Assert.Equal(expected, string.Join("|", runs.Select(Describe)));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_written()
    {
        var runs = RichTextParser.Parse("<b>x</b>", 20f, rich: false, _ => null);
        Assert.Equal(":<b>x</b>", string.Join("|", runs.Select(Describe)));
        // The sprite tag leaves nothing behind, but the spaces on both sides of it remain, hence
        // the two spaces in the result.
        Assert.Equal("Go  now", RichTextParser.Strip("<b>Go</b> <sprite name=star> <size=9>now</size>"));
    }

    private static (RenderTestKit Kit, Text Text, Font Font) Label(string content, TextAnchor alignment = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode overflow = VerticalWrapMode.Overflow)
    {
        var kit = RenderTestKit.WithGameContent(1000, 1000);
        var font = kit.Runtime.Content.Load<Font>("Fonts/Quicksand-Regular")!;
        // The 200×100 label sits in the middle of a 1000×1000 canvas, so it covers 400 to 600
        // across and 450 to 550 up the screen.
        var text = UiTree.Rect(UiTree.Canvas("Canvas"), "Label", new Vector2(200, 100)).GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 20f;
        text.Content = content;
        text.Alignment = alignment;
        text.HorizontalOverflow = wrap;
        text.VerticalOverflow = overflow;
        return (kit, text, font);
    }

    [Fact]
    public void Words_wrap_at_the_box_width_and_explicit_breaks_start_lines()
    {
        var (kit, text, font) = Label("The wind took the hat over the hills and far away\n\nthe end");
        using var _ = kit;
        var layout = text.LayOut(font, new Vector2(200, 400), 1f)!;
        var lines = layout.Lines.Select(l => l.Text).ToList();
        // The long sentence needs at least three lines at this width; the empty line and "the end"
        // make five.
        Assert.True(lines.Count >= 5, string.Join(" / ", lines));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200.01f, $"'{l.Text}' is {l.Width} wide"));
        Assert.All(lines, l => Assert.False(l.StartsWith(' ')));
        // Lines up to the first empty one, joined by single spaces, give back the sentence. That
        // shows a wrap consumes just the space it breaks at and loses no word.
        Assert.Equal("The wind took the hat over the hills and far away", string.Join(" ", lines.TakeWhile(l => l.Length > 0)));
        Assert.Equal(["", "the end"], lines[^2..]);
        // Each line sits below the one before.
        for (int i = 1; i < layout.Lines.Count; i++)
        {
            Assert.True(layout.Lines[i].Top > layout.Lines[i - 1].Top);
        }

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var unwrapped = text.LayOut(font, new Vector2(200, 400), 1f)!;
        // With wrapping off only the explicit breaks count: the sentence, the empty line between
        // the two breaks, and "the end".
        Assert.Equal(3, unwrapped.Lines.Count);
        Assert.True(unwrapped.Lines[0].Width > 200f);
    }

    [Fact]
    public void A_word_longer_than_the_box_is_broken_and_layout_follows_the_drawn_scale()
    {
        var (kit, text, font) = Label("Supercalifragilisticexpialidocious");
        using var _ = kit;
        var layout = text.LayOut(font, new Vector2(80, 400), 1f)!;
        Assert.True(layout.Lines.Count > 2);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 80.01f));
        // Joined without a separator, the pieces must equal the word, so a forced break adds no
        // hyphen and drops no letter.
        Assert.Equal("Supercalifragilisticexpialidocious", string.Concat(layout.Lines.Select(l => l.Text)));

        // At twice the scale the same text is laid out in pixels twice the size, breaking at the same places.
        var doubled = text.LayOut(font, new Vector2(80, 400), 2f)!;
        Assert.Equal(layout.Lines.Select(l => l.Text), doubled.Lines.Select(l => l.Text));
        // Glyph measures need not scale exactly, so two pixels of difference are accepted.
        Assert.Equal(layout.Lines[0].Width * 2f, doubled.Lines[0].Width, 2f);
    }

    /// <summary>
    /// The two numbers are the share of the leftover space put to the left of a line and above the
    /// block: 0 for left or upper, 0.5 for centre or middle, 1 for right or lower.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_lines_in_the_box(TextAnchor alignment, float horizontal, float vertical)
    {
        var (kit, text, font) = Label("short\nlonger line", alignment);
        using var _ = kit;
        var layout = text.LayOut(font, new Vector2(300, 200), 1f)!;
        // Height of the whole block, from the top of the first line to the bottom of the last.
        float total = layout.Lines[^1].Top + layout.Lines[^1].Height - layout.Lines[0].Top;
        Assert.Equal((200f - total) * vertical, layout.Lines[0].Top, 0.01f);
        foreach (var line in layout.Lines)
        {
            // Each line is placed by its own width, so the short and the long line get different
            // offsets: centred in 300, a 100-wide line would start at 100 and a 200-wide one at
            // 50.
            Assert.Equal((300f - line.Width) * horizontal, line.X, 0.01f);
        }
    }

    [Fact]
    public void Truncate_keeps_the_lines_that_fit_and_ellipsis_marks_the_cut()
    {
        const string story = "one two three four five six seven eight nine ten eleven twelve thirteen fourteen";
        var (kit, text, font) = Label(story, overflow: VerticalWrapMode.Truncate);
        using var _ = kit;
        // A box 1000 high holds the whole story, which gives the uncut lines to compare with.
        var all = text.LayOut(font, new Vector2(120, 1000), 1f)!;
        float lineHeight = all.Lines[0].Height;
        // Two and a half line heights leave room for two whole lines; the half line must not count
        // as fitting.
        var cut = text.LayOut(font, new Vector2(120, lineHeight * 2.5f), 1f)!;
        Assert.True(cut.Truncated);
        Assert.Equal(2, cut.Lines.Count);
        // Plain truncation leaves the last kept line as it was.
        Assert.Equal(all.Lines[1].Text, cut.Lines[1].Text);

        text.VerticalOverflow = VerticalWrapMode.Ellipsis;
        var marked = text.LayOut(font, new Vector2(120, lineHeight * 2.5f), 1f)!;
        Assert.Equal(2, marked.Lines.Count);
        Assert.EndsWith(TextLayout.EllipsisText, marked.Lines[1].Text);
        // The ellipsis has to fit inside the box as well, so it may take the place of letters but
        // may not widen the line.
        Assert.True(marked.Lines[1].Width <= 120.01f);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.False(text.LayOut(font, new Vector2(120, lineHeight * 2.5f), 1f)!.Truncated);
    }

    [Fact]
    public void Size_and_bold_tags_change_the_measure()
    {
        var (kit, text, font) = Label("Hello");
        using var _ = kit;
        Assert.True(font.HasBoldFace);
        float plain = text.LayOut(font, new Vector2(1000, 1000), 1f)!.Lines[0].Width;
        // LayOut leaves its result in Layout, so this height has to be read before the next call
        // replaces it.
        float plainHeight = text.Layout!.Lines[0].Height;
        text.Content = "<b>Hello</b>";
        Assert.True(text.LayOut(font, new Vector2(1000, 1000), 1f)!.Lines[0].Width > plain);
        text.Content = "<size=40>Hello</size> you";
        var big = text.LayOut(font, new Vector2(1000, 1000), 1f)!;
        Assert.True(big.Lines[0].Height > plainHeight * 1.8f);
        // The first item holds only the tagged "Hello", so its width can be compared with the
        // plain word: 40 / 20 = 2, give or take 0.05.
        Assert.Equal(2f, big.Lines[0].Items[0].Width / plain, 0.05f);
    }

    [Fact]
    public void Inline_sprites_are_drawn_in_the_line_where_their_tag_is()
    {
        var (kit, text, _) = Label("Go <sprite name=star> now");
        using var __ = kit;
        var star = RenderTestKit.SolidSprite(Color.White);
        var table = new SpriteTable();
        table.Sprites["star"] = star;
        text.SpriteTable = table;
        kit.Frame();
        var quads = kit.CommandsFrom("Label");
        // The glyphs share one quad, drawn first, and the sprite has its own.
        Assert.Equal(2, quads.Count);
        var glyphs = RenderTestKit.Bounds(quads[0]);
        var sprite = RenderTestKit.Bounds(quads[1]);
        var line = text.Layout!.Lines.Single();
        var item = line.Items.Single(i => i.IsSprite);
        // The label's box starts at (400, 450) on screen; the sprite follows "Go " and is as tall as the line's text.
        Assert.Equal(400f + line.X + item.X, sprite.X, 0.01f);
        Assert.Equal(item.Ascent + item.Descent, sprite.Height, 0.01f);
        Assert.Equal(sprite.Width, sprite.Height, 0.01f);
        Assert.True(glyphs.XMax > sprite.XMax, "the text goes on after the sprite");
        // The box's upper edge is at 450 + 100 = 550 with y pointing up, so the sprite of an
        // upper-aligned line must end close to it.
        Assert.InRange(sprite.YMax, 520f, 552f);

        text.Content = "Go <sprite name=missing> now";
        kit.Frame();
        // An unknown sprite name costs only its own quad: the text is still drawn and the log
        // names the tag.
        Assert.Single(kit.CommandsFrom("Label"));
        Assert.True(kit.Runtime.LogBook.Contains("<sprite name=missing>"));
    }

    [Fact]
    public void The_raster_is_kept_until_the_text_changes_and_fading_never_rasterises()
    {
        var (kit, text, _) = Label("Stays the same");
        using var __ = kit;
        text.Color = new Color(0.2f, 0.4f, 0.6f);
        kit.Frame();
        var layout = text.Layout;
        var first = Assert.Single(kit.CommandsFrom("Label"));
        // Text without colour tags is rasterised white and tinted.
        Assert.Equal(text.Color, first.Tint);

        var group = text.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        text.Color = new Color(0.9f, 0.1f, 0.1f);
        kit.Frame(3);
        // Neither the group's alpha nor a new colour may cause a new layout. The unchanged Uv
        // below shows that the same piece of the texture is drawn too.
        Assert.Same(layout, text.Layout);
        var faded = Assert.Single(kit.CommandsFrom("Label"));
        Assert.Equal(first.Uv, faded.Uv);
        Assert.Equal(0.5f, faded.Tint.A, 1e-5f);

        text.Content = "Something else";
        kit.Frame();
        Assert.NotSame(layout, text.Layout);

        // Colour tags bake colours into the raster; then the tint only carries the alpha.
        text.Content = "<color=#00ff00>green</color> and plain";
        kit.Frame();
        var baked = Assert.Single(kit.CommandsFrom("Label"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), baked.Tint);
        var bakedLayout = text.Layout;
        text.Color = Color.White;
        kit.Frame();
        // Once colours are baked in, the untagged part carries Text.Color in its pixels, so
        // changing that colour has to produce a new raster.
        Assert.NotSame(bakedLayout, text.Layout);
    }

    [Fact]
    public void Text_without_a_font_uses_the_contents_first_regular_font()
    {
        var (kit, text, _) = Label("Default");
        using var __ = kit;
        // Label had assigned Quicksand, so the default font can only come into play once the
        // property is cleared.
        text.Font = null;
        kit.Frame();
        Assert.Single(kit.CommandsFrom("Label"));
        Assert.Equal("Fonts/CabinSketch-Regular", kit.Runtime.UI.DefaultFont!.AssetPath);
    }
}
