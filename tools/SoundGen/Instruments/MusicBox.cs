using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// A music-box comb tine: a pure, slowly fading fundamental, a faint twin that beats against it, and the bright
/// inharmonic bending modes of a clamped bar that ring only for the first moments. It rings on after its note.
/// </summary>
internal sealed class MusicBox : IInstrument
{
    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        double ring = Math.Clamp(1.5 * Math.Sqrt(523.25 / frequency), 0.6, 2.6);
        double length = Math.Max(seconds + 0.2, ring * 2.2);
        var samples = new float[SoundFormat.Frames(length)];
        double v = (0.45 + 0.55 * velocity) * 0.34;
        var noise = new Noise(seed);
        Partials.Add(samples, frequency, v, ring, noise.NextUnit() * 6.28);
        Partials.Add(samples, frequency * 1.0017, 0.12 * v, ring * 0.8, noise.NextUnit() * 6.28);
        Partials.Add(samples, frequency * 2, 0.07 * v, ring * 0.35);
        Partials.Add(samples, frequency * 6.27, 0.16 * v * velocity, 0.09);
        Partials.Add(samples, frequency * 17.55, 0.04 * v * velocity, 0.025);
        // The pin's pluck: a breath of noise, a few milliseconds long.
        var tick = Biquad.BandPass(Math.Min(frequency * 5, 7000), 1.2);
        int tickFrames = SoundFormat.Frames(0.004);
        for (int i = 0; i < tickFrames; i++)
        {
            samples[i] += (float)(tick.Process(noise.Next()) * 0.05 * v * (1 - (double)i / tickFrames));
        }
        Shape.FadeEdges(samples, SoundFormat.Frames(0.0008), SoundFormat.Frames(0.08));
        return samples;
    }
}
