using Microsoft.Xna.Framework.Graphics;
using Stagehand.Storage;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Stagehand.Desktop.Rendering;

/// <summary>Saves what the back buffer holds (after drawing, before it is presented) as a PNG file.</summary>
internal static class Screenshot
{
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // The window is opaque whatever alpha blending left in the buffer; the file shows what the player saw.
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }
        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        using var png = new MemoryStream();
        texture.SaveAsPng(png, width, height);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.Write(path, png.GetBuffer().AsSpan(0, (int)png.Length));
    }
}
