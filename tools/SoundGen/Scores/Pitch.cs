using System.Globalization;

namespace SoundGen.Scores;

/// <summary>Note names and equal-tempered frequencies (A4 = 440 Hz).</summary>
internal static class Pitch
{
    private static readonly int[] s_steps = [9, 11, 0, 2, 4, 5, 7]; // a b c d e f g

    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// A letter and an optional sharp (#) or flat (b) straight after it: "c", "F#", "Bb". Returns the semitones above
    /// C (a flat C is -1, a sharp B 12, so octaves come out as a musician reads them) and how many characters it took.
    /// </summary>
    public static bool TryParseName(ReadOnlySpan<char> text, out int semitones, out int used)
    {
        semitones = used = 0;
        int letter = text.IsEmpty ? -1 : char.ToLowerInvariant(text[0]) - 'a';
        if (letter is < 0 or > 6)
        {
            return false;
        }
        semitones = s_steps[letter];
        used = 1;
        if (text.Length > 1 && text[1] is '#' or 'b')
        {
            semitones += text[1] == '#' ? 1 : -1;
            used = 2;
        }
        return true;
    }

    /// <summary>A note name with its octave ("c4" is 60, "f#5" 78, "bb3" 58), or false.</summary>
    public static bool TryParse(string text, out int midi)
    {
        midi = 0;
        if (!TryParseName(text, out int semitones, out int used)
            || !int.TryParse(text.AsSpan(used), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 9)
        {
            return false;
        }
        midi = (octave + 1) * 12 + semitones;
        return true;
    }
}
