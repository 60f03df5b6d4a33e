using SoundGen.Instruments;

namespace SoundGen.Scores;

/// <summary>Writes a part section by section: lines of notation, rests, and figures played from a progression.</summary>
internal sealed class PartWriter(string name, int beatsPerBar)
{
    private readonly List<Note> _notes = [];
    private double _beat;

    /// <summary>A line of <see cref="Notation"/>, optionally moved by <paramref name="transpose"/> semitones.</summary>
    public PartWriter Line(string notation, int transpose = 0)
    {
        var (notes, beats) = Notation.Parse(notation, beatsPerBar, name, firstBar: (int)(_beat / beatsPerBar) + 1);
        return Notes(notes, beats, transpose);
    }

    /// <summary>Notes that start at this section's beginning and take <paramref name="beats"/> in all.</summary>
    public PartWriter Notes(IEnumerable<Note> notes, double beats, int transpose = 0)
    {
        _notes.AddRange(notes.Select(n => n with { Start = n.Start + _beat, Midi = n.Midi + transpose }));
        _beat += beats;
        return this;
    }

    public PartWriter Rest(int bars)
    {
        _beat += bars * beatsPerBar;
        return this;
    }

    public ScorePart Part(IInstrument instrument) => new(name, instrument, [.. _notes], _beat);
}
