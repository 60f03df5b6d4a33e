using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// A warm, breathy melodic voice between an ocarina and a soft horn: few harmonics, a gentle scoop into each note,
/// a vibrato that grows in as the note is held, and a little breath.
/// </summary>
internal sealed class WarmLead : IInstrument
{
    private static readonly double[] s_harmonics = [1, 0.5, 0.28, 0.14, 0.08, 0.04, 0.02];

    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        var table = new WaveTable(s_harmonics, frequency * 1.02);
        const double release = 0.28;
        var samples = new float[SoundFormat.Frames(Shape.Length(seconds, release))];
        var noise = new Noise(seed);
        var breath = Biquad.BandPass(Math.Min(frequency * 3, 4000), 1.2);
        double phase = noise.NextUnit();
        double gain = (0.45 + 0.55 * velocity) * 0.28;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            double scoop = -9 * Math.Exp(-t / 0.05);
            double vibrato = 13 * Shape.Rise((t - 0.3) / 0.5) * Math.Sin(2 * Math.PI * 5.1 * t);
            phase += frequency * Math.Pow(2, (scoop + vibrato) / 1200) / SoundFormat.Rate;
            double env = Shape.Adsr(t, seconds, 0.07, 0.4, 0.85, release);
            double air = breath.Process(noise.Next()) * 0.18;
            samples[i] = (float)((table.At(phase) + air) * env * gain);
        }
        return samples;
    }
}
