using SoundGen.Dsp;
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>The fire that snow puts out, and the ice that breaks.</summary>
internal static class FireAndIce
{
    /// <summary>The fire weakens: a hiss of steam falling in pitch, the flames' roar dropping, a few crackles.</summary>
    public static StereoBuffer Fire()
    {
        var f = new Foley(1.5, seed: 301);
        f.Add(f.Band(1.3, t => 6500 - 3000 * t / 1.3, 1.2, t => Foley.Swell(t, 0.04, 0.45)), 0, -2, -0.1);
        f.Add(f.Filtered(1.4, Biquad.LowPass(300), t => Foley.Swell(t, 0.05, 0.5)), 0, -3);
        Crackles(f, count: 7, from: 0.05, until: 1.0, gain: -10);
        return f.Finish(room: 0.1, roomSize: 0.3);
    }

    /// <summary>The fire goes out: a big hiss, a puff of smoke, the last crackles dying away.</summary>
    public static StereoBuffer FireOut()
    {
        var f = new Foley(2.2, seed: 302);
        f.Add(f.Band(1.8, t => 7000 - 4000 * t / 1.8, 1, t => Foley.Swell(t, 0.05, 0.6)), 0, 0, t => -0.2 + 0.3 * t);
        f.Add(f.Filtered(0.5, Biquad.LowPass(420), t => Foley.Swell(t, 0.06, 0.12)), 0.08, -2);
        f.Add(f.Band(1.3, t => 900 + 300 * Math.Sin(2 * Math.PI * 0.7 * t), 0.7, t => Foley.Arch(t, 0.5, 1.3) * 0.5), 0.6, -12, 0.2);
        Crackles(f, count: 6, from: 0.1, until: 1.5, gain: -11);
        return f.Finish(room: 0.1, roomSize: 0.3);
    }

    /// <summary>Ice breaks: a cluster of sharp cracks, a low groan of the sheet, splinters tinkling after.</summary>
    public static StereoBuffer IceCrack()
    {
        var f = new Foley(1.5, seed: 303);
        double[] cracks = [0, 0.035, 0.09, 0.2];
        for (int i = 0; i < cracks.Length; i++)
        {
            var snap = f.Filtered(0.05, Biquad.HighPass(900), t => Shape.Rise(t / 0.0004) * Math.Exp(-t / 0.005));
            var ring = f.Modes((1700 + 900 * f.Random(), 0.3, 0.02), (3400 + 1500 * f.Random(), 0.2, 0.012));
            f.Add(snap, cracks[i], -2 * i, -0.3 + 0.2 * i);
            f.Add(ring, cracks[i], -8 - 2 * i, -0.3 + 0.2 * i);
        }
        var groan = new float[SoundFormat.Frames(0.7)];
        Partials.AddGlide(groan, 140, 85, 0.25, t => 0.3 * Foley.Swell(t, 0.04, 0.2));
        f.Add(groan, 0.02, -4);
        var splinter = GlassBell.Chime();
        for (int i = 0; i < 6; i++)
        {
            double at = 0.25 + 0.5 * f.Random();
            int note = 96 + (int)(8 * f.Random());
            f.Add(PaperAndWood.Trim(splinter.Render(Pitch.Hz(note), 0.05, 0.3, 40 + i), 0.4), at, -18, -0.6 + 1.2 * f.Random());
        }
        return f.Finish(room: 0.2, roomSize: 0.45);
    }

    /// <summary>Small pops of burning wood: a click of noise and a tiny ring, scattered in time.</summary>
    private static void Crackles(Foley f, int count, double from, double until, double gain)
    {
        for (int i = 0; i < count; i++)
        {
            double at = from + (until - from) * f.Random();
            double fade = 1 - (at - from) / (until - from) * 0.6;
            var pop = f.Filtered(0.01, Biquad.BandPass(1800 + 2500 * f.Random(), 1.5), t => Shape.Rise(t / 0.0003) * Math.Exp(-t / 0.0015));
            f.Add(pop, at, gain + SoundFormat.Decibels(fade), -0.4 + 0.8 * f.Random());
        }
    }
}
