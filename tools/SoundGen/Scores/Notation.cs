using System.Globalization;

namespace SoundGen.Scores;

/// <summary>
/// The melody notation the themes are written in, one token a note, a quarter note being one beat:
/// <list type="bullet">
/// <item><c>e5:4</c> a note and its length (1 whole, 2 half, 4 quarter, 8 eighth, 16 sixteenth; a trailing <c>.</c>
/// dots it, a trailing <c>t</c> makes it a triplet); a note without a length keeps the last one given;</item>
/// <item><c>r:2</c> a rest; <c>c4+e4+g4:2</c> a chord;</item>
/// <item>after the length, <c>~</c> ties the note into the next one of the same pitch, <c>'</c> plays it short,
/// <c>&gt;</c> accents it;</item>
/// <item><c>pp p mp mf f ff</c> set the loudness of what follows; <c>|</c> is a bar line, and every bar must add
/// up to the metre.</item>
/// </list>
/// </summary>
internal static class Notation
{
    private static readonly Dictionary<string, double> s_dynamics = new()
    {
        ["pp"] = 0.3, ["p"] = 0.45, ["mp"] = 0.6, ["mf"] = 0.72, ["f"] = 0.85, ["ff"] = 1.0,
    };

    /// <summary>Reads a line of notation into notes; <paramref name="part"/> names the line in errors.</summary>
    /// <returns>the notes and the length of the line in beats</returns>
    /// <param name="firstBar">the number of the line's first bar, for errors in a line that continues a part</param>
    public static (List<Note> Notes, double Beats) Parse(string text, int beatsPerBar, string part, int firstBar = 1)
    {
        var notes = new List<Note>();
        double beat = 0, barStart = 0, length = 1, velocity = s_dynamics["mf"];
        int bar = firstBar;
        var tied = new Dictionary<int, int>(); // pitch -> index of the note it continues
        foreach (string token in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(beat - barStart, beatsPerBar, part, bar);
                if (beat > barStart)
                {
                    bar++;
                }
                barStart = beat;
                continue;
            }
            if (s_dynamics.TryGetValue(token, out double level))
            {
                velocity = level;
                continue;
            }
            var (pitches, given, tie, staccato, accent) = Event(token, part, bar);
            length = given ?? length;
            double sounding = staccato ? length * 0.5 : length;
            var nextTied = new Dictionary<int, int>();
            foreach (int midi in pitches)
            {
                if (tied.TryGetValue(midi, out int earlier))
                {
                    notes[earlier] = notes[earlier] with { Length = beat + sounding - notes[earlier].Start };
                    if (tie)
                    {
                        nextTied[midi] = earlier;
                    }
                    continue;
                }
                notes.Add(new Note(beat, sounding, midi, Math.Min(1, velocity + (accent ? 0.15 : 0))));
                if (tie)
                {
                    nextTied[midi] = notes.Count - 1;
                }
            }
            tied = nextTied;
            beat += length;
        }
        if (beat > barStart)
        {
            CheckBar(beat - barStart, beatsPerBar, part, bar);
        }
        return (notes, beat);
    }

    private static (int[] Pitches, double? Length, bool Tie, bool Staccato, bool Accent) Event(string token, string part, int bar)
    {
        string body = token;
        bool tie = false, staccato = false, accent = false;
        while (body.Length > 0 && body[^1] is '~' or '\'' or '>')
        {
            tie |= body[^1] == '~';
            staccato |= body[^1] == '\'';
            accent |= body[^1] == '>';
            body = body[..^1];
        }
        int colon = body.IndexOf(':', StringComparison.Ordinal);
        string names = colon < 0 ? body : body[..colon];
        double? length = colon < 0 ? null : Length(body[(colon + 1)..], token, part, bar);
        if (names == "r")
        {
            return ([], length, false, false, false);
        }
        var pitches = new List<int>();
        foreach (string name in names.Split('+'))
        {
            if (!Pitch.TryParse(name, out int midi))
            {
                throw new FormatException($"{part}, bar {bar}: '{token}' is not a note (write it as c4, f#5, bb3 or r)");
            }
            pitches.Add(midi);
        }
        return ([.. pitches], length, tie, staccato, accent);
    }

    private static double Length(string text, string token, string part, int bar)
    {
        bool dotted = text.EndsWith('.');
        bool triplet = text.EndsWith('t');
        string value = dotted || triplet ? text[..^1] : text;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int division) || division is not (1 or 2 or 4 or 8 or 16 or 32))
        {
            throw new FormatException($"{part}, bar {bar}: '{token}' has no length 1, 2, 4, 8, 16 or 32");
        }
        double beats = 4.0 / division;
        return dotted ? beats * 1.5 : triplet ? beats * 2 / 3 : beats;
    }

    private static void CheckBar(double beats, int beatsPerBar, string part, int bar)
    {
        if (beats > 1e-9 && Math.Abs(beats - beatsPerBar) > 1e-6)
        {
            throw new FormatException($"{part}, bar {bar}: {beats.ToString("0.###", CultureInfo.InvariantCulture)} beats, not {beatsPerBar}");
        }
    }
}
