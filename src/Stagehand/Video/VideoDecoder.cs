using System.Runtime.InteropServices;
using SkiaSharp;

namespace Stagehand.Video;

/// <summary>
/// Decodes a clip's frames in order on a worker thread, a few frames ahead of playback, into a fixed set of buffers
/// (so memory stays bounded whatever the clip's length). Frames are numbered by a sequence that keeps counting across
/// loops. The main thread takes the frame it wants and copies it into a texture; the worker never touches textures.
/// <para>
/// Delta frames are decoded on top of the previous picture, which the worker keeps in its own canvas: decoding a frame
/// without its predecessor means decoding the whole chain again.
/// </para>
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Decoded frames waiting to be shown, besides the worker's canvas.</summary>
    public const int Capacity = 3;

    private readonly VideoClip _clip;
    private readonly bool _loop;
    private readonly object _lock = new();
    private readonly byte[][] _buffers;
    private readonly long[] _sequence = new long[Capacity]; // -1: free
    private readonly Thread _thread;
    private long _wanted;
    private bool _stopping;
    private volatile string? _error;

    public VideoDecoder(VideoClip clip, bool loop)
    {
        _clip = clip;
        _loop = loop;
        _buffers = new byte[Capacity][];
        for (int i = 0; i < Capacity; i++)
        {
            _buffers[i] = new byte[checked((long)clip.Width * clip.Height * 4)];
            _sequence[i] = -1;
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "Stagehand video " + clip.AssetPath };
        _thread.Start();
    }

    /// <summary>Why decoding stopped, when the clip turned out damaged.</summary>
    public string? Error => _error;

    /// <summary>Whether frame <paramref name="sequence"/> (or a later one) has been decoded and not yet taken.</summary>
    public bool Has(long sequence)
    {
        lock (_lock)
        {
            for (int i = 0; i < Capacity; i++)
            {
                if (_sequence[i] >= sequence)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Copies the latest decoded frame not after <paramref name="sequence"/> into <paramref name="destination"/> and
    /// frees it and everything before it. Returns the frame's sequence, or -1 when none is ready yet.
    /// Asks the worker to skip publishing frames older than <paramref name="sequence"/> if it has fallen behind.
    /// </summary>
    public long TakeUpTo(long sequence, byte[] destination)
    {
        lock (_lock)
        {
            _wanted = Math.Max(_wanted, sequence);
            int best = -1;
            for (int i = 0; i < Capacity; i++)
            {
                long s = _sequence[i];
                if (s >= 0 && s <= sequence && (best < 0 || s > _sequence[best]))
                {
                    best = i;
                }
            }
            if (best < 0)
            {
                Monitor.PulseAll(_lock);
                return -1;
            }
            long taken = _sequence[best];
            _buffers[best].AsSpan().CopyTo(destination);
            for (int i = 0; i < Capacity; i++)
            {
                if (_sequence[i] >= 0 && _sequence[i] <= taken)
                {
                    _sequence[i] = -1;
                }
            }
            Monitor.PulseAll(_lock);
            return taken;
        }
    }

    private void Run()
    {
        SKCodec? codec = null;
        var canvas = new byte[checked((long)_clip.Width * _clip.Height * 4)];
        var handle = GCHandle.Alloc(canvas, GCHandleType.Pinned);
        try
        {
            codec = SKCodec.Create(_clip.FilePath);
            if (codec is null)
            {
                _error = "the picture data cannot be decoded";
                return;
            }
            if (codec.Info.Width != _clip.Width || codec.Info.Height != _clip.Height || codec.FrameCount != _clip.FrameCount)
            {
                _error = $"the decoder sees {codec.Info.Width}x{codec.Info.Height} with {codec.FrameCount} frames, the headers {_clip.Width}x{_clip.Height} with {_clip.FrameCount}";
                return;
            }
            var frames = codec.FrameInfo;
            var info = Rendering.SkiaPixels.Info(_clip.Width, _clip.Height);
            int count = _clip.FrameCount;
            int inCanvas = -1;
            for (long sequence = 0; ; sequence++)
            {
                if (!_loop && sequence >= count)
                {
                    return;
                }
                int frame = (int)(sequence % count);
                int required = frames[frame].RequiredFrame;
                // The canvas holds the previous frame exactly when we decoded it last; otherwise Skia rebuilds the chain.
                int prior = required >= 0 && inCanvas == frame - 1 && inCanvas >= required
                    && frames[inCanvas].DisposalMethod != SKCodecAnimationDisposalMethod.RestorePrevious ? inCanvas : -1;
                if (required < 0)
                {
                    canvas.AsSpan().Clear();
                }
                var options = new SKCodecOptions(frame) { PriorFrame = prior };
                var result = codec.GetPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, options);
                if (result != SKCodecResult.Success)
                {
                    _error = $"frame {frame} cannot be decoded ({result})";
                    return;
                }
                inCanvas = frame;
                if (!Publish(sequence, canvas))
                {
                    return;
                }
            }
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
        finally
        {
            handle.Free();
            codec?.Dispose();
        }
    }

    /// <summary>Waits for a free buffer and hands the frame over. False when the decoder is being stopped.</summary>
    private bool Publish(long sequence, byte[] canvas)
    {
        lock (_lock)
        {
            while (true)
            {
                if (_stopping)
                {
                    return false;
                }
                // Playback is already past this frame: keep decoding towards it without handing it over.
                if (sequence < _wanted && !IsNewest(sequence))
                {
                    return true;
                }
                int free = Array.IndexOf(_sequence, -1L);
                if (free >= 0)
                {
                    canvas.AsSpan().CopyTo(_buffers[free]);
                    _sequence[free] = sequence;
                    return true;
                }
                Monitor.Wait(_lock);
            }
        }
    }

    /// <summary>The frame right before the one playback wants still has to be shown once if nothing newer is ready.</summary>
    private bool IsNewest(long sequence) => sequence + 1 == _wanted;

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _thread.Join();
    }
}
