using SkiaSharp;

namespace MediaGen;

/// <summary>
/// The placeholder clips, as animated WebP: two seconds of a paper hat drifting across a dusk sky (the intro), and
/// the reward of "The Rehearsal": Vesperin takes a bow on the paper stage under falling stars, then the curtains close.
/// </summary>
internal static class Clips
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Frames = 48;
    private const int FrameMilliseconds = 42;

    private const int RewardWidth = 1280;
    private const int RewardHeight = 720;
    private const int RewardFrames = 96;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        WriteClip(Path.Combine(folder, "Intro.webp"), Frames, DrawFrame);
        Directory.CreateDirectory(Path.Combine(folder, "Rewards"));
        WriteClip(Path.Combine(folder, "Rewards", "Rehearsal.webp"), RewardFrames, DrawRehearsalFrame);
    }

    private static void WriteClip(string output, int frameCount, Action<int, string> draw)
    {
        string frames = Directory.CreateTempSubdirectory("mediagen-frames-").FullName;
        try
        {
            var files = new List<string>();
            for (int i = 0; i < frameCount; i++)
            {
                string file = Path.Combine(frames, $"f{i:000}.png");
                draw(i, file);
                files.Add(file);
            }
            var arguments = new List<string> { "-loop", "0", "-lossy", "-q", "60", "-d", FrameMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            arguments.AddRange(files);
            arguments.AddRange(["-o", output]);
            Program.Run("img2webp", arguments, "webp");
            Console.WriteLine($"{Path.GetFileName(output)}: {frameCount} frames, {frameCount * FrameMilliseconds} ms");
        }
        finally
        {
            Directory.Delete(frames, recursive: true);
        }
    }

    private static void Save(SKSurface surface, string file)
    {
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }

    private static void DrawRehearsalFrame(int index, string file)
    {
        const float w = RewardWidth;
        const float h = RewardHeight;
        float p = index / (float)(RewardFrames - 1);
        var info = new SKImageInfo(RewardWidth, RewardHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0x2A, 0x18, 0x10), StrokeJoin = SKStrokeJoin.Round };

        // The still stage: a plum backdrop, a wooden floor, the spotlight.
        paint.Color = new SKColor(0x3A, 0x22, 0x48);
        canvas.DrawRect(0, 0, w, h, paint);
        paint.Color = new SKColor(0x8C, 0x5A, 0x32);
        canvas.DrawRect(0, h * 0.72f, w, h * 0.28f, paint);
        paint.Color = new SKColor(0x6E, 0x43, 0x24);
        for (int plank = 1; plank < 8; plank++)
        {
            canvas.DrawLine(0, h * 0.72f + plank * 26, w, h * 0.72f + plank * 26, ink);
        }
        paint.Color = new SKColor(0xF2, 0xC1, 0x4E, 0x40);
        using (var builder = new SKPathBuilder())
        {
            builder.MoveTo(w * 0.46f, 0);
            builder.LineTo(w * 0.54f, 0);
            builder.LineTo(w * 0.66f, h * 0.86f);
            builder.LineTo(w * 0.34f, h * 0.86f);
            builder.Close();
            using var cone = builder.Detach();
            canvas.DrawPath(cone, paint);
        }
        canvas.DrawOval(new SKRect(w * 0.34f, h * 0.80f, w * 0.66f, h * 0.92f), paint);

        // Vesperin bows twice: the puppet leans forward from its feet and straightens.
        float bow = MathF.Max(0, MathF.Sin(MathF.Min(p / 0.75f, 1f) * MathF.PI * 2)) * 28f;
        canvas.Save();
        canvas.Translate(w * 0.5f, h * 0.84f);
        canvas.RotateDegrees(bow);
        DrawPuppet(canvas, paint, ink, p);
        canvas.Restore();

        // Paper stars drift down, each on its own path.
        var random = new Random(5);
        for (int star = 0; star < 18; star++)
        {
            float x = (float)random.NextDouble() * w;
            float speed = 0.6f + (float)random.NextDouble() * 0.6f;
            float phase = (float)random.NextDouble();
            float y = ((phase + p * speed) % 1f) * (h * 0.9f);
            paint.Color = star % 2 == 0 ? new SKColor(0xF2, 0xC1, 0x4E) : new SKColor(0xE9, 0x8A, 0x5E);
            DrawStar(canvas, paint, x + 20 * MathF.Sin((p + phase) * 9f), y, 12, p * 400 + star * 40);
        }

        // The curtains: open at the sides, closing over the last fifth of the clip.
        float close = Math.Clamp((p - 0.8f) / 0.2f, 0f, 1f);
        close = close * close * (3 - 2 * close);
        float curtain = w * (0.16f + 0.34f * close);
        paint.Color = new SKColor(0x8E, 0x2F, 0x24);
        canvas.DrawRect(0, 0, curtain, h, paint);
        canvas.DrawRect(w - curtain, 0, curtain, h, paint);
        paint.Color = new SKColor(0x6E, 0x22, 0x1A);
        for (int fold = 1; fold < 5; fold++)
        {
            canvas.DrawLine(curtain * fold / 5f, 0, curtain * fold / 5f, h, ink);
            canvas.DrawLine(w - curtain * fold / 5f, 0, w - curtain * fold / 5f, h, ink);
        }
        canvas.DrawLine(curtain, 0, curtain, h, ink);
        canvas.DrawLine(w - curtain, 0, w - curtain, h, ink);
        // The valance: a scalloped red pelmet over the top.
        paint.Color = new SKColor(0xB0, 0x3A, 0x2E);
        canvas.DrawRect(0, 0, w, 60, paint);
        for (int s = 0; s < 16; s++)
        {
            canvas.DrawCircle(s * 80 + 40, 60, 40, paint);
        }
        canvas.DrawLine(0, 8, w, 8, ink);
        Save(surface, file);
    }

    /// <summary>The conjurer as a jointed paper puppet, drawn upright with its feet at the origin.</summary>
    private static void DrawPuppet(SKCanvas canvas, SKPaint paint, SKPaint ink, float p)
    {
        // Robe.
        using (var builder = new SKPathBuilder())
        {
            builder.MoveTo(-60, 0);
            builder.LineTo(60, 0);
            builder.LineTo(18, -150);
            builder.LineTo(-18, -150);
            builder.Close();
            using var robe = builder.Detach();
            paint.Color = new SKColor(0x2F, 0x6F, 0x73);
            canvas.DrawPath(robe, paint);
            canvas.DrawPath(robe, ink);
        }
        // Arms open wide for the bow.
        paint.Color = new SKColor(0x2F, 0x6F, 0x73);
        canvas.DrawRoundRect(new SKRect(-95, -140, -10, -122), 8, 8, paint);
        canvas.DrawRoundRect(new SKRect(10, -140, 95, -122), 8, 8, paint);
        // Head.
        paint.Color = new SKColor(0xF3, 0xE3, 0xBD);
        canvas.DrawCircle(0, -185, 36, paint);
        canvas.DrawCircle(0, -185, 36, ink);
        paint.Color = new SKColor(0x2A, 0x18, 0x10);
        canvas.DrawCircle(-12, -190, 4, paint);
        canvas.DrawCircle(12, -190, 4, paint);
        // The tall, floppy, star-tipped hat, its tip swaying.
        float sway = 16 * MathF.Sin(p * MathF.PI * 6);
        using (var builder = new SKPathBuilder())
        {
            builder.MoveTo(-48, -208);
            builder.LineTo(48, -208);
            builder.CubicTo(30, -260, 40 + sway, -320, 70 + sway, -330);
            builder.CubicTo(20 + sway, -320, -10, -280, -48, -208);
            builder.Close();
            using var hat = builder.Detach();
            paint.Color = new SKColor(0x6B, 0x3A, 0x6E);
            canvas.DrawPath(hat, paint);
            canvas.DrawPath(hat, ink);
        }
        paint.Color = new SKColor(0xB0, 0x3A, 0x2E);
        canvas.DrawRect(-48, -216, 96, 12, paint);
        paint.Color = new SKColor(0xF2, 0xC1, 0x4E);
        DrawStar(canvas, paint, 70 + sway, -332, 16, p * 200);
    }

    private static void DrawStar(SKCanvas canvas, SKPaint paint, float x, float y, float radius, float degrees)
    {
        using var builder = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = (degrees + i * 36) * MathF.PI / 180f;
            float px = x + r * MathF.Sin(a);
            float py = y - r * MathF.Cos(a);
            if (i == 0)
            {
                builder.MoveTo(px, py);
            }
            else
            {
                builder.LineTo(px, py);
            }
        }
        builder.Close();
        using var star = builder.Detach();
        canvas.DrawPath(star, paint);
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
        Save(surface, file);
    }
}
