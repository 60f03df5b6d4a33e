using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Video;

/// <summary>
/// A clip: an animated WebP of the content (<c>{"asset": "Video/Intro"}</c>). Loading reads only the container's
/// headers, so its size, frame count and length are known without decoding a frame; pictures are decoded while it
/// plays (see <see cref="VideoPlayer"/>). Clips carry no sound: a clip's soundtrack is an audio event.
/// </summary>
public sealed class VideoClip : IAsset
{
    public const string Extension = ".webp";

    private readonly double[] _starts;

    private VideoClip(string assetPath, string filePath, WebPAnimationReader.Header header)
    {
        AssetPath = assetPath;
        FilePath = filePath;
        Width = header.Width;
        Height = header.Height;
        FrameDurations = header.DurationsMilliseconds;
        _starts = new double[FrameDurations.Count];
        // Summed in whole milliseconds, so a frame starts exactly where its durations say (no drift from adding up fractions).
        long milliseconds = 0;
        for (int i = 0; i < _starts.Length; i++)
        {
            _starts[i] = milliseconds / 1000.0;
            milliseconds += FrameDurations[i];
        }
        Length = milliseconds / 1000.0;
    }

    public string AssetPath { get; }

    public string FilePath { get; }

    public int Width { get; }

    public int Height { get; }

    public int FrameCount => _starts.Length;

    /// <summary>How long each frame shows, in milliseconds.</summary>
    public IReadOnlyList<int> FrameDurations { get; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length { get; }

    /// <summary>The frame on screen <paramref name="seconds"/> into the clip (the last one from its end on).</summary>
    public int FrameAt(double seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }
        int i = Array.BinarySearch(_starts, seconds);
        int frame = i >= 0 ? i : ~i - 1;
        // Zero-length frames share their start with the next one; the later frame is the one shown.
        while (frame + 1 < _starts.Length && _starts[frame + 1] <= seconds)
        {
            frame++;
        }
        return Math.Clamp(frame, 0, _starts.Length - 1);
    }

    /// <summary>When a frame comes on screen, in seconds from the clip's start.</summary>
    public double FrameStart(int frame) => _starts[Math.Clamp(frame, 0, _starts.Length - 1)];

    /// <summary>Reads a clip's headers. Null (with <paramref name="error"/>) when the file is missing or is no animated WebP.</summary>
    public static VideoClip? Open(string filePath, string assetPath, out string? error)
    {
        try
        {
            // Only a regular file: a pipe named like a clip would hang the read of its headers.
            using var stream = Storage.RegularFile.Open(filePath);
            var header = WebPAnimationReader.Read(stream, out error);
            return header is null ? null : new VideoClip(assetPath, filePath, header.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : $"cannot be read: {e.Message}";
            return null;
        }
    }

    internal static object? LoadAsset(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        if (content.FullPath(file) is not { } full)
        {
            errors.Add(new ContentError(file, "$", "the path leaves the content folder"));
            return null;
        }
        var clip = Open(full, assetPath, out var error);
        if (clip is null)
        {
            errors.Add(new ContentError(file, "$", error!));
        }
        return clip;
    }

    public override string ToString() => $"VideoClip '{AssetPath}' {Width}x{Height} {FrameCount} frames {Length:0.###} s";
}
