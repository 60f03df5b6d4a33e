using SoundGen.Dsp;
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>The soft paper and wood of the theatre: touches, pick-ups, refusals, cards and the menu's strip.</summary>
internal static class PaperAndWood
{
    /// <summary>A fingertip on a cut-paper prop: a dull card thump and the paper's tick.</summary>
    public static StereoBuffer Tap()
    {
        var f = new Foley(0.16, seed: 101);
        f.Add(f.Modes((210, 0.5, 0.014), (540, 0.25, 0.007), (1280, 0.08, 0.003)));
        f.Add(f.Filtered(0.03, Biquad.BandPass(2600, 1.1), t => Shape.Rise(t / 0.0006) * Math.Exp(-t / 0.006)), gain: -6);
        return f.Finish(room: 0);
    }

    /// <summary>A menu button: a small, crisp wooden click with a little thunk under it.</summary>
    public static StereoBuffer ButtonClick()
    {
        var f = new Foley(0.1, seed: 102);
        f.Add(f.Modes((1750, 0.5, 0.006), (3900, 0.25, 0.003), (430, 0.3, 0.012)));
        return f.Finish(room: 0);
    }

    /// <summary>An item flies into the bar: a paper swish rising away, landing on two soft music-box notes.</summary>
    public static StereoBuffer Pickup()
    {
        var f = new Foley(0.75, seed: 103);
        var swish = f.Band(0.32, t => 900 * Math.Pow(4.5, t / 0.32), 1.4, t => Foley.Arch(t, 0.18, 0.32));
        f.Add(swish, 0, -2, t => 0.25 - t);
        f.Add(f.Filtered(0.03, Biquad.BandPass(2800, 1.2), t => Shape.Rise(t / 0.001) * Math.Exp(-t / 0.006)), 0, -9, 0.25);
        var box = new MusicBox();
        f.Add(Trim(box.Render(Pitch.Hz(79), 0.1, 0.5, 1), 0.45), 0.2, -6, -0.1);
        f.Add(Trim(box.Render(Pitch.Hz(86), 0.1, 0.6, 2), 0.45), 0.27, -5, -0.15);
        return f.Finish();
    }

    /// <summary>A target refuses an item: a soft wooden "uh-uh", two muffled knocks, the second lower.</summary>
    public static StereoBuffer Refuse()
    {
        var f = new Foley(0.42, seed: 104);
        f.Add(Knock(f, 520), 0, 0, -0.05);
        f.Add(Knock(f, 390), 0.15, -1, 0.05);
        return f.Finish();
    }

