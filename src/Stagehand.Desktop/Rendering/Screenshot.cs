using Microsoft.Xna.Framework.Graphics;
using Stagehand.Rendering;
using Stagehand.Storage;

namespace Stagehand.Desktop.Rendering;

/// <summary>Saves what the back buffer holds (after drawing, before it is presented) as a PNG file.</summary>
internal static class Screenshot
{
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        // RGBA bytes, top row first: the layout Skia encodes from, so no texture round trip is needed.
        var pixels = new byte[width * height * 4];
        device.GetBackBufferData(pixels);
        // The window is opaque whatever alpha blending left in the buffer; the file shows what the player saw.
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        AtomicFile.Write(path, SkiaPixels.EncodePng(pixels, width, height));
    }
}
