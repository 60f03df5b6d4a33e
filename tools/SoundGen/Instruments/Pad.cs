using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// A slow string-like pad: four saw voices a few cents apart (the width of a section), softened above a corner,
/// that swell in and fade out over seconds.
/// </summary>
internal sealed class Pad(double attack, double release, double corner) : IInstrument
{
    private static readonly double[] s_detune = [-8, -2.5, 2.5, 8];

    /// <summary>The airy, icy pad of Dunmarrow.</summary>
    public static Pad Airy() => new(attack: 1.6, release: 2.2, corner: 1500);

    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        var amplitudes = new double[48];
        for (int h = 1; h <= amplitudes.Length; h++)
        {
            double hf = h * frequency;
            amplitudes[h - 1] = 1.0 / h / (1 + hf / corner * (hf / corner));
        }
        var table = new WaveTable(amplitudes, frequency * 1.01, limit: 12_000);
        var samples = new float[SoundFormat.Frames(Shape.Length(seconds, release))];
        var noise = new Noise(seed);
        var phases = s_detune.Select(_ => noise.NextUnit()).ToArray();
        var rates = s_detune.Select(c => frequency * Math.Pow(2, c / 1200)).ToArray();
        double breathRate = 0.17 + 0.06 * noise.NextUnit();
        double gain = (0.4 + 0.6 * velocity) * 0.115;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            double v = 0;
            for (int k = 0; k < rates.Length; k++)
            {
                v += table.At(phases[k] + rates[k] * t);
            }
            double breath = 1 + 0.12 * Math.Sin(2 * Math.PI * breathRate * t);
            samples[i] = (float)(v * gain * breath * Shape.Adsr(t, seconds, Math.Min(attack, seconds * 0.7), 0, 1, release));
        }
        return samples;
    }
}
