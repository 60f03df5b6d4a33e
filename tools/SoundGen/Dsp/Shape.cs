namespace SoundGen.Dsp;

/// <summary>Envelope shapes. Every edge is a raised cosine, so no sound starts or stops on a step.</summary>
internal static class Shape
{
    /// <summary>0 at 0, 1 at 1, flat at both ends.</summary>
    public static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>
    /// The level at time <paramref name="t"/> of a note held for <paramref name="held"/> seconds: a smooth attack, an
    /// exponential fall towards <paramref name="sustain"/> with time constant <paramref name="decay"/> (0: none),
    /// then a smooth release after the note ends.
    /// </summary>
    public static double Adsr(double t, double held, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        double level = Level(Math.Min(t, held), attack, decay, sustain);
        if (t <= held)
        {
            return level;
        }
        return level * (1 - Rise((t - held) / release));
    }

    /// <summary>How long a note with this release lasts in all.</summary>
    public static double Length(double held, double release) => held + release;

    /// <summary>Fades the first and last frames of a one-shot sound to exact silence.</summary>
    public static void FadeEdges(Span<float> samples, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= (float)Rise((double)i / fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= (float)Rise((double)i / fadeOut);
        }
    }

    private static double Level(double t, double attack, double decay, double sustain)
    {
        double rise = attack > 0 ? Rise(t / attack) : 1;
        if (decay <= 0 || t <= attack)
        {
            return rise;
        }
        return sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
    }
}
