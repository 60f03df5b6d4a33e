using System.Numerics;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

public class RasterTests
{
    // A 1-unit-wide upright line in the middle of a 100×100 picture: only a raster made at the shown size keeps it sharp.
    private const string Line = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100"><rect x="49" y="0" width="1" height="100" fill="#000000"/></svg>""";

    private static (int Width, int Height, byte[] Row) RasterOf(in DrawCommand quad)
    {
        var t = quad.Texture;
        int x0 = (int)MathF.Round(quad.Uv.X * t.Width), x1 = (int)MathF.Round(quad.Uv.Z * t.Width);
        int y0 = (int)MathF.Round(quad.Uv.Y * t.Height), y1 = (int)MathF.Round(quad.Uv.W * t.Height);
        int middle = (y0 + y1) / 2;
        var row = new byte[x1 - x0];
        for (int x = x0; x < x1; x++)
        {
            row[x - x0] = t.Pixels[(middle * t.Width + x) * 4 + 3];
        }
        return (x1 - x0, y1 - y0, row);
    }

    [Theory]
    [InlineData(5f, 100)]
    [InlineData(1.25f, 400)]
    public void Svg_is_rasterised_at_the_size_it_is_shown(float orthographicSize, int shownPixels)
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string> { ["Art/Line.svg"] = Line }, 1000, 1000);
        RenderTestKit.MainCamera(orthographicSize);
        RenderTestKit.Sprite("Line", kit.Runtime.Content.Load<Sprite>("Art/Line")!, Vector3.Zero);
        kit.Frame();
        var quad = Assert.Single(kit.CommandsFrom("Line"));
        Assert.Equal(shownPixels, RenderTestKit.Bounds(quad).Width, 0.01f);
        var (width, height, row) = RasterOf(quad);
        Assert.Equal(shownPixels, width);
        Assert.Equal(shownPixels, height);
        // The line is as many pixels wide as one source unit is shown, and nothing beside it is painted.
        int lineWidth = shownPixels / 100;
        int centre = shownPixels / 2;
        Assert.Equal(255, row[centre - 1]);
        Assert.Equal(lineWidth, row.Count(a => a > 128));
        Assert.Equal(0, row[centre - lineWidth - 2]);
        Assert.Equal(0, row[centre + lineWidth + 2]);
    }

    [Fact]
    public void Rasters_are_kept_while_the_size_holds_and_remade_when_it_changes_enough()
    {
        using var kit = RenderTestKit.WithFiles(new Dictionary<string, string> { ["Art/Line.svg"] = Line }, 1000, 1000);
        var camera = RenderTestKit.MainCamera(5f);
        RenderTestKit.Sprite("Line", kit.Runtime.Content.Load<Sprite>("Art/Line")!, Vector3.Zero);
        var rendering = kit.Runtime.Rendering;
        kit.Frame(5);
        Assert.Equal(1, rendering.SpriteRasterCount);

        // A little smaller on screen: the same raster, slightly reduced.
        camera.OrthographicSize = 5.2f;
        kit.Frame(3);
        Assert.Equal(1, rendering.SpriteRasterCount);

        // Zoomed in twice: a new, larger raster.
        camera.OrthographicSize = 2.5f;
        kit.Frame();
        Assert.Equal(2, rendering.SpriteRasterCount);
        Assert.Equal(200, RasterOf(Assert.Single(kit.CommandsFrom("Line"))).Width);

        // Back to the first size: the first raster is still there.
        camera.OrthographicSize = 5f;
        kit.Frame();
        Assert.Equal(2, rendering.SpriteRasterCount);

        // A window resize is a change of the shown size too: 150 pixels rasterise at the next size step up (2^(5/8)).
        kit.Runtime.SetScreenSize(1500, 1500);
        kit.Frame();
        Assert.Equal(3, rendering.SpriteRasterCount);
        Assert.Equal(154, RasterOf(Assert.Single(kit.CommandsFrom("Line"))).Width);
    }

    [Fact]
    public void Many_sprites_share_one_atlas_page_so_the_frame_hardly_switches_textures()
    {
        var files = new Dictionary<string, string>();
        for (int i = 0; i < 60; i++)
        {
            files[$"Art/Dot{i}.svg"] = $"""<svg xmlns="http://www.w3.org/2000/svg" width="{40 + i}" height="{30 + i % 7 * 5}"><circle cx="20" cy="15" r="12" fill="#{i * 4:x2}8040"/></svg>""";
        }
        using var kit = RenderTestKit.WithFiles(files);
        RenderTestKit.MainCamera();
        for (int i = 0; i < 60; i++)
        {
            RenderTestKit.Sprite($"Dot{i}", kit.Runtime.Content.Load<Sprite>($"Art/Dot{i}")!, new Vector3(i % 10 - 5f, i / 10 - 3f, 0f), order: i);
        }
        // Solid UI rectangles come from the same pages.
        var canvas = UiTree.Canvas("Canvas");
        for (int i = 0; i < 10; i++)
        {
            UiTree.Image(canvas, $"Block{i}", anchoredPosition: new Vector2(i * 20f, 0f));
        }
        kit.Frame();
        var commands = kit.DrawList.Commands;
        Assert.Equal(70, commands.Length);
        int switches = 0;
        for (int i = 1; i < commands.Length; i++)
        {
            if (commands[i].Texture != commands[i - 1].Texture)
            {
                switches++;
            }
        }
        Assert.Equal(0, switches);
        Assert.Single(kit.Runtime.Rendering.AtlasTextures);
    }

    [Fact]
    public void A_full_atlas_clears_the_page_drawn_longest_ago_never_one_drawn_this_frame()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        var block = new byte[28 * 28 * 4];
        atlas.BeginFrame(1);
        var first = atlas.Add(block, 28, 28, "first");
        // Four 32×32 cells (with padding) fill a 64×64 page.
        for (int i = 0; i < 3; i++)
        {
            atlas.Add(block, 28, 28, "fill");
        }
        Assert.Single(atlas.Pages);
        for (int frame = 2; frame < 2 + TextureAtlas.SoftPageLimit - 1; frame++)
        {
            atlas.BeginFrame(frame);
            for (int i = 0; i < 4; i++)
            {
                atlas.Add(block, 28, 28, "fill");
            }
        }
        Assert.Equal(TextureAtlas.SoftPageLimit, atlas.Pages.Count);
        Assert.True(first.IsValid);

        // Frame 10: the first page was last drawn in frame 1, so it is the one cleared.
        atlas.BeginFrame(10);
        var late = atlas.Add(block, 28, 28, "late");
        Assert.False(first.IsValid);
        Assert.Same(first.Page, late.Page);
        Assert.Equal(TextureAtlas.SoftPageLimit, atlas.Pages.Count);

        // When every page is in use this frame, a new one is made instead.
        foreach (var page in atlas.Pages)
        {
            page.LastUsedFrame = 10;
        }
        for (int i = 0; i < 4; i++)
        {
            atlas.Add(block, 28, 28, "more");
        }
        Assert.True(late.IsValid);
        Assert.Equal(TextureAtlas.SoftPageLimit + 1, atlas.Pages.Count);
    }

    [Fact]
    public void Atlas_images_repeat_their_edges_into_the_padding()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        atlas.BeginFrame(1);
        var pixels = new byte[2 * 2 * 4];
        for (int i = 0; i < 4; i++)
        {
            pixels[i * 4] = (byte)(60 * (i + 1));
            pixels[i * 4 + 3] = 255;
        }
        var region = atlas.Add(pixels, 2, 2, "tiny");
        var page = region.Texture;
        byte Red(int x, int y) => page.Pixels[((region.Y + y) * page.Width + region.X + x) * 4];
        Assert.Equal(60, Red(0, 0));
        Assert.Equal(60, Red(-1, 0));
        Assert.Equal(60, Red(-TextureAtlas.Padding, -TextureAtlas.Padding));
        Assert.Equal(120, Red(2, 0));
        Assert.Equal(240, Red(3, 3));
    }

    [Fact]
    public void Pictures_drawn_into_the_atlas_keep_their_own_pixels_whether_on_a_page_or_in_a_texture_of_their_own()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        atlas.BeginFrame(1);
        // A big picture, then two page pictures drawn one after the other (in the same reused buffer): none shows another's paint.
        var big = atlas.AddRendered(40, 40, "big", c => c.Clear(SkiaSharp.SKColors.Lime));
        var red = atlas.AddRendered(10, 6, "red", c => c.Clear(SkiaSharp.SKColors.Red));
        var blue = atlas.AddRendered(4, 4, "blue", c => c.DrawRect(0, 0, 2, 4, new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Blue }));

        static uint At(AtlasRegion region, int x, int y) =>
            BitConverter.ToUInt32(region.Texture.Pixels, ((region.Y + y) * region.Texture.Width + region.X + x) * 4);

        Assert.Null(big.Page);
        Assert.Equal((40, 40), (big.Texture.Width, big.Texture.Height));
        Assert.Equal(Color.Green.ToPremultipliedRgba(), At(big, 39, 39));
        Assert.Same(red.Page, blue.Page);
        Assert.NotNull(red.Page);
        Assert.Equal(Color.Red.ToPremultipliedRgba(), At(red, 9, 5));
        Assert.Equal(Color.Blue.ToPremultipliedRgba(), At(blue, 1, 3));
        // Where the blue picture drew nothing it is transparent, though red was drawn in the buffer there before.
        Assert.Equal(0u, At(blue, 3, 0));
    }
}
