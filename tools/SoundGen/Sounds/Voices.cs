using SoundGen.Dsp;

namespace SoundGen.Sounds;

/// <summary>The paper creatures' voices: a gentle lion and a startled puppet.</summary>
internal static class Voices
{
    /// <summary>
    /// The paper lion's soft roar: a low voice rising and falling through an "ah" that closes to "oh", with breath in
    /// it, more a friendly rumble than a threat.
    /// </summary>
    public static StereoBuffer Lion()
    {
        const double length = 1.15;
        var f = new Foley(1.35, seed: 401);
        var voice = Voice(f, length,
            pitch: t => 95 + 45 * Math.Sin(Math.PI * Math.Min(1, t / 0.7)) - 15 * Math.Max(0, t - 0.7),
            first: t => 720 - 260 * t / length, second: t => 1150 - 350 * t / length,
            level: t => Math.Sqrt(Foley.Arch(t, 0.28, length)), breath: 0.5, roughness: 0.35);
        f.Add(voice, 0, 0, -0.05);
        return f.Finish(room: 0.15, roomSize: 0.35);
    }

    /// <summary>A puppet's squeak of surprise: a quick "oop!" sliding up, then a small drop.</summary>
    public static StereoBuffer PuppetReact()
    {
        const double length = 0.3;
        var f = new Foley(0.38, seed: 402);
        var voice = Voice(f, length,
            pitch: t => t < 0.11 ? 520 * Math.Pow(2.3, t / 0.11) : 1196 - 400 * (t - 0.11),
            first: t => 650 + 250 * Math.Min(1, t / 0.11), second: t => 1900,
            level: t => Foley.Arch(t, 0.06, length), breath: 0.15, roughness: 0);
        f.Add(voice, 0, 0, 0.1);
        return f.Finish(room: 0.1);
    }

    /// <summary>
    /// A voice: a buzzing source (harmonics falling at 12 dB an octave, plus breath noise) through two moving formants.
    /// <paramref name="roughness"/> flutters the pitch, as a growl does.
    /// </summary>
    private static float[] Voice(Foley f, double length, Func<double, double> pitch, Func<double, double> first,
        Func<double, double> second, Func<double, double> level, double breath, double roughness)
    {
        var samples = new float[SoundFormat.Frames(length)];
        var f1 = Biquad.BandPass(first(0), 4);
        var f2 = Biquad.BandPass(second(0), 6);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            if (i % 32 == 0)
            {
                f1.Retune(Biquad.BandPass(first(t), 4));
                f2.Retune(Biquad.BandPass(second(t), 6));
            }
            double hz = pitch(t) * (1 + roughness * 0.06 * Math.Sin(2 * Math.PI * 23 * t));
            phase += hz / SoundFormat.Rate;
            double source = 0;
            for (int h = 1; h * hz < 8000 && h <= 40; h++)
            {
                source += Math.Sin(2 * Math.PI * h * phase) / (h * h) * (h == 1 ? 0.5 : 1);
            }
            source += breath * 0.3 * (f.Random() * 2 - 1);
            samples[i] = (float)((f1.Process(source) + 0.6 * f2.Process(source)) * level(t) * 2);
        }
        return samples;
    }
}
