/*
 * Turns a line of chord names into a timeline in beats that accompaniment can be laid over. Parse
 * is the only way to build one: it gives each chord a start and a length, so the chords run end to
 * end from beat 0 to Beats. At scans that list for the chord covering a beat.
 */
namespace SoundGen.Scores;

/// <summary>
/// A chord progression, one bar between bar lines ("F | Am | Bb C7 |"); two or more chords in a bar share it
/// equally.
/// </summary>
internal sealed class Harmony
{
    private Harmony(List<(double Start, double Length, ChordSymbol Chord)> chords, int beatsPerBar, double beats)
    {
        Chords = chords;
        BeatsPerBar = beatsPerBar;
        Beats = beats;
    }

    public IReadOnlyList<(double Start, double Length, ChordSymbol Chord)> Chords { get; }

    public int BeatsPerBar { get; }

    public double Beats { get; }

    public static Harmony Parse(string text, int beatsPerBar)
    {
        var chords = new List<(double, double, ChordSymbol)>();
        double bar = 0;
        foreach (string cell in text.Split('|'))
        {
            string[] names = cell.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0)
            {
                // An empty cell adds no time, so bar lines at either end, or doubled, leave later
                // bars where they were.
                continue;
            }
            // In a bar of 4 beats, "Am D7" gives each chord 2.
            double each = (double)beatsPerBar / names.Length;
            for (int i = 0; i < names.Length; i++)
            {
                chords.Add((bar + i * each, each, ChordSymbol.Parse(names[i])));
            }
            bar += beatsPerBar;
        }
        return new Harmony(chords, beatsPerBar, bar);
    }

    /// <summary>The chord sounding at <paramref name="beat"/>.</summary>
    public ChordSymbol At(double beat)
    {
        foreach (var (start, length, chord) in Chords)
        {
            // Both limits sit 1e-9 early, so a beat that rounding leaves just short of a change
            // gets the new chord.
            if (beat >= start - 1e-9 && beat < start + length - 1e-9)
            {
                return chord;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(beat), $"beat {beat} is after the progression's {Beats} beats");
    }
}
