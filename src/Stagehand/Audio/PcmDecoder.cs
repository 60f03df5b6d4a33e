namespace Stagehand.Audio;

/// <summary>Streams a sound that is already in memory (sounds made in code, tests).</summary>
internal sealed class PcmDecoder(PcmData data) : IAudioDecoder
{
    private int _frame;

    public int SampleRate => data.SampleRate;

    public int Read(Span<float> stereo)
    {
        int frames = Math.Min(stereo.Length / 2, data.Frames - _frame);
        data.Samples.AsSpan(_frame * 2, frames * 2).CopyTo(stereo);
        _frame += frames;
        return frames;
    }

    public void Rewind() => _frame = 0;

    public void Dispose()
    {
    }
}
