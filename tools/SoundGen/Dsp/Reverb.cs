namespace SoundGen.Dsp;

/// <summary>
/// A Schroeder-Moorer room (eight damped combs into four all-passes a channel, the right channel's delays a little
/// longer so the two decorrelate): the wet signal only, added to the mix by the caller.
/// </summary>
internal sealed class Reverb : IStereoEffect
{
    // Delay lengths tuned at 44.1 kHz by the classic design; scaled to our rate.
    private static readonly int[] s_combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allpasses = [556, 441, 341, 225];
    private const int Spread = 23;

    private readonly Comb[] _left;
    private readonly Comb[] _right;
    private readonly Allpass[] _leftAllpass;
    private readonly Allpass[] _rightAllpass;
    private readonly float[] _preDelay;
    private int _preDelayAt;

    /// <param name="size">0..1: longer tails as it grows.</param>
    /// <param name="damping">0..1: darker tails as it grows.</param>
    /// <param name="preDelaySeconds">a gap before the room answers, which keeps the dry attack clear.</param>
    public Reverb(double size, double damping, double preDelaySeconds = 0.012)
    {
        double scale = SoundFormat.Rate / 44_100.0;
        float feedback = (float)(0.7 + 0.28 * Math.Clamp(size, 0, 1));
        float damp = (float)(0.4 * Math.Clamp(damping, 0, 1));
        _left = [.. s_combs.Select(d => new Comb((int)(d * scale), feedback, damp))];
        _right = [.. s_combs.Select(d => new Comb((int)((d + Spread) * scale), feedback, damp))];
        _leftAllpass = [.. s_allpasses.Select(d => new Allpass((int)(d * scale)))];
        _rightAllpass = [.. s_allpasses.Select(d => new Allpass((int)((d + Spread) * scale)))];
        _preDelay = new float[Math.Max(1, SoundFormat.Frames(preDelaySeconds))];
    }

    public void Process(ReadOnlySpan<float> inLeft, ReadOnlySpan<float> inRight, Span<float> outLeft, Span<float> outRight)
    {
        for (int i = 0; i < inLeft.Length; i++)
        {
            float input = _preDelay[_preDelayAt];
            _preDelay[_preDelayAt] = (inLeft[i] + inRight[i]) * 0.015f;
            _preDelayAt = (_preDelayAt + 1) % _preDelay.Length;
            float l = 0, r = 0;
            for (int c = 0; c < _left.Length; c++)
            {
                l += _left[c].Process(input);
                r += _right[c].Process(input);
            }
            for (int a = 0; a < _leftAllpass.Length; a++)
            {
                l = _leftAllpass[a].Process(l);
                r = _rightAllpass[a].Process(r);
            }
            outLeft[i] = l;
            outRight[i] = r;
        }
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] _buffer = new float[length];
        private int _at;
        private float _store;

        public float Process(float input)
        {
            float output = _buffer[_at];
            _store = output * (1 - damp) + _store * damp;
            _buffer[_at] = input + _store * feedback;
            _at = (_at + 1) % _buffer.Length;
            return output;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _at;

        public float Process(float input)
        {
            float delayed = _buffer[_at];
            _buffer[_at] = input + delayed * 0.5f;
            _at = (_at + 1) % _buffer.Length;
            return delayed - input;
        }
    }
}
