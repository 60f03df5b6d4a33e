using SoundGen.Scores;

namespace SoundGen.Tests.Scores;

public sealed class HarmonyTests
{
    public static TheoryData<string, int[], int> Symbols => new()
    {
        // symbol => pitch classes (C = 0), bass
        { "F", [5, 9, 0], 5 },
        { "Am", [9, 0, 4], 9 },
        { "C7", [0, 4, 7, 10], 0 },
        { "Bbmaj7", [10, 2, 5, 9], 10 },
        { "F#m7", [6, 9, 1, 4], 6 },
        { "Dm9", [2, 5, 9, 0, 4], 2 },
        { "E7sus4", [4, 9, 11, 2], 4 },
        { "F/C", [5, 9, 0], 0 },
        { "C/E", [0, 4, 7], 4 },
        { "Cb", [11, 3, 6], 11 },
    };

    [Theory]
    [MemberData(nameof(Symbols))]
    public void A_chord_symbol_names_its_notes_and_bass(string symbol, int[] pitchClasses, int bass)
    {
        var chord = ChordSymbol.Parse(symbol);

        Assert.Equal(pitchClasses, chord.PitchClasses);
        Assert.Equal(bass, chord.Bass);
    }

    [Theory]
    [InlineData("H7", "is not a chord")]
    [InlineData("am", "is not a chord")]
    [InlineData("Cmaj13", "unknown chord quality 'maj13'")]
    [InlineData("C/X", "'X' is not a bass note")]
    public void A_wrong_symbol_says_what_is_wrong(string symbol, string message)
    {
        var e = Assert.Throws<FormatException>(() => ChordSymbol.Parse(symbol));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_chord_is_voiced_within_the_octave_around_the_centre()
    {
        foreach (string symbol in new[] { "C", "F", "G7", "Bb", "E", "Am9" })
        {
            var voiced = ChordSymbol.Parse(symbol).Voiced(62);

            Assert.All(voiced, m => Assert.InRange(m, 56, 67));
            Assert.Equal(voiced.Order(), voiced);
        }
    }

    [Fact]
    public void Two_chords_in_a_bar_share_it()
    {
        var harmony = Harmony.Parse("G | Am D7 | C", 4);

        Assert.Equal(12, harmony.Beats);
        Assert.Equal([(0.0, 4.0, "G"), (4.0, 2.0, "Am"), (6.0, 2.0, "D7"), (8.0, 4.0, "C")],
            harmony.Chords.Select(c => (c.Start, c.Length, c.Chord.Name)));
        Assert.Equal("D7", harmony.At(7.9).Name);
    }

    [Fact]
    public void A_bass_line_plays_a_chord_arriving_mid_bar_from_its_own_root()
    {
        var harmony = Harmony.Parse("G | Am D7", 4);

        var bass = Patterns.Bass(harmony, 43, [(0, 0), (2, 7)], 1, 0.6);

        // G: root and fifth; then A on one, and D7 arriving on three takes its root D, not the fifth above it.
        Assert.Equal([43, 50, 45, 38], bass.Select(n => n.Midi));
    }

    [Fact]
    public void A_waltz_puts_the_bass_on_one_alternating_root_and_fifth_and_the_chord_on_two_and_three()
    {
        var harmony = Harmony.Parse("F | F | C/E", 3);

        var (bass, chords) = Patterns.Waltz(harmony, 41, 62, 0.6);

        Assert.Equal([(0.0, 41), (3.0, 36), (6.0, 40)], bass.Select(n => (n.Start, n.Midi)));
        Assert.Equal([1.0, 2.0, 4.0, 5.0, 7.0, 8.0], chords.Select(n => n.Start).Distinct());
    }
}
