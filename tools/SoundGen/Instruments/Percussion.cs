/*
 * Renders one percussion hit per call, as a new mono buffer. Render scales the velocity to a
 * level, picks a builder by kind, and fades the ends of whatever comes back. The noise source is
 * seeded once and handed on by reference, so a builder's draws continue one repeatable sequence.
 * The held length shapes only the cymbal swell; the other pieces fix their own duration, and the
 * kick, brush and shaker ignore the note's frequency too.
 */
using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>Soft percussion, every piece made of filtered noise and a few damped modes.</summary>
internal sealed class Percussion(PercussionKind kind) : IInstrument
{
    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        var noise = new Noise(seed);
        // Velocity 0 still sounds, at 0.35 of the piece's level: a brush at velocity 0.5 gets
        // (0.35 + 0.325) * 0.74, about 0.5.
        double v = (0.35 + 0.65 * velocity) * Level(kind);
        float[] samples = kind switch
        {
            PercussionKind.Kick => Kick(v),
            PercussionKind.Brush => Filtered(ref noise, 0.26, attack: 0.006, decay: 0.07, Biquad.BandPass(3200, 0.6), v * 1.6, bodyHz: 185),
            PercussionKind.Shaker => Filtered(ref noise, 0.12, attack: 0.012, decay: 0.03, Biquad.HighPass(5200), v * 0.9, bodyHz: 0),
            PercussionKind.WoodBlock => Modes(frequency, [1, 2.63, 4.1], [1, 0.45, 0.15], [0.035, 0.016, 0.008], v, ref noise),
            PercussionKind.Timpani => Timpani(frequency, v, ref noise),
            PercussionKind.CymbalSwell => Swell(seconds, v, ref noise),
            PercussionKind.Triangle => Modes(frequency, [1, 2.76, 5.4, 8.93], [0.6, 0.5, 0.35, 0.2], [1.4, 1.1, 0.8, 0.5], v * 0.5, ref noise),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // The builders cut their tails off at a fixed length, so this brings the end to silence:
        // the kick's envelope is still near 4% (e^-3.2) when its 0.42 s run out.
        Shape.FadeEdges(samples, SoundFormat.Frames(0.0008), SoundFormat.Frames(0.03));
        return samples;
    }

    /// <summary>Evens the pieces out: each sits about as loud as the others at the same velocity.</summary>
    private static double Level(PercussionKind kind) => kind switch
    {
        PercussionKind.Kick => 0.76,
        PercussionKind.Brush => 0.74,
        PercussionKind.WoodBlock => 0.45,
        PercussionKind.Timpani => 0.77,
        PercussionKind.Triangle => 0.4,
        _ => 1,
    };

    private static float[] Kick(double v)
    {
        var samples = new float[SoundFormat.Frames(0.42)];
        Partials.AddGlide(samples, from: 130, to: 50, glide: 0.035, t => v * 0.9 * Shape.Rise(t / 0.002) * Math.Exp(-t / 0.13));
        return samples;
    }

    /// <summary>
    /// Brush and shaker: noise is filtered first and enveloped after, so the decay also silences
    /// the filter's ringing. A bodyHz of 0 means no tonal body is added.
    /// </summary>
    private static float[] Filtered(ref Noise noise, double seconds, double attack, double decay, Biquad filter, double v, double bodyHz)
    {
        var samples = new float[SoundFormat.Frames(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            samples[i] = (float)(filter.Process(noise.Next()) * v * Shape.Rise(t / attack) * Math.Exp(-t / decay));
        }
        if (bodyHz > 0)
        {
            Partials.Add(samples, bodyHz, 0.12 * v, 0.05);
        }
        return samples;
    }

    /// <summary>
    /// The three arrays are read by the same index, so they need equal lengths. The first decay
    /// sizes the buffer and should be the longest: 0.035 s gives the wood block 0.245 s.
    /// </summary>
    private static float[] Modes(double frequency, double[] ratios, double[] levels, double[] decays, double v, ref Noise noise)
    {
        var samples = new float[SoundFormat.Frames(decays[0] * 7)];
        for (int m = 0; m < ratios.Length; m++)
        {
            Partials.Add(samples, frequency * ratios[m], levels[m] * v, decays[m], noise.NextUnit() * 6.28);
        }
        return samples;
    }

    private static float[] Timpani(double frequency, double v, ref Noise noise)
    {
        var samples = new float[SoundFormat.Frames(2.2)];
        // A kettle's modes sit near 1, 1.5, 2, 2.5 times its pitch; the felt thump is low noise.
        double[] ratios = [1, 1.5, 1.99, 2.44];
        double[] levels = [1, 0.5, 0.3, 0.15];
        for (int m = 0; m < ratios.Length; m++)
        {
            // Higher modes die sooner: the decays run 0.7, 0.35, 0.23 and 0.175 s.
            Partials.Add(samples, frequency * ratios[m], levels[m] * v * 0.6, 0.7 / (1 + m), noise.NextUnit() * 6.28);
        }
        var thump = Biquad.LowPass(260);
        for (int i = 0; i < SoundFormat.Frames(0.08); i++)
        {
            double t = (double)i / SoundFormat.Rate;
            samples[i] += (float)(thump.Process(noise.Next()) * v * 0.9 * Math.Exp(-t / 0.02));
        }
        return samples;
    }

    private static float[] Swell(double seconds, double v, ref Noise noise)
    {
        double length = seconds + 1.6;
        var samples = new float[SoundFormat.Frames(length)];
        var high = Biquad.HighPass(4500);
        var sheen = Biquad.Peak(8500, 1, 5);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            // Both branches meet at 1 when t reaches the held length, so the peak has no step;
            // halfway up the swell is at 0.5^2.2, about 0.22. A zero length goes straight to the
            // decay and never divides by zero.
            double env = t < seconds ? Math.Pow(t / seconds, 2.2) : Math.Exp(-(t - seconds) / 0.45);
            samples[i] = (float)(sheen.Process(high.Process(noise.Next())) * v * 0.5 * env);
        }
        return samples;
    }
}
