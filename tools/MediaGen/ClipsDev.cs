using SkiaSharp;

namespace MediaGen;

internal static partial class Clips
{
    /// <summary>
    /// The small clip the platform's video tests play (640x360, 48 frames of 42 ms): a paper hat drifting across a
    /// dusk sky over still hills. Its size and timing are what those tests expect; keep them.
    /// </summary>
    private static ClipScript HatDrift => new("Dev/HatDrift.webp", 48 * 0.042, DrawDrift, Width: 640, Height: 360, FrameMilliseconds: 42);

    private static void DrawDrift(ClipFrame f)
    {
        // Drawn at 640x360: undo the stage scale the encoder applies.
        var canvas = f.Canvas;
        canvas.Save();
        canvas.Scale(1920f / 640f, 1080f / 360f);
        const int width = 640, height = 360;
        float p = f.Index / 47f;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(0x1B, 0x1F, 0x4A), new SKColor(0xD9, 0x7A, 0x55)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);
        }
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(0x22, 0x1C, 0x33);
        canvas.DrawOval(new SKRect(-120, height - 90, width * 0.6f, height + 160), paint);
        paint.Color = new SKColor(0x2C, 0x22, 0x3D);
        canvas.DrawOval(new SKRect(width * 0.35f, height - 70, width + 160, height + 180), paint);
        paint.Color = new SKColor(0xF5, 0xEB, 0xD0);
        canvas.DrawCircle(width * 0.78f, 90 - 20 * p, 28, paint);
        canvas.Save();
        canvas.Translate(60 + (width - 120) * p, 150 + 40 * MathF.Sin(p * MathF.PI * 2));
        canvas.RotateDegrees(-20 + 40 * p);
        paint.Color = new SKColor(0xEE, 0xE6, 0xD8);
        canvas.DrawRect(-34, 10, 68, 8, paint);
        canvas.DrawRoundRect(new SKRect(-20, -28, 20, 12), 5, 5, paint);
        paint.Color = new SKColor(0xB0, 0x3A, 0x2E);
        canvas.DrawRect(-20, 0, 40, 6, paint);
        canvas.Restore();
        canvas.Restore();
    }
}
