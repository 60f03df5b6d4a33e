using SoundGen.Dsp;
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>Air moving and small magic: transitions, day turning to night, teleports, a lantern lit.</summary>
internal static class AirAndLight
{
    /// <summary>The screen transition: a soft rush of air across, low and round.</summary>
    public static StereoBuffer Whoosh()
    {
        var f = new Foley(0.75, seed: 201);
        var rush = f.Band(0.7, t => 260 * Math.Pow(7, Math.Sin(Math.PI * t / 0.7)), 0.9, t => Foley.Arch(t, 0.36, 0.7));
        f.Add(rush, 0, 0, t => -0.7 + 2 * t);
        f.Add(f.Filtered(0.7, Biquad.LowPass(320), t => Foley.Arch(t, 0.34, 0.7)), 0, -4);
        f.Add(Flick(f), 0, -14, -0.6);
        return f.Finish(room: 0.1);
    }

    /// <summary>The whole scene turns to night or day: a long sweep of air and a soft two-note chime in the middle of it.</summary>
    public static StereoBuffer DayNight()
    {
        var f = new Foley(2.0, seed: 202);
        var sweep = f.Band(1.3, t => 300 * Math.Pow(8, Math.Sin(Math.PI * t / 1.3)), 1.0, t => Foley.Arch(t, 0.6, 1.3));
        f.Add(sweep, 0, -1, t => -0.8 + 1.2 * t);
        f.Add(f.Filtered(1.3, Biquad.LowPass(400), t => Foley.Arch(t, 0.6, 1.3)), 0, -6);
        f.Add(Flick(f), 0, -10, -0.7);
        var chime = GlassBell.Chime();
        f.Add(PaperAndWood.Trim(chime.Render(Pitch.Hz(81), 0.3, 0.5, 1), 1.35), 0.5, -7, -0.2);
        f.Add(PaperAndWood.Trim(chime.Render(Pitch.Hz(88), 0.3, 0.45, 2), 1.25), 0.62, -9, 0.25);
        return f.Finish(room: 0.2, roomSize: 0.4);
    }

    /// <summary>Moving to another place: a swirl of air rising, and soft bells climbing with it.</summary>
    public static StereoBuffer Teleport()
    {
        var f = new Foley(1.3, seed: 203);
        var swirl = f.Band(0.9, t => 350 * Math.Pow(14, t / 0.9), 3, t => Foley.Arch(t, 0.55, 0.9));
        f.Add(swirl, 0, 0, t => 0.6 * Math.Sin(2 * Math.PI * 2.2 * t));
        f.Add(f.Modes((1320, 0.3, 0.02), (2640, 0.1, 0.01)), 0, -8);
        var bell = GlassBell.Chime();
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            f.Add(PaperAndWood.Trim(bell.Render(Pitch.Hz(notes[i]), 0.15, 0.35 + 0.08 * i, 30 + i), 0.6), 0.12 + i * 0.085, -12 + i, -0.4 + 0.2 * i);
        }
        return f.Finish(room: 0.25, roomSize: 0.35);
    }

    /// <summary>The edge of a card catching the air as it starts to move: so a sweep is heard from its first moment.</summary>
    private static float[] Flick(Foley f) =>
        f.Filtered(0.05, Biquad.BandPass(2200, 1), t => Shape.Rise(t / 0.002) * Math.Exp(-t / 0.012));

    /// <summary>A lantern lit: a match struck, the flame catching with a soft whump, and a warm glow of a chime.</summary>
    public static StereoBuffer Lantern()
    {
        var f = new Foley(1.4, seed: 204);
        var strike = f.Filtered(0.12, Biquad.HighPass(2200), t => Shape.Rise(t / 0.004) * Math.Exp(-t / 0.03) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 90 * t)));
        f.Add(strike, 0, -12, 0.15);
        f.Add(f.Filtered(0.9, Biquad.LowPass(650), t => Foley.Swell(t, 0.12, 0.22)), 0.06, 0, 0.05);
        f.Add(f.Filtered(0.7, Biquad.BandPass(2500, 0.7), t => Foley.Swell(t, 0.1, 0.15) * 0.5), 0.06, -12, 0.1);
        var chime = GlassBell.Chime();
        f.Add(PaperAndWood.Trim(chime.Render(Pitch.Hz(86), 0.3, 0.4, 3), 1.0), 0.22, -10, -0.1);
        return f.Finish(room: 0.15, roomSize: 0.3);
    }
}
