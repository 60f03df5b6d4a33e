/*
 * Checks how pictures and their optional .sprite.json sidecars become sprites. Each test writes
 * its files into a kit's temporary folder and loads them by path without extension, which brings
 * in the picture and the sidecar of the same name together. Good input is judged by the sprite's
 * measurements or pixels; bad input must give a null sprite plus a log entry naming the file at
 * fault. The last test reaches the same checks through ValidateAll, without loading a sprite
 * itself.
 */
using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

public class SpriteAssetTests
{
    private const string Box = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100"><rect width="200" height="100" fill="#00ff00"/></svg>""";

    [Fact]
    public void Sidecar_settings_shape_the_sprite()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>
        {
            ["Art/Box.svg"] = Box,
            ["Art/Box.sprite.json"] = """{ "pivot": [0.25, 0], "pixelsPerUnit": 50, "border": [10, 5, 10, 5], "rect": [20, 10, 160, 80] }""",
            ["Art/Plain.svg"] = Box,
        });
        var sprite = kit.Runtime.Content.Load<Sprite>("Art/Box");
        Assert.NotNull(sprite);
        Assert.True(sprite.IsVector);
        Assert.Equal("Art/Box", sprite.AssetPath);
        Assert.Equal(new Rect(20, 10, 160, 80), sprite.Rect);
        Assert.Equal(new Vector2(0.25f, 0f), sprite.Pivot);
        Assert.Equal(new Vector4(10, 5, 10, 5), sprite.Border);
        // Size comes from the sidecar's rect, not the whole picture: 160 / 50 = 3.2 and 80 / 50 =
        // 1.6 units. The bounds are placed around the pivot, so they start at -0.25 × 3.2 = -0.8
        // across and at 0 upwards.
        Assert.Equal(new Vector2(3.2f, 1.6f), sprite.Size);
        Assert.Equal(new Rect(-0.8f, 0f, 3.2f, 1.6f), sprite.LocalBounds);

        var plain = kit.Runtime.Content.Load<Sprite>("Art/Plain")!;
        Assert.Equal(new Rect(0, 0, 200, 100), plain.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
        Assert.Equal(100f, plain.PixelsPerUnit);
        // Loaded once per runtime and shared.
        Assert.Same(plain, kit.Runtime.Content.Load<Sprite>("Art/Plain"));
    }

    /// <summary>
    /// Each row breaks one rule. 1e39 is valid JSON but beyond the range of a float; the two
    /// borders of 150 add up to 300, more than either side of the 200×100 picture; the rect ends at
    /// 100 + 200 = 300, past its right edge. The last row lacks its closing brace, so no key can be
    /// blamed and the path is the root, "$".
    /// </summary>
    [Theory]
    [InlineData("""{ "pivot": 0.5 }""", "$.pivot")]
    [InlineData("""{ "pixelsPerUnit": 0 }""", "$.pixelsPerUnit")]
    [InlineData("""{ "pixelsPerUnit": 1e39 }""", "$.pixelsPerUnit")]
    [InlineData("""{ "pivot": [1e39, 0] }""", "$.pivot")]
    [InlineData("""{ "border": [0, 0, 0, 1e39] }""", "$.border")]
    [InlineData("""{ "border": [1, 2, 3] }""", "$.border")]
    [InlineData("""{ "border": [150, 0, 150, 0] }""", "$.border")]
    [InlineData("""{ "rect": [100, 0, 200, 100] }""", "$.rect")]
    [InlineData("""{ "pivott": [0, 0] }""", "$.pivott")]
    [InlineData("""{ "pivot": [0, 0] """, "$")]
    public void Bad_sidecar_settings_name_the_file_and_the_key(string sidecar, string jsonPath)
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>
        {
            ["Art/Box.svg"] = Box,
            ["Art/Box.sprite.json"] = sidecar,
        });
        Assert.Null(kit.Runtime.Content.Load<Sprite>("Art/Box"));
        // The logged messages are joined into the failure text, so a wrong path can be read
        // straight from the test output.
        Assert.True(kit.Runtime.LogBook.Contains($"Art/Box.sprite.json: {jsonPath}:"),
            string.Join("\n", kit.Runtime.LogBook.Entries.Select(e => e.Message)));
    }

    [Theory]
    [InlineData("Art/Broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect")]
    [InlineData("Art/Broken.png", "not a png at all")]
    public void Unreadable_images_are_errors_naming_the_file(string file, string content)
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string> { [file] = content });
        Assert.Null(kit.Runtime.Content.Load<Sprite>("Art/Broken"));
        Assert.Contains(kit.Runtime.LogBook.Entries, e => e.Message.Contains(file));
    }

    [Fact]
    public void Png_pixels_arrive_as_premultiplied_rgba_whatever_skia_prefers()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>());
        // Left half opaque red, right half half-transparent blue: a BGRA mix-up or straight alpha shows at once.
        kit.AddFile("Art/Two.png", TestPng.Encode(4, 2, (x, _) => x < 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128)));
        var sprite = kit.Runtime.Content.Load<Sprite>("Art/Two");
        Assert.NotNull(sprite);
        Assert.False(sprite.IsVector);
        var pixels = sprite.Texture.Pixels;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[0..4]);
        // Bytes 12 to 15 are the fourth pixel of the first row, in the blue half. Its blue is
        // scaled by its alpha: 255 × 128 / 255 = 128.
        Assert.Equal(new byte[] { 0, 0, 128, 128 }, pixels[12..16]);
    }

    [Fact]
    public void Validation_checks_images_and_their_sidecars()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string>
        {
            ["Art/Good.svg"] = Box,
            ["Art/Bad.svg"] = Box,
            ["Art/Bad.sprite.json"] = """{ "colour": "red" }""",
        });
        var errors = kit.Runtime.Content.ValidateAll();
        // Exactly one error also means that a picture without a sidecar and the kit's own
        // project.json pass validation.
        var error = Assert.Single(errors);
        Assert.Equal("Art/Bad.sprite.json", error.File);
        Assert.Equal("$.colour", error.JsonPath);
    }
}
