namespace SoundGen.Scores;

/// <summary>Accompaniment figures played from a chord progression.</summary>
internal static class Patterns
{
    /// <summary>
    /// Oom-pah-pah: the bass on each chord's first beat (its root, and the fifth every other time), the chord on the
    /// beats after.
    /// </summary>
    public static (List<Note> Bass, List<Note> Chords) Waltz(Harmony harmony, int bassCentre, int chordCentre, double velocity)
    {
        var bass = new List<Note>();
        var chords = new List<Note>();
        int count = 0;
        foreach (var (start, length, chord) in harmony.Chords)
        {
            int root = count++ % 2 == 1 && chord.Bass == chord.Root ? (chord.Root + 7) % 12 : chord.Bass;
            bass.Add(new Note(start, 0.9, ChordSymbol.Nearest(root, bassCentre), velocity));
            for (double beat = 1; beat < length - 1e-9; beat++)
            {
                chords.AddRange(chord.Voiced(chordCentre).Select(m => new Note(start + beat, 0.45, m, velocity * 0.8)));
            }
        }
        return (bass, chords);
    }

    /// <summary>The chord struck at the given beats of every bar, its notes spread low to high by <paramref name="strum"/> beats.</summary>
    public static List<Note> Strikes(Harmony harmony, int centre, double[] beats, double length, double velocity, double strum = 0)
    {
        var notes = new List<Note>();
        for (double bar = 0; bar < harmony.Beats - 1e-9; bar += harmony.BeatsPerBar)
        {
            foreach (double beat in beats)
            {
                var voiced = harmony.At(bar + beat).Voiced(centre);
                for (int i = 0; i < voiced.Length; i++)
                {
                    notes.Add(new Note(bar + beat + i * strum, length, voiced[i], velocity * (1 - 0.05 * i)));
                }
            }
        }
        return notes;
    }

    /// <summary>
    /// A bass line: per bar, each step is a beat and the semitones above the chord's bass note. Where a new chord
    /// arrives on a step within the bar, that step plays the new chord's bass note itself.
    /// </summary>
    public static List<Note> Bass(Harmony harmony, int centre, (double Beat, int Semitones)[] steps, double length, double velocity)
    {
        var notes = new List<Note>();
        for (double bar = 0; bar < harmony.Beats - 1e-9; bar += harmony.BeatsPerBar)
        {
            foreach (var (beat, semitones) in steps)
            {
                var chord = harmony.At(bar + beat);
                bool arrives = beat > 0 && harmony.Chords.Any(c => Math.Abs(c.Start - (bar + beat)) < 1e-9);
                notes.Add(new Note(bar + beat, length, ChordSymbol.Nearest(chord.Bass, centre) + (arrives ? 0 : semitones), velocity));
            }
        }
        return notes;
    }

    /// <summary>Every chord held for as long as it lasts, plus <paramref name="overlap"/> beats into the next.</summary>
    public static List<Note> Sustain(Harmony harmony, int centre, double velocity, double overlap = 0.25)
    {
        return [.. harmony.Chords.SelectMany(c => c.Chord.Voiced(centre).Select(m => new Note(c.Start, c.Length + overlap, m, velocity)))];
    }

    /// <summary>
    /// A broken chord: every <paramref name="step"/> beats the next note of <paramref name="order"/>, an index into the
    /// chord voiced around <paramref name="centre"/> and its octave above (0 the lowest note).
    /// </summary>
    public static List<Note> Arpeggio(Harmony harmony, int centre, double step, int[] order, double length, double velocity)
    {
        var notes = new List<Note>();
        foreach (var (start, chordLength, chord) in harmony.Chords)
        {
            var voiced = chord.Voiced(centre);
            int[] tones = [.. voiced, .. voiced.Select(m => m + 12)];
            int i = 0;
            for (double beat = 0; beat < chordLength - 1e-9; beat += step, i++)
            {
                int index = order[i % order.Length];
                if (index >= 0)
                {
                    notes.Add(new Note(start + beat, length, tones[index % tones.Length], velocity * (i == 0 ? 1 : 0.85)));
                }
            }
        }
        return notes;
    }
}
