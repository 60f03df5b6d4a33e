using SoundGen.Instruments;

namespace SoundGen.Scores;

/// <summary>One line of a score: an instrument, its notes, and where it sits in the mix.</summary>
internal sealed record ScorePart(string Name, IInstrument Instrument, IReadOnlyList<Note> Notes, double Beats)
{
    /// <summary>Level in dB.</summary>
    public double Gain { get; init; }

    /// <summary>-1 left to 1 right.</summary>
    public double Pan { get; init; }

    /// <summary>Pan added per semitone above C5, as the notes of a music box comb or a glockenspiel spread out.</summary>
    public double PitchPan { get; init; }

    /// <summary>How much of the part goes to the room, 0..1.</summary>
    public double Reverb { get; init; } = 0.3;

    /// <summary>The largest random shift of a note's start, in seconds: a player is never exactly on the grid.</summary>
    public double Looseness { get; init; } = 0.004;

    /// <summary>Plays every note at this frequency instead of its pitch (tuned percussion).</summary>
    public double? Hz { get; init; }

    /// <summary>Seeds the part's randomness (looseness, noise in its notes).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A part from a line of <see cref="Notation"/>.</summary>
    public static ScorePart Line(string name, IInstrument instrument, string notation, int beatsPerBar)
    {
        var (notes, beats) = Notation.Parse(notation, beatsPerBar, name);
        return new ScorePart(name, instrument, notes, beats);
    }
}
