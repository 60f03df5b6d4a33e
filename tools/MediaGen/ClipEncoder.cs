using SkiaSharp;

namespace MediaGen;

/// <summary>
/// Renders a clip's frames to PNG and assembles them with img2webp as an animated WebP. Only what changes between
/// frames is stored (the encoder keeps each frame's changed rectangle), so a clip of moving parts over a still
/// backdrop decodes cheaply; key frames are rare, since the player decodes every frame in order.
/// </summary>
internal static class ClipEncoder
{
    private static readonly string[] Quality = (Environment.GetEnvironmentVariable("MEDIAGEN_QUALITY") ?? "-lossy -q 68 -m 6").Split(' ');

    public static void Write(ClipArt art, ClipScript clip, string videoFolder)
    {
        string target = Path.Combine(videoFolder, clip.File);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string frames = Directory.CreateTempSubdirectory("mediagen-frames-").FullName;
        try
        {
            var info = new SKImageInfo(clip.Width, clip.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var arguments = new List<string> { "-loop", "0", "-kmin", "299", "-kmax", "300" };
            for (int i = 0; i < clip.FrameCount; i++)
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Black);
                canvas.Save();
                canvas.Scale(clip.Width / 1920f, clip.Height / 1080f);
                clip.Draw(new ClipFrame(canvas, art, i * clip.FrameMilliseconds / 1000.0, i));
                canvas.Restore();
                string file = Path.Combine(frames, $"f{i:0000}.png");
                using (var image = surface.Snapshot())
                using (var png = image.Encode(SKEncodedImageFormat.Png, 100))
                using (var stream = File.Create(file))
                {
                    png.SaveTo(stream);
                }
                arguments.AddRange([.. Quality, "-d", clip.FrameMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), file]);
            }
            arguments.AddRange(["-o", target]);
            // Hundreds of frames make a long command line: img2webp reads its arguments from a file instead.
            string list = Path.Combine(frames, "arguments.txt");
            File.WriteAllLines(list, arguments);
            Program.Run("img2webp", [list], "webp");
            Console.WriteLine($"{clip.File}: {clip.FrameCount} frames, {clip.Width}x{clip.Height}, {clip.FrameCount * clip.FrameMilliseconds} ms, {new FileInfo(target).Length / 1024} KiB");
        }
        finally
        {
            Directory.Delete(frames, recursive: true);
        }
    }
}
