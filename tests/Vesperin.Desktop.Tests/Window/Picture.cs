using SkiaSharp;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>A screenshot read back for pixel checks, addressed like the game's screen (origin bottom-left).</summary>
internal sealed class Picture
{
    private readonly SKBitmap _bitmap;

    private Picture(SKBitmap bitmap)
    {
        _bitmap = bitmap;
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        return new Picture(bitmap);
    }

    /// <summary>The pixel at a fraction of the width and height, from the bottom-left.</summary>
    public (int R, int G, int B) At(double fx, double fy)
    {
        int x = Math.Clamp((int)(fx * Width), 0, Width - 1);
        int y = Math.Clamp((int)(fy * Height), 0, Height - 1);
        return AtPixel(x, y);
    }

    /// <summary>The pixel at screen coordinates (origin bottom-left).</summary>
    public (int R, int G, int B) AtPixel(int x, int y)
    {
        var c = _bitmap.GetPixel(x, Height - 1 - y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>Fails, naming every point that is wrong, unless each point shows its colour.</summary>
    public void AssertShows(IEnumerable<(string What, double X, double Y, (int, int, int) Colour)> checks, int tolerance = 3)
    {
        var wrong = checks
            .Select(c => (c.What, Expected: c.Colour, Actual: At(c.X, c.Y)))
            .Where(c => !Near(c.Actual, c.Expected, tolerance))
            .Select(c => $"{c.What}: expected {c.Expected}, found {c.Actual}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance = 3) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
}
