namespace SoundGen.Scores;

/// <summary>A chord as a lead sheet writes it: "F", "Am", "C7", "Bbmaj7", "Dm9", "Esus4", "F/C".</summary>
internal sealed record ChordSymbol(string Name, int Root, IReadOnlyList<int> Intervals, int Bass)
{
    private static readonly (string Suffix, int[] Intervals)[] s_qualities =
    [
        ("maj9", [0, 4, 7, 11, 14]), ("maj7", [0, 4, 7, 11]), ("madd9", [0, 3, 7, 14]), ("m9", [0, 3, 7, 10, 14]),
        ("m7", [0, 3, 7, 10]), ("m6", [0, 3, 7, 9]), ("m", [0, 3, 7]), ("7sus4", [0, 5, 7, 10]), ("sus4", [0, 5, 7]),
        ("sus2", [0, 2, 7]), ("add9", [0, 4, 7, 14]), ("dim", [0, 3, 6]), ("9", [0, 4, 7, 10, 14]), ("7", [0, 4, 7, 10]),
        ("6", [0, 4, 7, 9]), ("", [0, 4, 7]),
    ];

    /// <summary>Pitch classes (0 = C) of the chord's notes, root first.</summary>
    public IEnumerable<int> PitchClasses => Intervals.Select(i => (Root + i) % 12);

    public static ChordSymbol Parse(string text)
    {
        string name = text;
        string? slash = null;
        int at = text.IndexOf('/', StringComparison.Ordinal);
        if (at >= 0)
        {
            slash = text[(at + 1)..];
            name = text[..at];
        }
        if (!Pitch.TryParseName(name, out int root, out int used) || !char.IsUpper(name[0]))
        {
            throw new FormatException($"'{text}' is not a chord (write it as F, Am, C7, Bbmaj7, F/C)");
        }
        string suffix = name[used..];
        var quality = s_qualities.FirstOrDefault(q => q.Suffix == suffix);
        if (quality.Intervals is null)
        {
            throw new FormatException($"'{text}': unknown chord quality '{suffix}'");
        }
        int bass = root;
        if (slash is not null && (!Pitch.TryParseName(slash, out bass, out int bassUsed) || bassUsed != slash.Length))
        {
            throw new FormatException($"'{text}': '{slash}' is not a bass note");
        }
        return new ChordSymbol(text, (root + 12) % 12, quality.Intervals, (bass + 12) % 12);
    }

    /// <summary>
    /// The chord's notes placed close around <paramref name="centre"/> (a MIDI note), low to high: a close voicing
    /// that moves little from one chord to the next when every chord is voiced around the same centre.
    /// </summary>
    public int[] Voiced(int centre)
    {
        return [.. PitchClasses.Distinct().Select(pc => Nearest(pc, centre)).Order()];
    }

    /// <summary>The MIDI note of pitch class <paramref name="pitchClass"/> in the octave from centre - 6 up.</summary>
    public static int Nearest(int pitchClass, int centre)
    {
        int low = centre - 6;
        return low + ((pitchClass - low) % 12 + 12) % 12;
    }
}
