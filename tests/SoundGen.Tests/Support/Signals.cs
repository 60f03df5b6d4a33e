using SoundGen.Dsp;

namespace SoundGen.Tests.Support;

/// <summary>Test signals with known faults in known places.</summary>
internal static class Signals
{
    public static float[] Sine(double hz, double seconds, double amplitude, double phase = 0)
    {
        var samples = new float[SoundFormat.Frames(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / SoundFormat.Rate + phase));
        }
        return samples;
    }

    public static StereoBuffer Stereo(float[] mono, bool loop = false) => new([.. mono], [.. mono], loop);

    /// <summary>A sine that fades in and out smoothly over <paramref name="fade"/> seconds at each end.</summary>
    public static float[] Tone(double hz, double seconds, double amplitude, double fade = 0.01)
    {
        var samples = Sine(hz, seconds, amplitude);
        Shape.FadeEdges(samples, SoundFormat.Frames(fade), SoundFormat.Frames(fade));
        return samples;
    }
}
