using SkiaSharp;

namespace MediaGen;

/// <summary>The placeholder clip: two seconds of a paper hat drifting across a dusk sky, as an animated WebP.</summary>
internal static class Clips
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Frames = 48;
    private const int FrameMilliseconds = 42;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        string frames = Directory.CreateTempSubdirectory("mediagen-frames-").FullName;
        try
        {
            var files = new List<string>();
            for (int i = 0; i < Frames; i++)
            {
                string file = Path.Combine(frames, $"f{i:000}.png");
                DrawFrame(i, file);
                files.Add(file);
            }
            var arguments = new List<string> { "-loop", "0", "-lossy", "-q", "60", "-d", FrameMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            arguments.AddRange(files);
            arguments.AddRange(["-o", Path.Combine(folder, "Intro.webp")]);
            Program.Run("img2webp", arguments, "webp");
            Console.WriteLine($"Intro.webp: {Frames} frames, {Width}x{Height}, {Frames * FrameMilliseconds} ms");
        }
        finally
        {
            Directory.Delete(frames, recursive: true);
        }
    }

    private static void DrawFrame(int index, string file)
    {
        float p = index / (float)(Frames - 1);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                [new SKColor(0x1B, 0x1F, 0x4A), new SKColor(0xD9, 0x7A, 0x55)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Width, Height, sky);
        }
        using var paint = new SKPaint { IsAntialias = true };
        // Hills at the bottom, still: most of each frame repeats the last, as in the game's real clips.
        paint.Color = new SKColor(0x22, 0x1C, 0x33);
        canvas.DrawOval(new SKRect(-120, Height - 90, Width * 0.6f, Height + 160), paint);
        paint.Color = new SKColor(0x2C, 0x22, 0x3D);
        canvas.DrawOval(new SKRect(Width * 0.35f, Height - 70, Width + 160, Height + 180), paint);
        // The moon rises a little.
        paint.Color = new SKColor(0xF5, 0xEB, 0xD0);
        canvas.DrawCircle(Width * 0.78f, 90 - 20 * p, 28, paint);
        // The hat drifts and turns.
        canvas.Save();
        canvas.Translate(60 + (Width - 120) * p, 150 + 40 * MathF.Sin(p * MathF.PI * 2));
        canvas.RotateDegrees(-20 + 40 * p);
        paint.Color = new SKColor(0xEE, 0xE6, 0xD8);
        canvas.DrawRect(-34, 10, 68, 8, paint);
        canvas.DrawRoundRect(new SKRect(-20, -28, 20, 12), 5, 5, paint);
        paint.Color = new SKColor(0xB0, 0x3A, 0x2E);
        canvas.DrawRect(-20, 0, 40, 6, paint);
        canvas.Restore();
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }
}
