/*
 * Exercises VideoPlayer's life cycle on a real clip: prepare, play, pause, loop, stop and failure.
 * Each test gets its own runtime and headless host, and players made by NewPlayer write their
 * events to the shared list _notices in the order they fire. Two clocks are involved: playback
 * time advances with simulated frames, while decoding takes real time on another thread. Tests
 * therefore wait with RunUntil for anything that depends on decoding, and count exact frames only
 * after the player is prepared.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Rendering;
using Stagehand.Video;

namespace Stagehand.Tests.Video;

/// <summary>The player on the small development clip (640x360, 48 frames of 42 ms), run headless at 60 frames a second.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    /// <summary>
    /// The events of every player in a test land here without the player's name, so a test with
    /// several players has to clear the list or count with care.
    /// </summary>
    private readonly List<string> _notices = [];

    public VideoPlayerTests()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentStore.FindDefaultRoot() });
        _host = new HeadlessHost(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    private VideoPlayer NewPlayer(VideoClip? clip, bool loop = false)
    {
        var player = new GameObject("Player").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.IsLooping = loop;
        player.PrepareCompleted += _ => _notices.Add("prepared");
        player.LoopPointReached += _ => _notices.Add("loop");
        player.ErrorReceived += (_, _) => _notices.Add("error");
        return player;
    }

    private VideoClip Drift => _runtime.Content.Load<VideoClip>("Video/Dev/HatDrift")!;

    /// <summary>Runs frames, giving the decoding thread real time, until the condition holds.</summary>
    private void RunUntil(Func<bool> condition, string what)
    {
        // The limit is in real time because a stalled decoder would otherwise keep the loop
        // running for ever.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            _host.RunFrame();
            // A headless frame can finish almost at once; the pause gives the decoder a chance to
            // work between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>Frame <paramref name="index"/> decoded independently, as the reference picture.</summary>
    private static byte[] Reference(VideoClip clip, int index)
    {
        using var codec = SKCodec.Create(clip.FilePath);
        // The pixel format has to match that of the player's texture, since the tests compare the
        // two byte by byte.
        var info = new SKImageInfo(clip.Width, clip.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        // GetPixels writes through a raw address, so the array is pinned to keep the garbage
        // collector from moving it, and released even when the assertion fails.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, new SKCodecOptions(index)));
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    [Fact]
    public void A_clip_is_measured_from_its_headers()
    {
        var clip = Drift;
        Assert.Equal((640, 360, 48), (clip.Width, clip.Height, clip.FrameCount));
        Assert.All(clip.FrameDurations, d => Assert.Equal(42, d));
        // 48 × 42 ms = 2016 ms.
        Assert.Equal(2.016, clip.Length, 6);
        Assert.Equal(0, clip.FrameAt(0.041));
        Assert.Equal(1, clip.FrameAt(0.042));
        Assert.Equal(47, clip.FrameAt(99));
    }

    [Fact]
    public void Prepare_decodes_the_first_frame_then_says_so_once()
    {
        var player = NewPlayer(Drift);
        player.Prepare();
        // Prepare only starts the work; the player becomes ready during a later frame.
        Assert.False(player.IsPrepared);
        RunUntil(() => player.IsPrepared, "prepare");
        // Further frames give a repeated event the chance to show up.
        _host.RunFrames(5);
        Assert.Equal(["prepared"], _notices);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
        Assert.Equal(Reference(Drift, 0), player.Texture!.Pixels);
    }

    [Fact]
    public void Playing_shows_the_frame_for_the_real_time_elapsed()
    {
        var player = NewPlayer(Drift);
        player.Play();
        // The clock stands still until the player is prepared, and RunUntil stops at that very
        // frame, so the 30 frames below add up to exactly 30 / 60 = 0.5 s.
        RunUntil(() => player.IsPrepared, "prepare");
        Assert.True(player.IsPlaying);
        _runtime.Time.TimeScale = 0f; // real time, not game time
        _host.RunFrames(30);
        Assert.Equal(0.5, player.Time, 4);
        Assert.Equal(Drift.FrameAt(0.5), player.Frame);
        // 500 / 42 = 11.9, so frame 11 is showing; it covers 462 to 504 ms.
        Assert.Equal(11, player.Frame);

        player.Pause();
        var expected = Reference(Drift, 11);
        // The frame number follows the clock at once, but its picture may still be decoding, so
        // the pixels are waited for.
        RunUntil(() => player.Texture!.Pixels.AsSpan().SequenceEqual(expected), "frame 11 on screen");
    }

    [Fact]
    public void Pause_holds_the_frame_and_play_carries_on_from_it()
    {
        var player = NewPlayer(Drift);
        player.Play();
        RunUntil(() => player.IsPrepared, "prepare");
        _host.RunFrames(20);
        player.Pause();
        Assert.True(player.IsPaused);
        double held = player.Time;
        long frame = player.Frame;
        // The held picture has to arrive before the version is noted, or its late upload would
        // look like a change during the pause.
        RunUntil(() => player.Texture!.Pixels.AsSpan().SequenceEqual(Reference(Drift, (int)frame)), "held frame on screen");
        int version = player.Texture!.Version;
        _host.RunFrames(60);
        Assert.Equal(held, player.Time);
        Assert.Equal(frame, player.Frame);
        // An unchanged version shows that no pixels were written to the texture in a whole second
        // of pause.
        Assert.Equal(version, player.Texture.Version);

        player.Play();
        _host.RunFrames(6);
        // Six frames are 0.1 s, counted from the held time, so the second spent paused is not
        // caught up.
        Assert.Equal(held + 0.1, player.Time, 4);
    }

    [Fact]
    public void The_loop_point_is_raised_once_per_pass_looping_or_not()
    {
        var looping = NewPlayer(Drift, loop: true);
        looping.Play();
        RunUntil(() => looping.IsPrepared, "prepare");
        // Two and a half passes cross the end twice and stop in the middle of the third, well away
        // from a boundary.
        _host.RunSeconds(2.5 * Drift.Length);
        Assert.Equal(2, _notices.Count(n => n == "loop"));
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0, Drift.Length);
        // Stopped before the list is cleared, so that it cannot add loop notices to the second
        // half.
        looping.Stop();

        _notices.Clear();
        var once = NewPlayer(Drift);
        once.Play();
        RunUntil(() => once.IsPrepared, "prepare");
        _host.RunSeconds(Drift.Length + 1);
        Assert.Equal(["prepared", "loop"], _notices);
        Assert.False(once.IsPlaying);
        Assert.Equal(Drift.FrameCount - 1, once.Frame);
        // Without looping the clock rests exactly on the clip's length, with the last frame still
        // current.
        Assert.Equal(Drift.Length, once.Time);
    }

    [Fact]
    public void Stop_rewinds_releases_the_frames_and_the_next_play_prepares_again()
    {
        var player = NewPlayer(Drift);
        player.Play();
        RunUntil(() => player.IsPrepared, "prepare");
        _host.RunFrames(40);
        player.Stop();
        Assert.Equal((0.0, 0L), (player.Time, player.Frame));
        // Stop gives up the picture as well as the position, which is why the next Play has to
        // prepare again.
        Assert.False(player.IsPrepared || player.IsPlaying || player.HasPicture);

        player.Play();
        RunUntil(() => player.IsPrepared, "second prepare");
        Assert.Equal(2, _notices.Count(n => n == "prepared"));
        Assert.Equal(0, player.Frame);
    }

    [Fact]
    public void Frames_go_into_the_target_texture_and_full_screen_players_are_listed_for_the_renderer()
    {
        // Deliberately the wrong size: the player has to resize the target to the clip's 640×360.
        var target = new Texture(4, 4, "screen");
        var raw = NewPlayer(Drift);
        raw.RenderMode = VideoRenderMode.RenderTexture;
        raw.TargetTexture = target;
        var fullScreen = NewPlayer(Drift);
        raw.Prepare();
        fullScreen.Prepare();
        RunUntil(() => raw.IsPrepared && fullScreen.IsPrepared, "prepare");
        Assert.Same(target, raw.Texture);
        Assert.Equal((640, 360), (target.Width, target.Height));
        Assert.Equal(Reference(Drift, 0), target.Pixels);
        var listed = new List<VideoPlayer>();
        _runtime.Video.GetCameraPlayers(listed);
        // Being prepared is enough to be listed, even without playing. The player that draws into
        // a texture is left out.
        Assert.Equal([fullScreen], listed);
        fullScreen.Stop();
        // The same list is passed again and comes back empty, so the call replaces the list's
        // contents rather than adding to them.
        _runtime.Video.GetCameraPlayers(listed);
        Assert.Empty(listed);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("none")]
    [InlineData("damaged")]
    public void A_clip_that_cannot_play_is_logged_and_ends_at_once(string problem)
    {
        var folder = Directory.CreateTempSubdirectory("stagehand-clip-").FullName;
        try
        {
            string copy = Path.Combine(folder, "Drift.webp");
            // The test deletes or scrambles this copy, leaving the development clip untouched.
            File.Copy(Drift.FilePath, copy);
            if (problem == "damaged")
            {
                // Headers intact, picture data scrambled from the middle of the file on.
                var bytes = File.ReadAllBytes(copy);
                // A fixed seed produces the same damage on each run.
                var random = new Random(3);
                // The first third of the file stays as it was.
                for (int i = bytes.Length / 3; i < bytes.Length; i++)
                {
                    bytes[i] = (byte)random.Next(256);
                }
                RestoreFrameHeaders(bytes, File.ReadAllBytes(Drift.FilePath));
                File.WriteAllBytes(copy, bytes);
            }
            var clip = VideoClip.Open(copy, "Video/Copy", out var error);
            // Opening has to succeed for the damaged file too, so that the failure comes from
            // playing and not from reading the headers.
            Assert.True(clip is not null, error);
            if (problem == "missing")
            {
                // Deleted only after opening, so the clip object is valid but its file is gone by
                // the time the player needs it.
                File.Delete(copy);
            }
            var player = NewPlayer(problem == "none" ? null : clip);
            player.Play();
            Assert.Empty(_notices); // a handler subscribed right after Play still hears the end
            RunUntil(() => _notices.Contains("loop"), "the loop point");
            // No "prepared" is heard, and the error comes before the loop point. Code that waits
            // for the end of a video thus carries on even when it cannot be shown.
            Assert.Equal(["error", "loop"], _notices);
            Assert.False(player.IsPlaying);
            Assert.True(_runtime.LogBook.Contains("The clip cannot be played"));
            _host.RunFrames(5);
            // The end is reported once, not on each following frame.
            Assert.Single(_notices, n => n == "loop");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Copies the RIFF chunk headers back so the scrambled file still reads as an animated WebP.</summary>
    private static void RestoreFrameHeaders(byte[] damaged, byte[] original)
    {
        // The first chunk follows the 12 bytes of "RIFF", length and "WEBP".
        int at = 12;
        while (at + 8 <= original.Length)
        {
            // Sizes are read from the original, because those in the damaged copy may be scrambled
            // and would lead the walk astray.
            int size = BitConverter.ToInt32(original, at + 4);
            bool frame = original.AsSpan(at, 4).SequenceEqual("ANMF"u8);
            // An ANMF chunk has 16 bytes of frame settings after its eight-byte header, and both
            // are restored. Other chunks get back only their header.
            original.AsSpan(at, frame ? 8 + 16 : 8).CopyTo(damaged.AsSpan(at));
            if (frame)
            {
                // Sub-chunk headers of the frame too, so only the compressed picture is scrambled.
                int sub = at + 8 + 16;
                int end = at + 8 + size;
                while (sub + 8 <= end)
                {
                    int subSize = BitConverter.ToInt32(original, sub + 4);
                    original.AsSpan(sub, 8).CopyTo(damaged.AsSpan(sub));
                    // Odd chunks are followed by a padding byte that their size omits: a size of 5
                    // moves on by 8 + 5 + 1 = 14.
                    sub += 8 + subSize + (subSize & 1);
                }
            }
            // Steps over the whole chunk from its own start, however far the inner loop got.
            at += 8 + size + (size & 1);
        }
    }
}
