using System.Runtime.InteropServices;
using SkiaSharp;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Skia in the one pixel layout the platform uses: 8-bit RGBA, premultiplied, rows from the top. Skia's own default
/// on Linux is BGRA, which the window cannot upload, so every surface and decode here names the layout explicitly.
/// Public for the window backend, which saves screenshots as PNG files.
/// </summary>
public static class SkiaPixels
{
    /// <summary>The largest image side decoded: a header may promise any size, and the pixels must fit in memory.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>Why an image of this declared size is refused, or null when it may be decoded.</summary>
    internal static string? SizeProblem(long width, long height)
    {
        if (width <= 0 || height <= 0)
        {
            return $"the image declares a size of {width}x{height}";
        }
        return width > MaxImageSide || height > MaxImageSide
            ? $"the image declares {width}x{height} pixels, more than {MaxImageSide} a side"
            : null;
    }

    internal static SKImageInfo Info(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);

    /// <summary>A straight-alpha colour as Skia's 8-bit colour.</summary>
    internal static SKColor ToSkColor(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The straight-alpha colour of the premultiplied RGBA pixel starting at <paramref name="index"/>.</summary>
    internal static Color ColorAt(ReadOnlySpan<byte> pixels, int index)
    {
        float a = pixels[index + 3] / 255f;
        return a <= 0f ? Color.Clear : new Color(pixels[index] / 255f / a, pixels[index + 1] / 255f / a, pixels[index + 2] / 255f / a, a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Decodes an image file into RGBA premultiplied pixels; null with a message when it cannot.</summary>
    internal static byte[]? Decode(byte[] data, out int width, out int height, out string? problem)
    {
        width = height = 0;
        problem = null;
        using var codec = SKCodec.Create(new MemoryStream(data, writable: false), out var result);
        if (codec is null)
        {
            problem = $"not a readable image ({result})";
            return null;
        }
        // Checked before a byte is allocated: the size is the file's claim, not a fact.
        if (SizeProblem(codec.Info.Width, codec.Info.Height) is { } tooLarge)
        {
            problem = tooLarge;
            return null;
        }
        width = codec.Info.Width;
        height = codec.Info.Height;
        var pixels = new byte[checked((long)width * height * 4)];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var decoded = codec.GetPixels(Info(width, height), handle.AddrOfPinnedObject());
            if (decoded != SKCodecResult.Success)
            {
                problem = decoded == SKCodecResult.IncompleteInput
                    ? "the image is truncated: its data ends before its last row"
                    : $"the image could not be decoded ({decoded})";
                width = height = 0;
                return null;
            }
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    /// <summary>Runs <paramref name="draw"/> on a transparent canvas over <paramref name="pixels"/> (width × height, tightly packed).</summary>
    internal static void Render(byte[] pixels, int width, int height, Action<SKCanvas> draw)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(Info(width, height), handle.AddrOfPinnedObject(), width * 4);
            if (surface is null)
            {
                throw new InvalidOperationException($"Skia could not make a {width}x{height} surface.");
            }
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Encodes RGBA premultiplied pixels (width × height, top row first, tightly packed) as a PNG file's bytes.</summary>
    public static byte[] EncodePng(byte[] pixels, int width, int height)
    {
        using var image = SKImage.FromPixelCopy(Info(width, height), pixels, width * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
