/*
 * Replays draw commands in list order into a byte array that Skia writes to directly. Quads
 * without a stencil go straight to the frame; the others are first drawn alone on a cleared
 * scratch layer, which ApplyStencil then tests and merges pixel by pixel. The stencil array
 * carries over from command to command until one asks for a clear, so order matters. SavePng and
 * PixelAt work on the finished pixels.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Paints a draw list on the CPU with Skia, the way the window draws it (premultiplied blending, tint, the stencil
/// modes), so tests and tools can look at a frame without a window. Slow where the stencil is used; meant for
/// checks and screenshots, not for playing.
/// </summary>
public static class DrawListPainter
{
    /// <summary>The frame as RGBA premultiplied pixels, top row first.</summary>
    public static byte[] Paint(DrawList list)
    {
        // An empty size becomes 1 by 1; SavePng repeats this clamp so its dimensions match the
        // array.
        int width = Math.Max(1, list.Width), height = Math.Max(1, list.Height);
        var pixels = new byte[width * height * 4];
        var layer = new byte[width * height * 4];
        var stencil = new byte[width * height];
        // Lives for one Paint call: a texture drawn many times is copied once, and a new version
        // gets its own image.
        var images = new Dictionary<(int Id, int Version), SKImage>();
        // The surfaces write through raw addresses, so the arrays must not move; both surfaces are
        // disposed on leaving the try block, before the handles are freed.
        var pixelsHandle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        var layerHandle = GCHandle.Alloc(layer, GCHandleType.Pinned);
        try
        {
            var info = SkiaPixels.Info(width, height);
            using var surface = SKSurface.Create(info, pixelsHandle.AddrOfPinnedObject(), width * 4);
            using var layerSurface = SKSurface.Create(info, layerHandle.AddrOfPinnedObject(), width * 4);
            var clear = list.ClearColor;
            surface.Canvas.Clear(SkiaPixels.ToSkColor(clear));
            foreach (ref readonly var command in list.Commands)
            {
                if (command.ClearStencilBefore)
                {
                    Array.Clear(stencil);
                }
                if (command.Stencil == StencilMode.None)
                {
                    DrawQuad(surface.Canvas, command, height, images);
                    continue;
                }
                layerSurface.Canvas.Clear(SKColors.Transparent);
                DrawQuad(layerSurface.Canvas, command, height, images);
                layerSurface.Canvas.Flush();
                // ApplyStencil reads and writes the arrays directly, so pending drawing on both
                // surfaces has to land first.
                surface.Canvas.Flush();
                ApplyStencil(command, layer, pixels, stencil);
            }
            surface.Canvas.Flush();
        }
        finally
        {
            pixelsHandle.Free();
            layerHandle.Free();
            foreach (var image in images.Values)
            {
                image.Dispose();
            }
        }
        return pixels;
    }

    /// <summary>Paints the frame and writes it as a PNG file.</summary>
    public static void SavePng(DrawList list, string path)
    {
        var pixels = Paint(list);
        File.WriteAllBytes(path, SkiaPixels.EncodePng(pixels, Math.Max(1, list.Width), Math.Max(1, list.Height)));
    }

    /// <summary>The straight-alpha colour at screen pixel (x, y), origin bottom-left, of painted pixels.</summary>
    public static Color PixelAt(byte[] pixels, int width, int height, int x, int y)
    {
        int row = height - 1 - y;
        return SkiaPixels.ColorAt(pixels, (row * width + x) * 4);
    }

    /// <summary>
    /// Uses the layer's alpha as the quad's coverage: pixels with alpha 0 neither mark the stencil
    /// nor change the frame.
    /// </summary>
    private static void ApplyStencil(in DrawCommand command, byte[] layer, byte[] pixels, byte[] stencil)
    {
        byte reference = command.StencilRef;
        for (int p = 0; p < stencil.Length; p++)
        {
            int i = p * 4;
            byte a = layer[i + 3];
            if (a == 0)
            {
                continue;
            }
            switch (command.Stencil)
            {
                // A mask only marks its pixels and adds no colour; continue moves on to the next
                // pixel.
                case StencilMode.Write:
                    stencil[p] = reference;
                    continue;
                // Both failed tests share one continue; a pixel that passes leaves the switch and
                // is blended.
                case StencilMode.Equal when stencil[p] != reference:
                case StencilMode.NotEqual when stencil[p] == reference:
                    continue;
            }
            int inverse = 255 - a;
            for (int c = 0; c < 4; c++)
            {
                // Premultiplied source-over, with 127 added for rounding: layer 100 at alpha 128
                // over 200 gives 100 + (200 * 127 + 127) / 255 = 200.
                pixels[i + c] = (byte)Math.Min(255, layer[i + c] + (pixels[i + c] * inverse + 127) / 255);
            }
        }
    }

    private static void DrawQuad(SKCanvas canvas, in DrawCommand command, int height, Dictionary<(int, int), SKImage> images)
    {
        var texture = command.Texture;
        if (texture is null)
        {
            return;
        }
        // Screen space has y up; Skia's has y down.
        var tl = new SKPoint(command.TopLeft.X, height - command.TopLeft.Y);
        var tr = new SKPoint(command.TopRight.X, height - command.TopRight.Y);
        var br = new SKPoint(command.BottomRight.X, height - command.BottomRight.Y);
        var bl = new SKPoint(command.BottomLeft.X, height - command.BottomLeft.Y);
        var uv = command.Uv;
        // Turns UV fractions into texel positions; v is 0 at the top row, so y needs no flip here.
        float sx0 = uv.X * texture.Width, sy0 = uv.Y * texture.Height, sx1 = uv.Z * texture.Width, sy1 = uv.W * texture.Height;
        var tint = command.Tint;
        // Like the GPU: no edge antialiasing, so neighbouring quads meet without seams.
        using var paint = new SKPaint { IsAntialias = false };
        // Skia applies the matrix to unpremultiplied colour, which suits a straight-alpha tint.
        paint.ColorFilter = SKColorFilter.CreateColorMatrix(
        [
            tint.R, 0, 0, 0, 0,
            0, tint.G, 0, 0, 0,
            0, 0, tint.B, 0, 0,
            0, 0, 0, tint.A, 0,
        ]);
        using var builder = new SKPathBuilder();
        builder.MoveTo(tl);
        builder.LineTo(tr);
        builder.LineTo(br);
        builder.LineTo(bl);
        builder.Close();
        using var path = builder.Detach();

        // A source with no width or height would also divide by zero in the matrix below.
        if (MathF.Abs(sx1 - sx0) < 1e-3f || MathF.Abs(sy1 - sy0) < 1e-3f)
        {
            // A single texel (the plain white block): a flat colour.
            var texel = Texel(texture, (int)sx0, (int)sy0);
            paint.ColorFilter = null;
            paint.Color = SkiaPixels.ToSkColor(new Color(texel.R * tint.R, texel.G * tint.G, texel.B * tint.B, texel.A * tint.A));
            canvas.DrawPath(path, paint);
            return;
        }

        var key = (texture.Id, texture.Version);
        if (!images.TryGetValue(key, out var image))
        {
            // Keeps a writer that takes the same lock, such as AtlasPage.Clear, from changing
            // pixels during the copy.
            lock (texture.SyncRoot)
            {
                image = SKImage.FromPixelCopy(SkiaPixels.Info(texture.Width, texture.Height), texture.Pixels, texture.Width * 4);
            }
            images[key] = image;
        }
        // The affine map taking the source rectangle's corners to the quad's.
        float a = (tr.X - tl.X) / (sx1 - sx0), b = (tr.Y - tl.Y) / (sx1 - sx0);
        float c = (bl.X - tl.X) / (sy1 - sy0), d = (bl.Y - tl.Y) / (sy1 - sy0);
        var matrix = new SKMatrix(a, c, tl.X - a * sx0 - c * sy0, b, d, tl.Y - b * sx0 - d * sy0, 0, 0, 1);
        canvas.Save();
        canvas.ClipPath(path, antialias: false);
        canvas.Concat(in matrix);
        // Ordered edges keep the rectangle valid when UVs run backwards; the matrix does the
        // mirroring.
        var source = new SKRect(MathF.Min(sx0, sx1), MathF.Min(sy0, sy1), MathF.Max(sx0, sx1), MathF.Max(sy0, sy1));
        canvas.DrawImage(image, source, source, new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
    }

    private static Color Texel(Texture texture, int x, int y)
    {
        // A UV of 1 points one past the end: in a texture 4 wide, x 4 becomes 3.
        x = Math.Clamp(x, 0, texture.Width - 1);
        y = Math.Clamp(y, 0, texture.Height - 1);
        return SkiaPixels.ColorAt(texture.Pixels, (y * texture.Width + x) * 4);
    }
}
