namespace Stagehand.Audio;

/// <summary>
/// A sound read from its file a little ahead of playback. The streamer (one thread) decodes into a ring of
/// stereo frames; the mixer (the audio thread) takes frames out. Looping streams rewind their decoder at the end.
/// </summary>
internal sealed class AudioStream : IDisposable
{
    /// <summary>About a second of sound at 48 kHz: enough to ride out a slow frame, small enough for many streams.</summary>
    public const int CapacityFrames = 1 << 16;

    private readonly IAudioDecoder _decoder;
    private readonly float[] _ring = new float[CapacityFrames * 2];
    private readonly float[] _block = new float[4096 * 2];
    private long _written; // frames, written by the streamer only
    private long _read;    // frames, written by the mixer only
    private int _ended;    // 1 once the decoder has given its last frame
    private int _failed;
    private bool _disposed;

    public AudioStream(IAudioDecoder decoder, bool loop)
    {
        _decoder = decoder;
        Loop = loop;
        SampleRate = decoder.SampleRate;
    }

    public int SampleRate { get; }

    public bool Loop { get; }

    /// <summary>Set by the streamer when decoding failed; the stream then ends.</summary>
    public string? Error { get; private set; }

    /// <summary>Frames decoded and not yet played.</summary>
    public int Buffered => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>The decoder is done and the mixer has taken every frame.</summary>
    public bool IsFinished => Volatile.Read(ref _ended) == 1 && Buffered == 0;

    /// <summary>Streamer side: decodes until the ring is nearly full. Returns false once the stream needs nothing more.</summary>
    public bool Fill()
    {
        if (_disposed || Volatile.Read(ref _ended) == 1)
        {
            return false;
        }
        int rewindsWithoutSound = 0;
        while (true)
        {
            int free = CapacityFrames - Buffered;
            if (free < 1024)
            {
                return true;
            }
            int want = Math.Min(free, _block.Length / 2);
            int got;
            try
            {
                got = _decoder.Read(_block.AsSpan(0, want * 2));
            }
            catch (Exception e)
            {
                Error = e.Message;
                Volatile.Write(ref _failed, 1);
                Volatile.Write(ref _ended, 1);
                return false;
            }
            if (got == 0)
            {
                // A looping sound that yields nothing even after a rewind is empty; stop rather than spin.
                if (!Loop || ++rewindsWithoutSound > 1)
                {
                    Volatile.Write(ref _ended, 1);
                    return false;
                }
                _decoder.Rewind();
                continue;
            }
            rewindsWithoutSound = 0;
            long written = _written;
            for (int i = 0; i < got; i++)
            {
                int at = (int)((written + i) & (CapacityFrames - 1)) * 2;
                _ring[at] = _block[2 * i];
                _ring[at + 1] = _block[2 * i + 1];
            }
            Volatile.Write(ref _written, written + got);
        }
    }

    /// <summary>Mixer side: takes the next frame, or false when none is decoded yet (or the stream is over).</summary>
    public bool TryTake(out float left, out float right)
    {
        long read = _read;
        if (read == Volatile.Read(ref _written))
        {
            left = right = 0f;
            return false;
        }
        int at = (int)(read & (CapacityFrames - 1)) * 2;
        left = _ring[at];
        right = _ring[at + 1];
        Volatile.Write(ref _read, read + 1);
        return true;
    }

    public bool HasFailed => Volatile.Read(ref _failed) == 1;

    /// <summary>Streamer side, under the streamer's lock.</summary>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _decoder.Dispose();
        }
    }
}
