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

    /// <summary>A picture from rows of 32-bit pixels, blue first, the fourth byte unused, top row first.</summary>
    public static Picture FromBgrx(int width, int height, byte[] pixels)
    {
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Opaque));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return new Picture(bitmap);
    }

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
        var wrong = Wrong(checks, tolerance);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Whether every point shows its colour.</summary>
    public bool Shows(IEnumerable<(string What, double X, double Y, (int, int, int) Colour)> checks, int tolerance = 3) => Wrong(checks, tolerance).Count == 0;

    private List<string> Wrong(IEnumerable<(string What, double X, double Y, (int, int, int) Colour)> checks, int tolerance) => checks
        .Select(c => (c.What, Expected: c.Colour, Actual: At(c.X, c.Y)))
        .Where(c => !Near(c.Actual, c.Expected, tolerance))
        .Select(c => $"{c.What}: expected {c.Expected}, found {c.Actual}")
        .ToList();

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance = 3) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
}