    /// <summary>A target accepts: a crisp paper snap and a quick rising chime.</summary>
    public static StereoBuffer Accept()
    {
        var f = new Foley(1.1, seed: 105);
        f.Add(f.Filtered(0.05, Biquad.BandPass(3800, 0.9), t => Shape.Rise(t / 0.001) * Math.Exp(-t / 0.012)), gain: -7);
        var chime = GlassBell.Chime();
        int[] notes = [84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
        {
            f.Add(Trim(chime.Render(Pitch.Hz(notes[i]), 0.2, 0.6, 10 + i), 0.95 - i * 0.06), 0.02 + i * 0.06, -4 - i, -0.2 + 0.2 * i);
        }
        return f.Finish(room: 0.18);
    }

    /// <summary>A paper sheet turns: air across it from one side to the other, a few crinkles, the flap as it settles.</summary>
    public static StereoBuffer PaperFlip()
    {
        var f = new Foley(0.55, seed: 106);
        var air = f.Band(0.4, t => 1200 + 2400 * Math.Sin(Math.PI * t / 0.4), 0.9, t => Foley.Arch(t, 0.16, 0.4));
        f.Add(air, 0, -1, t => -0.6 + 3 * t);
        for (int i = 0; i < 6; i++)
        {
            double at = 0.04 + 0.3 * f.Random();
            f.Add(f.Filtered(0.012, Biquad.BandPass(3000 + 3000 * f.Random(), 2), t => Shape.Rise(t / 0.0015) * Math.Exp(-t / 0.002)), at, -16, -0.5 + at * 3);
        }
        f.Add(f.Modes((190, 0.35, 0.02), (420, 0.15, 0.01)), 0.33, -3, 0.4);
        f.Add(f.Filtered(0.05, Biquad.LowPass(1400), t => Shape.Rise(t / 0.002) * Math.Exp(-t / 0.01)), 0.33, -8, 0.4);
        return f.Finish();
    }

    /// <summary>The menu strip pages: a soft slide of paper across.</summary>
    public static StereoBuffer PageMove()
    {
        var f = new Foley(0.36, seed: 107);
        var slide = f.Band(0.32, t => 700 + 1300 * t / 0.32, 0.8, t => Foley.Arch(t, 0.07, 0.32));
        f.Add(slide, 0, 0, t => -0.4 + 2.5 * t);
        return f.Finish(room: 0);
    }

    /// <summary>The strip cannot page: a dull soft bump and a smaller bounce back.</summary>
    public static StereoBuffer PageBlocked()
    {
        var f = new Foley(0.3, seed: 108);
        f.Add(f.Modes((170, 0.5, 0.03), (390, 0.2, 0.012)));
        f.Add(f.Modes((200, 0.25, 0.02), (450, 0.1, 0.008)), 0.09, -6);
        f.Add(f.Filtered(0.04, Biquad.BandPass(1500, 0.8), t => Shape.Rise(t / 0.002) * Math.Exp(-t / 0.008)), 0, -14);
        return f.Finish(room: 0);
    }

    /// <summary>A locked card shakes: a latch's small clink, then the card rattles against it, left and right.</summary>
    public static StereoBuffer Locked()
    {
        var f = new Foley(0.55, seed: 109);
        f.Add(f.Modes((2450, 0.25, 0.03), (5150, 0.12, 0.015), (7300, 0.05, 0.008)), 0, -14);
        for (int i = 0; i < 5; i++)
        {
            double hz = i % 2 == 0 ? 1050 : 1230;
            f.Add(f.Modes((hz, 0.4, 0.016), (hz * 2.7, 0.15, 0.006), (260, 0.25, 0.022)), 0.03 + i * 0.065, -2 - 2.5 * i, i % 2 == 0 ? -0.35 : 0.35);
        }
        return f.Finish();
    }

    /// <summary>A prop shakes: paper and card rattling, fast at first, then settling.</summary>
    public static StereoBuffer Shake()
    {
        var f = new Foley(0.7, seed: 110);
        var rattle = f.Band(0.6, t => 1800 + 600 * Math.Sin(2 * Math.PI * 5 * t), 1.1,
            t => (0.25 + 0.75 * Math.Pow(Math.Abs(Math.Sin(2 * Math.PI * (11 - 5 * t) * t)), 2)) * Foley.Arch(t, 0.05, 0.6));
        f.Add(rattle, 0, 0, t => 0.3 * Math.Sin(2 * Math.PI * 5.5 * t));
        for (int i = 0; i < 4; i++)
        {
            f.Add(f.Modes((240, 0.3, 0.015), (610, 0.12, 0.006)), 0.02 + i * 0.11, -11 - 3 * i, i % 2 == 0 ? -0.25 : 0.25);
        }
        return f.Finish();
    }

    /// <summary>A wooden door opens: the latch lifts, the hinge creaks, the door swings to rest.</summary>
    public static StereoBuffer Door()
    {
        var f = new Foley(1.35, seed: 111);
        f.Add(f.Modes((1150, 0.35, 0.01), (2600, 0.15, 0.005), (320, 0.3, 0.02)), 0, -9);
        f.Add(Creak(f, 0.85), 0.06, 0, t => -0.1 + 0.4 * t);
        f.Add(Knock(f, 330), 1.0, -8, 0.3);
        return f.Finish(room: 0.15, roomSize: 0.25);
    }

    /// <summary>A muffled knock on wood: a felt-soft attack, a few modes and a low body.</summary>
    private static float[] Knock(Foley f, double hz)
    {
        var knock = f.Modes((hz, 0.5, 0.03), (hz * 2.4, 0.18, 0.012), (hz * 0.42, 0.35, 0.04));
        // Felt: the first 3 ms rise instead of striking at once, which takes the edge off.
        Shape.FadeEdges(knock, SoundFormat.Frames(0.003), 0);
        return knock;
    }

    /// <summary>
    /// A hinge creak: stick and slip, a train of tiny catches whose rate wanders, ringing the door's wood resonances.
    /// Each catch is a grain a fraction of a millisecond long rather than a single sample, so the creak is soft.
    /// </summary>
    private static float[] Creak(Foley f, double length)
    {
        var samples = new float[SoundFormat.Frames(length)];
        int grain = SoundFormat.Frames(0.0004);
        double phase = 0;
        for (int i = 0; i + grain < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            double rate = 55 + 35 * Math.Sin(Math.PI * t / length) + 10 * Math.Sin(2 * Math.PI * 3 * t);
            phase += rate / SoundFormat.Rate;
            if (phase >= 1)
            {
                phase -= 1;
                double level = (0.6 + 0.4 * f.Random()) * Foley.Arch(t, length * 0.3, length);
                for (int g = 0; g < grain; g++)
                {
                    samples[i + g] += (float)(level * Math.Sin(Math.PI * g / grain) * Math.Sin(Math.PI * g / grain));
                }
            }
        }
        var wood = new[] { Biquad.BandPass(620, 9), Biquad.BandPass(1450, 10), Biquad.BandPass(2350, 12) };
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            result[i] = (float)(wood[0].Process(x) * 1.2 + wood[1].Process(x) * 0.8 + wood[2].Process(x) * 0.5);
        }
        return result;
    }

    /// <summary>Keeps the first <paramref name="seconds"/> of a note, faded out at its end.</summary>
    internal static float[] Trim(float[] note, double seconds)
    {
        var kept = note.AsSpan(0, Math.Min(note.Length, SoundFormat.Frames(seconds))).ToArray();
        Shape.FadeEdges(kept, 0, SoundFormat.Frames(Math.Min(0.1, seconds / 3)));
        return kept;
    }
}
