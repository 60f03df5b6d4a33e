using SoundGen.Dsp;

namespace SoundGen.Analysis;

/// <summary>Where the partial near an expected pitch really lies, to a fraction of a cent.</summary>
internal static class PitchEstimate
{
    /// <summary>
    /// The centre of the spectrum within half a semitone either side of the strongest partial near
    /// <paramref name="expected"/> (the power-weighted mean frequency of the Hann-windowed spectrum on a fine grid). A
    /// single partial's centre is its frequency; a chorus of detuned voices centres on the pitch they spread around.
    /// </summary>
    public static double Centre(ReadOnlySpan<float> samples, double expected)
    {
        int n = samples.Length;
        var windowed = new double[n];
        for (int i = 0; i < n; i++)
        {
            windowed[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        }
        double best = expected, bestPower = -1;
        for (double cents = -100; cents <= 100; cents += 1)
        {
            double f = expected * Math.Pow(2, cents / 1200);
            double power = Power(windowed, f);
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }
        double weighted = 0, total = 0;
        for (double cents = -50; cents <= 50; cents += 0.25)
        {
            double f = best * Math.Pow(2, cents / 1200);
            double power = Power(windowed, f);
            weighted += power * f;
            total += power;
        }
        return weighted / total;
    }

    public static double Cents(double frequency, double reference) => 1200 * Math.Log2(frequency / reference);

    /// <summary>Goertzel: the power of one frequency.</summary>
    private static double Power(double[] x, double frequency)
    {
        double w = 2 * Math.PI * frequency / SoundFormat.Rate;
        double coefficient = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (double v in x)
        {
            double s = v + coefficient * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }
}
