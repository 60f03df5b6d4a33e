namespace SoundGen.Scores;

/// <summary>
/// A percussion grid: one character a step ("k.h.s.h." is eight steps), a letter for each piece of the kit, a dot
/// for silence, upper case for an accent; bar lines as in the notation.
/// </summary>
internal static class DrumLine
{
    /// <summary>The notes of each piece, in beats (every note's pitch is 0: the kit tunes its pieces), and the line's length.</summary>
    public static (Dictionary<char, List<Note>> Pieces, double Beats) Parse(string text, int beatsPerBar, int stepsPerBeat, string part)
    {
        var pieces = new Dictionary<char, List<Note>>();
        double step = 1.0 / stepsPerBeat;
        int at = 0, barStart = 0, bar = 1;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                continue;
            }
            if (c == '|')
            {
                CheckBar(at - barStart, beatsPerBar * stepsPerBeat, part, bar);
                bar += at > barStart ? 1 : 0;
                barStart = at;
                continue;
            }
            if (c != '.')
            {
                if (!char.IsAsciiLetter(c))
                {
                    throw new FormatException($"{part}, bar {bar}: '{c}' is not a piece of the kit (a letter) or a rest (.)");
                }
                char piece = char.ToLowerInvariant(c);
                if (!pieces.TryGetValue(piece, out var notes))
                {
                    pieces[piece] = notes = [];
                }
                notes.Add(new Note(at * step, step, 0, char.IsUpper(c) ? 0.9 : 0.6));
            }
            at++;
        }
        CheckBar(at - barStart, beatsPerBar * stepsPerBeat, part, bar);
        return (pieces, at * step);
    }

    private static void CheckBar(int steps, int wanted, string part, int bar)
    {
        if (steps > 0 && steps != wanted)
        {
            throw new FormatException($"{part}, bar {bar}: {steps} steps, not {wanted}");
        }
    }
}
