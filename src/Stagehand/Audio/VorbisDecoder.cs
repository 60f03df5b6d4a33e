/*
 * Gives NVorbis output as interleaved left/right floats counted in frames, owning the reader until
 * Dispose.
 */
using NVorbis;

namespace Stagehand.Audio;

/// <summary>An OGG Vorbis file decoded as it is read; mono is spread to both channels.</summary>
internal sealed class VorbisDecoder : IAudioDecoder
{
    private readonly VorbisReader _reader;
    private readonly int _channels;
    /// <summary>
    /// Grows to the largest mono request and is reused, so repeated reads of one size allocate
    /// once.
    /// </summary>
    private float[] _scratch = [];

    public VorbisDecoder(string path)
    {
        _reader = new VorbisReader(path);
        _channels = _reader.Channels;
        if (_channels is < 1 or > 2)
        {
            // A throwing constructor leaves the caller nothing to dispose, so the reader is
            // released here.
            _reader.Dispose();
            throw new InvalidDataException($"{_channels} channels; sounds are mono or stereo");
        }
    }

    public int SampleRate => _reader.SampleRate;

    /// <summary>
    /// The file's own count: 1 for mono, though Read still writes two floats per frame.
    /// </summary>
    public int Channels => _channels;

    public long TotalFrames => _reader.TotalSamples;

    public int Read(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        if (_channels == 2)
        {
            return _reader.ReadSamples(stereo[..(frames * 2)]) / 2;
        }
        if (_scratch.Length < frames)
        {
            _scratch = new float[frames];
        }
        int read = _reader.ReadSamples(_scratch.AsSpan(0, frames));
        for (int i = read - 1; i >= 0; i--)
        {
            float v = _scratch[i];
            stereo[2 * i] = v;
            stereo[2 * i + 1] = v;
        }
        // One mono sample is one frame, so no halving: 3 samples fill 6 floats and return 3.
        return read;
    }

    public void Rewind() => _reader.SeekTo(0);

    public void Dispose() => _reader.Dispose();
}
