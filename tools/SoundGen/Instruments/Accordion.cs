using System.Collections.Concurrent;
using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// Free reeds through a bellows: a rich, reedy spectrum softened above a corner, two reeds a few cents apart (the
/// gentle beating of a "dry" musette), a smooth bellows attack and release.
/// </summary>
internal sealed class Accordion(double corner, double detuneCents, double secondReed, double lowReed, double attack, double release, double level) : IInstrument
{
    private readonly ConcurrentDictionary<(int, int), WaveTable> _tables = new();

    /// <summary>The right hand: melodies.</summary>
    public static Accordion Treble() => new(corner: 2200, detuneCents: 6, secondReed: 0.7, lowReed: 0.25, attack: 0.035, release: 0.09, level: 0.26);

    /// <summary>The left hand's bass buttons: warm, with the octave below.</summary>
    public static Accordion Bass() => new(corner: 700, detuneCents: 0, secondReed: 0, lowReed: 0.5, attack: 0.02, release: 0.08, level: 0.33);

    /// <summary>The left hand's chord buttons: soft and short.</summary>
    public static Accordion Chords() => new(corner: 1400, detuneCents: 4, secondReed: 0.5, lowReed: 0, attack: 0.018, release: 0.07, level: 0.27);

    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        var table = Table(frequency, velocity);
        var low = lowReed > 0 ? Table(frequency / 2, velocity) : null;
        double length = Shape.Length(seconds, release);
        var samples = new float[SoundFormat.Frames(length)];
        var noise = new Noise(seed);
        double p1 = noise.NextUnit(), p2 = noise.NextUnit(), p3 = noise.NextUnit();
        // The two reeds sit either side of the true pitch, so their beating centres on it.
        double f1 = frequency * Math.Pow(2, -detuneCents / 2400);
        double f2 = frequency * Math.Pow(2, detuneCents / 2400);
        double gain = 0.3 + 0.7 * velocity;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            // The bellows press a little harder just after the attack, then settle.
            double env = Shape.Adsr(t, seconds, attack, 0.25, 0.88, release);
            double v = table.At(p1 + f1 * t);
            if (secondReed > 0)
            {
                v += secondReed * table.At(p2 + f2 * t);
            }
            if (low is not null)
            {
                v += lowReed * low.At(p3 + frequency / 2 * t);
            }
            samples[i] = (float)(v * env * gain * level);
        }
        return samples;
    }

    private WaveTable Table(double frequency, double velocity)
    {
        int key = (int)Math.Round(frequency * 4);
        int bright = (int)Math.Round(velocity * 4);
        return _tables.GetOrAdd((key, bright), _ =>
        {
            double fc = corner * (0.7 + 0.3 * bright / 4.0);
            var amplitudes = new double[40];
            for (int h = 1; h <= amplitudes.Length; h++)
            {
                double hf = h * frequency;
                double reed = Math.Pow(h, -0.8) * (h % 2 == 0 ? 0.7 : 1.0);
                amplitudes[h - 1] = reed / (1 + hf / fc * (hf / fc));
            }
            return new WaveTable(amplitudes, frequency * 1.01, limit: 14_000);
        });
    }
}
