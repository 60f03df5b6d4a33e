/*
 * Checks how VideoClip reads the headers of an animated WebP file: size, frame count, durations
 * and the reasons for refusing a file. Container assembles such files in memory with no picture
 * data, and Open passes them to VideoClip.Open through a temporary file. That file is gone when
 * Open returns, so these tests use only what the clip took from the headers.
 */
using Stagehand.Video;

namespace Stagehand.Tests.Video;

public sealed class VideoClipTests
{
    /// <summary>An animated WebP container with the given frame durations; the frames hold no real picture data.</summary>
    private static byte[] Container(int width, int height, int[] durations, bool animatedFlag = true, int frameWidth = -1)
    {
        var body = new List<byte>();
        // Writes one RIFF chunk: four-letter name, payload length, payload. An odd payload gets a
        // zero byte that the length does not count, because chunks start at even offsets.
        void Chunk(string fourcc, byte[] payload)
        {
            body.AddRange(System.Text.Encoding.ASCII.GetBytes(fourcc));
            body.AddRange(BitConverter.GetBytes(payload.Length));
            body.AddRange(payload);
            if (payload.Length % 2 == 1)
            {
                body.Add(0);
            }
        }
        static byte[] U24(int v) => [(byte)v, (byte)(v >> 8), (byte)(v >> 16)];
        // WebP stores each canvas side minus one in 24 bits, lowest byte first, so a width of 32
        // is written as 31.
        Chunk("VP8X", [(byte)(animatedFlag ? 0x02 : 0), 0, 0, 0, .. U24(width - 1), .. U24(height - 1)]);
        Chunk("ANIM", [0, 0, 0, 0, 0, 0]);
        foreach (int d in durations)
        {
            // Sixteen bytes of frame header come first: position, size minus one, duration and
            // flags. An empty "VP8 " chunk stands where the picture would be.
            Chunk("ANMF", [.. U24(0), .. U24(0), .. U24((frameWidth > 0 ? frameWidth : width) - 1), .. U24(height - 1), .. U24(d), 0, .. "VP8 "u8, 0, 0, 0, 0]);
        }
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        // The RIFF length leaves out its own eight-byte header but includes the four bytes of
        // "WEBP", hence the 4.
        file.AddRange(BitConverter.GetBytes(body.Count + 4));
        file.AddRange("WEBP"u8.ToArray());
        file.AddRange(body);
        return [.. file];
    }

    private static VideoClip? Open(byte[] bytes, out string? error)
    {
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.webp");
        File.WriteAllBytes(path, bytes);
        try
        {
            return VideoClip.Open(path, "Video/Test", out error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Durations of 100, 0, 50 and 200 ms start the frames at 0, 100, 100 and 150 ms. Time 0.149
    /// therefore falls in frame 2 and 0.15 begins frame 3. Times before the start give the first
    /// frame, and times past the 0.35 s end give the last.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.099, 0)]
    [InlineData(0.1, 2)] // frame 1 lasts 0 ms and is never on screen
    [InlineData(0.149, 2)]
    [InlineData(0.15, 3)]
    [InlineData(5.0, 3)]
    [InlineData(-1.0, 0)]
    public void The_frame_at_a_time_follows_the_frame_durations(double seconds, int frame)
    {
        var clip = Open(Container(32, 16, [100, 0, 50, 200]), out var error);
        Assert.True(clip is not null, error);
        Assert.Equal((32, 16, 4), (clip!.Width, clip.Height, clip.FrameCount));
        Assert.Equal(0.35, clip.Length, 9);
        Assert.Equal(frame, clip.FrameAt(seconds));
    }

    /// <summary>
    /// Each file breaks one rule and is paired with a part of the expected message. The one-frame
    /// container is 76 bytes long, so cutting it to 40 ends inside the ANIM chunk. A side of 8193
    /// is the first one over the limit.
    /// </summary>
    public static TheoryData<byte[], string> BrokenFiles => new()
    {
        { "RIFF\0\0\0\0WAVEfmt "u8.ToArray(), "not a WebP file" },
        { Container(32, 16, [100])[..40], "truncated" },
        { Container(32, 16, [100], animatedFlag: false), "not an animated WebP" },
        { Container(32, 16, []), "without frames" },
        { Container(32, 16, [0, 0]), "every frame lasts 0 ms" },
        { Container(32, 16, [100], frameWidth: 64), "outside the 32x16 canvas" },
        { "RIFF"u8.ToArray(), "too short" },
        // The canvas's size is the file's claim: 60000 a side would need gigabytes for every decoded frame.
        { Container(60000, 60000, [100]), "the canvas declares 60000x60000 pixels, more than 8192 a side" },
        { Container(8193, 16, [100]), "more than 8192 a side" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_no_animated_webp_is_refused_with_the_reason(byte[] bytes, string reason)
    {
        Assert.Null(Open(bytes, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_clip_in_the_content_is_an_error_naming_the_file()
    {
        var root = Directory.CreateTempSubdirectory("stagehand-clips-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "project.json"), "{}");
            Directory.CreateDirectory(Path.Combine(root, "Video"));
            File.WriteAllBytes(Path.Combine(root, "Video", "Bad.webp"), Container(32, 16, [100], animatedFlag: false));
            using var runtime = new Runtime(new RuntimeOptions { ContentRoot = root });
            Assert.Contains(runtime.Content.ValidateAll(), e => e.File == "Video/Bad.webp" && e.Message.Contains("not an animated WebP", StringComparison.Ordinal));
            // Loading the refused clip returns null instead of throwing.
            Assert.Null(runtime.Content.Load<VideoClip>("Video/Bad"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Durations_use_all_24_bits()
    {
        // 70,000 does not fit in 16 bits; dropping the top byte would give 4,464 ms instead of 70
        // s.
        var clip = Open(Container(8, 8, [70_000]), out _);
        Assert.Equal(70.0, clip!.Length, 9);
    }
}
