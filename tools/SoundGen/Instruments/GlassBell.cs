using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// A struck glass: a long, pure fundamental with a twin a hair apart (the slow shimmer of a wine glass) and the
/// glass's own inharmonic modes above it, each fading faster than the one below.
/// </summary>
internal sealed class GlassBell(double ring, double hardness) : IInstrument
{
    private static readonly double[] s_ratios = [1, 2.32, 4.25, 6.63];
    private static readonly double[] s_levels = [1, 0.3, 0.1, 0.04];
    private static readonly double[] s_decays = [1, 0.4, 0.18, 0.08];

    /// <summary>Soft glass bells for the frozen heights.</summary>
    public static GlassBell Glass() => new(ring: 2.8, hardness: 0.6);

    /// <summary>A small bright chime: shorter, harder.</summary>
    public static GlassBell Chime() => new(ring: 1.3, hardness: 1);

    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        double tail = ring * Math.Clamp(Math.Pow(660 / frequency, 0.4), 0.35, 1.6);
        var samples = new float[SoundFormat.Frames(Math.Max(seconds, tail * 3.2))];
        var noise = new Noise(seed);
        double v = (0.4 + 0.6 * velocity) * 0.26;
        for (int p = 0; p < s_ratios.Length; p++)
        {
            double level = s_levels[p] * (p == 0 ? 1 : hardness * (0.5 + velocity));
            Partials.Add(samples, frequency * s_ratios[p], level * v, tail * s_decays[p], noise.NextUnit() * 6.28);
        }
        Partials.Add(samples, frequency * 1.0011, 0.35 * v, tail * 0.9, noise.NextUnit() * 6.28);
        Shape.FadeEdges(samples, SoundFormat.Frames(0.0025 / hardness), SoundFormat.Frames(0.1));
        return samples;
    }
}
