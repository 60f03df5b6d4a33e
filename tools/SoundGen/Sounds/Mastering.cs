using SoundGen.Analysis;
using SoundGen.Dsp;

namespace SoundGen.Sounds;

/// <summary>
/// Levels every file to its kind's loudness: music well under the foley so effects read clearly over it, stings
/// between. Peaks are held under a ceiling below the checked limit, leaving room for the encoder's overshoot.
/// </summary>
internal static class Mastering
{
    /// <summary>The sample peak every file must stay under once decoded.</summary>
    public const double PeakLimitDb = -1;

    /// <summary>Where peaks are held before encoding.</summary>
    public const double CeilingDb = -2;

    /// <summary>How far a file may stray from its loudness target.</summary>
    public const double ToleranceLu = 1;

    /// <summary>The loudness target of a kind: integrated for music, the loudest 400 ms for short sounds.</summary>
    public static double Target(SoundKind kind) => kind switch
    {
        SoundKind.Music => -20,
        SoundKind.Sting => -16,
        _ => -15,
    };

    /// <summary>Loudness the way its kind is measured.</summary>
    public static double Measure(StereoBuffer sound, SoundKind kind) =>
        kind == SoundKind.Music ? Loudness.Integrated(sound) : Loudness.MomentaryMax(sound);

    /// <summary>
    /// Silence before a one-shot's first sound. The encoder smears a sharp onset a little back in time; given room,
    /// that smear rises from silence instead of starting the file on a step.
    /// </summary>
    public const double LeadSeconds = 0.0025;

    /// <summary>The file as it is encoded: a one-shot with its lead, levelled.</summary>
    public static StereoBuffer Master(StereoBuffer sound, SoundFile file)
    {
        if (!sound.IsLoop)
        {
            var led = new StereoBuffer(sound.Frames + SoundFormat.Frames(LeadSeconds), loop: false);
            led.Add(sound, SoundFormat.Frames(LeadSeconds), 1);
            sound = led;
        }
        Normalise(sound, file);
        return sound;
    }

    /// <summary>Scales the sound to its target, or to the ceiling where the target would push its peaks over.</summary>
    public static void Normalise(StereoBuffer sound, SoundFile file)
    {
        double loudness = Measure(sound, file.Kind);
        if (double.IsNegativeInfinity(loudness))
        {
            throw new InvalidOperationException($"{file.Name} rendered silent");
        }
        double toTarget = Target(file.Kind) + file.Trim - loudness;
        double toCeiling = CeilingDb - Levels.Of(sound).PeakDb;
        sound.Scale(SoundFormat.Gain(Math.Min(toTarget, toCeiling)));
    }
}
