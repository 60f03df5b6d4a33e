/*
 * Feeds damaged, oversized, deeply nested and outward-reaching PNG and SVG files to the content
 * loader and checks that each is refused with a fitting message, while embedded pictures and files
 * of the content are still drawn. A test creates an empty kit, writes its media with AddFile, then
 * calls Load, which returns the sprite together with the whole log as text. Refusals show as a
 * null sprite plus an error, so tests check both; the network test reads the errors from
 * ValidateAll instead.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

/// <summary>
/// Content is data anyone can edit or download: an image or drawing must never crash the game, nor reach outside the
/// content folder or onto the network. Each refusal is a content error naming the file.
/// </summary>
public sealed class HostileMediaTests
{
    /// <summary>
    /// Left unclosed: users append a body and the closing tag. The size of 20 by 20 is what the
    /// pixel offsets in the drawing tests rely on.
    /// </summary>
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="20" height="20">""";

    private static readonly byte[] _red = TestPng.Encode(4, 4, (_, _) => (255, 0, 0, 255));

    private static RenderTestKit Kit() => RenderTestKit.WithFiles(new Dictionary<string, string>());

    /// <summary>Loads Art/Test (.svg or .png, whichever was written): the sprite, or null and the error naming the file.</summary>
    private static (Sprite? Sprite, string Errors) Load(RenderTestKit kit)
    {
        // Loading must come before the log is read, since a refusal is reported there and not
        // thrown.
        var sprite = kit.Runtime.Content.Load<Sprite>("Art/Test");
        return (sprite, string.Join("\n", kit.Runtime.LogBook.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// 8193 is one more than the limit of 8192, and the last case exceeds it in height alone, so
    /// each side has to be checked.
    /// </summary>
    [Theory]
    [InlineData(60000, 60000)]
    [InlineData(8193, 1)]
    [InlineData(1, 65536)]
    public void A_png_claiming_more_than_the_limit_is_refused_before_anything_is_decoded(int width, int height)
    {
        using var kit = Kit();
        kit.AddFile("Art/Test.png", TestPng.HeaderClaiming(width, height));

        var (sprite, errors) = Load(kit);

        Assert.Null(sprite);
        Assert.Contains($"Art/Test.png: $: the image declares {width}x{height} pixels, more than 8192 a side", errors);
    }

    [Fact]
    public void A_truncated_png_is_refused()
    {
        using var kit = Kit();
        var whole = TestPng.Encode(64, 64, (x, y) => ((byte)x, (byte)y, 0, 255));
        // Keeps the first two thirds, so the file begins as a real PNG and breaks off later on.
        kit.AddFile("Art/Test.png", whole[..(whole.Length * 2 / 3)]);

        var (sprite, errors) = Load(kit);

        Assert.Null(sprite);
        Assert.Contains("Art/Test.png: $:", errors);
    }

    [Fact]
    public void An_svg_nested_thousands_deep_is_refused_without_reaching_the_parser()
    {
        using var kit = Kit();
        var deep = new StringBuilder(Open);
        // 10,000 levels are far beyond the limit of 256. The groups are all closed again below, so
        // the document is well formed and depth is the only ground for refusing it.
        for (int i = 0; i < 10_000; i++)
        {
            deep.Append("<g>");
        }
        deep.Append("<rect width=\"1\" height=\"1\"/>");
        for (int i = 0; i < 10_000; i++)
        {
            deep.Append("</g>");
        }
        kit.AddFile("Art/Test.svg", deep.Append("</svg>").ToString());

        var (sprite, errors) = Load(kit);

        Assert.Null(sprite);
        Assert.Contains("Art/Test.svg: $: the document nests deeper than 256 levels", errors);
    }

    /// <summary>
    /// Pairs an SVG body with a piece of the expected error. The cases cover absolute paths,
    /// climbing out of the folder, web addresses, a missing sibling file, references in fill and
    /// style, and pictures embedded as data, to which the same size limit applies as to files.
    /// </summary>
    public static TheoryData<string, string> Outside => new()
    {
        { """<image href="file:///etc/passwd" width="20" height="20"/>""", "'file:///etc/passwd' is outside the content" },
        { """<image xlink:href="/etc/passwd" width="20" height="20"/>""", "'/etc/passwd' is outside the content" },
        { """<image href="../../../../../../etc/passwd" width="20" height="20"/>""", "leaves the content folder" },
        { """<image href="https://example.org/x.png" width="20" height="20"/>""", "'https://example.org/x.png' is outside the content" },
        { """<use href="Other.svg#shape"/>""", "'Other.svg#shape' (line 1): file not found" },
        { """<rect width="20" height="20" fill="url(http://example.org/p.svg#g)"/>""", "url(http://example.org/p.svg#g) names something outside the document" },
        { """<rect width="20" height="20" style="fill: url('file:///etc/passwd#x')"/>""", "names something outside the document" },
        { """<style>@import url(https://example.org/a.css);</style><rect width="20" height="20"/>""", "@import in a style is not allowed" },
        { """<image href="data:image/svg+xml;base64,PHN2ZyB4bWxucz0iaHR0cDovL3d3dy53My5vcmcvMjAwMC9zdmciPjxpbWFnZSBocmVmPSJmaWxlOi8vL2V0Yy9wYXNzd2QiLz48L3N2Zz4=" width="20" height="20"/>""",
            "'file:///etc/passwd' is outside the content" },
        { $"""<image href="data:image/png;base64,{Convert.ToBase64String(TestPng.HeaderClaiming(60000, 60000))}" width="20" height="20"/>""", "more than 8192 a side" },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void An_svg_reaching_outside_the_content_is_refused_naming_what_it_reached_for(string body, string said)
    {
        using var kit = Kit();
        kit.AddFile("Art/Test.svg", Open + body + "</svg>");

        var (sprite, errors) = Load(kit);

        Assert.Null(sprite);
        // The first check wants the file named, the second the reference that caused the refusal.
        Assert.Contains("Art/Test.svg: $:", errors);
        Assert.Contains(said, errors);
    }

    [Theory]
    [InlineData("""<?xml-stylesheet href="https://example.org/a.css"?><svg xmlns="http://www.w3.org/2000/svg" width="2" height="2"/>""",
        "processing instruction <?xml-stylesheet?>")]
    [InlineData("""<!DOCTYPE svg [ <!ENTITY secret SYSTEM "file:///etc/passwd"> ]><svg xmlns="http://www.w3.org/2000/svg" width="2" height="2"><text>&secret;</text></svg>""",
        "'secret'")]
    public void Style_sheets_and_entities_of_the_prologue_are_refused(string document, string said)
    {
        // The document is written whole, without Open, because these constructs must stand before
        // the root element.
        using var kit = Kit();
        kit.AddFile("Art/Test.svg", document);

        var (sprite, errors) = Load(kit);

        Assert.Null(sprite);
        Assert.Contains("Art/Test.svg: $:", errors);
        Assert.Contains(said, errors);
    }

    [Fact]
    public void Nothing_is_fetched_from_the_network_even_by_validation()
    {
        // Port 0 lets the system pick a free port, which can be read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var kit = Kit();
        kit.AddFile("Art/Test.svg", Open + $"""<image href="http://127.0.0.1:{port}/x.png" width="20" height="20"/></svg>""");

        var errors = kit.Runtime.Content.ValidateAll();

        Assert.Contains(errors, e => e.File == "Art/Test.svg" && e.Message.Contains("is outside the content", StringComparison.Ordinal));
        // Gives a connection made in the background time to arrive. Pending then reports one
        // waiting in the queue, even though nothing here accepts it.
        Thread.Sleep(200);
        Assert.False(listener.Pending(), "the SVG made a connection");
    }

    [Fact]
    public void Drawings_inside_drawings_are_checked_all_the_way_down_and_drawn()
    {
        using var kit = Kit();
        // Wraps a body as a complete SVG in base64, so that each drawing can be embedded in the
        // next: green square, middle, then the file itself.
        string Svg(string body) => Convert.ToBase64String(Encoding.UTF8.GetBytes(Open + body + "</svg>"));
        string inner = Svg("""<rect width="20" height="20" fill="#00ff00"/>""");
        string middle = Svg($"""<image href="data:image/svg+xml;base64,{inner}" width="20" height="20"/>""");
        kit.AddFile("Art/Test.svg", Open + $"""<image href="data:image/svg+xml;base64,{middle}" width="20" height="20"/></svg>""");
        // Refers to its own file, so following references without noticing the repeat would not
        // end.
        kit.AddFile("Art/Loop.svg", Open + """<image href="Loop.svg" width="20" height="20"/></svg>""");

        var (sprite, errors) = Load(kit);
        var loop = kit.Runtime.Content.Load<Sprite>("Art/Loop");

        Assert.True(sprite is not null, errors);
        // A row is 20 pixels of 4 bytes, so row 10 starts at byte 800, and 40 bytes further is
        // pixel 10. Opaque green there shows that the innermost drawing was reached.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, sprite.Texture.Pixels[(10 * 20 * 4 + 40)..(10 * 20 * 4 + 44)]);
        Assert.Null(loop);
        Assert.Contains("Art/Loop.svg includes itself", string.Join("\n", kit.Runtime.LogBook.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void Data_uris_and_files_of_the_content_are_drawn()
    {
        using var kit = Kit();
        kit.AddFile("Art/Pictures/Red.png", _red);
        // The path is relative to the SVG's own folder, Art. Turning off the aspect ratio
        // stretches each square picture over its 10 by 20 half, leaving no empty margin.
        kit.AddFile("Art/Test.svg", Open
            + """<image href="Pictures/Red.png" x="0" y="0" width="10" height="20" preserveAspectRatio="none"/>"""
            + $"""<image xlink:href="data:image/png;base64,{Convert.ToBase64String(TestPng.Encode(4, 4, (_, _) => (0, 0, 255, 255)))}" x="10" y="0" width="10" height="20" preserveAspectRatio="none"/>"""
            + "</svg>");

        var (sprite, errors) = Load(kit);

        Assert.True(sprite is not null, errors);
        var pixels = sprite.Texture.Pixels;
        int row = 10 * 20 * 4;
        // Pixel 2 of row 10 lies in the left half (0 to 9), filled from the file; pixel 17 lies in
        // the right half (10 to 19), filled from the data URI.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[(row + 2 * 4)..(row + 3 * 4)]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, pixels[(row + 17 * 4)..(row + 18 * 4)]);
    }
}
