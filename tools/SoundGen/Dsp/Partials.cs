namespace SoundGen.Dsp;

/// <summary>Decaying sine partials added into a buffer; the sine is advanced by rotation, not recomputed per sample.</summary>
internal static class Partials
{
    /// <summary>Adds <c>amplitude · e^(-t/decay) · sin(2π f t + phase)</c>; a decay of 0 or less never fades.</summary>
    public static void Add(Span<float> output, double frequency, double amplitude, double decay, double phase = 0)
    {
        if (frequency <= 0 || frequency >= SoundFormat.Rate * 0.47 || amplitude == 0)
        {
            return;
        }
        double w = 2 * Math.PI * frequency / SoundFormat.Rate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double fall = decay > 0 ? Math.Exp(-1.0 / (decay * SoundFormat.Rate)) : 1;
        double re = Math.Cos(phase) * amplitude, im = Math.Sin(phase) * amplitude;
        for (int i = 0; i < output.Length; i++)
        {
            output[i] += (float)im;
            double nextRe = (re * c - im * s) * fall;
            im = (re * s + im * c) * fall;
            re = nextRe;
            if (Math.Abs(re) + Math.Abs(im) < 1e-7)
            {
                break;
            }
        }
    }

    /// <summary>
    /// A sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> (exponentially, time constant
    /// <paramref name="glide"/>), shaped by <paramref name="level"/>(t).
    /// </summary>
    public static void AddGlide(Span<float> output, double from, double to, double glide, Func<double, double> level)
    {
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            double f = to + (from - to) * Math.Exp(-t / glide);
            phase += f / SoundFormat.Rate;
            output[i] += (float)(level(t) * Math.Sin(2 * Math.PI * phase));
        }
    }
}
