using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// Wind over snow: noise through a band-pass whose centre drifts up and down around the note's frequency, swelling
/// in and out over seconds. Overlapping notes make a bed that never quite repeats within the loop.
/// </summary>
internal sealed class Wind : IInstrument
{
    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        const double fade = 2.5;
        var samples = new float[SoundFormat.Frames(seconds + fade)];
        var noise = new Noise(seed);
        var band = Biquad.BandPass(frequency, 2.5);
        var second = Biquad.BandPass(frequency * 2.1, 4);
        double drift = 0.07 + 0.05 * noise.NextUnit();
        double phase = noise.NextUnit() * 6.28;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            if (i % 64 == 0)
            {
                double centre = frequency * Math.Pow(2, 0.8 * Math.Sin(2 * Math.PI * drift * t + phase));
                band.Retune(Biquad.BandPass(centre, 2.5));
                second.Retune(Biquad.BandPass(centre * 2.1, 4));
            }
            double n = noise.Next();
            double gust = 0.75 + 0.25 * Math.Sin(2 * Math.PI * drift * 2.3 * t);
            double env = Shape.Rise(t / fade) * (1 - Shape.Rise((t - seconds) / fade));
            samples[i] = (float)((band.Process(n) + 0.4 * second.Process(n)) * env * gust * velocity * 1.8);
        }
        return samples;
    }
}
