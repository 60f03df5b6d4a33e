namespace SoundGen.Dsp;

/// <summary>Removes what sits below hearing (DC and sub-bass drift) with a first-order high-pass at 18 Hz.</summary>
internal sealed class DcBlocker : IStereoEffect
{
    private const double Pole = 1 - 2 * Math.PI * 18.0 / SoundFormat.Rate;
    private double _xl, _yl, _xr, _yr;

    public void Process(ReadOnlySpan<float> inLeft, ReadOnlySpan<float> inRight, Span<float> outLeft, Span<float> outRight)
    {
        for (int i = 0; i < inLeft.Length; i++)
        {
            _yl = inLeft[i] - _xl + Pole * _yl;
            _xl = inLeft[i];
            _yr = inRight[i] - _xr + Pole * _yr;
            _xr = inRight[i];
            outLeft[i] = (float)_yl;
            outRight[i] = (float)_yr;
        }
    }
}
