namespace Stagehand.Audio;

/// <summary>Reads a sound from its start, one block at a time, as interleaved stereo floats.</summary>
internal interface IAudioDecoder : IDisposable
{
    int SampleRate { get; }

    /// <summary>Fills <paramref name="stereo"/> with whole frames; returns the frames written, 0 at the end.</summary>
    int Read(Span<float> stereo);

    /// <summary>Back to the first frame (looping streams).</summary>
    void Rewind();
}
