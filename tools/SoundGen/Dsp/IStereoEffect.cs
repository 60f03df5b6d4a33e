namespace SoundGen.Dsp;

/// <summary>A stateful effect run over whole channels; its state carries from one call to the next.</summary>
internal interface IStereoEffect
{
    void Process(ReadOnlySpan<float> inLeft, ReadOnlySpan<float> inRight, Span<float> outLeft, Span<float> outRight);
}
