using SoundGen.Scores;

namespace SoundGen.Tests.Scores;

public sealed class NotationTests
{
    public static TheoryData<string, string> Lines => new()
    {
        // notation => start:length:midi for each note
        { "| c4:4 e4 g4 c5 |", "0:1:60 1:1:64 2:1:67 3:1:72" },
        { "| a4:2. r:4 |", "0:3:69" },
        { "| f#5:8 bb3 c4:4. e4:8 r:4 |", "0:0.5:78 0.5:0.5:58 1:1.5:60 2.5:0.5:64" },
        { "| c4+e4+g4:1 |", "0:4:60 0:4:64 0:4:67" },
        { "| c5:2~ c5:4 d5 |", "0:3:72 3:1:74" },
        { "| r:2. c5:4~ | c5:1 |", "3:5:72" },
        { "| e5:4' r:2. |", "0:0.5:76" },
        { "| c4:8t d4 e4 f4:2. |", "0:0.333:60 0.333:0.333:62 0.667:0.333:64 1:3:65" },
        { "| cb4:4 b#3 e#4 fb4 |", "0:1:59 1:1:60 2:1:65 3:1:64" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_reads_into_notes_with_their_beats_and_pitches(string notation, string expected)
    {
        var (notes, _) = Notation.Parse(notation, 4, "test");

        string actual = string.Join(' ', notes.Select(n => FormattableString.Invariant($"{Math.Round(n.Start, 3)}:{Math.Round(n.Length, 3)}:{n.Midi}")));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Dynamics_and_accents_set_how_hard_notes_are_played()
    {
        var (notes, beats) = Notation.Parse("| pp c4:4 ff d4 p e4> f4 |", 4, "test");

        Assert.Equal(4, beats);
        Assert.Equal([0.3, 1.0, 0.6, 0.45], notes.Select(n => Math.Round(n.Velocity, 2)));
    }

    public static TheoryData<string, int, string> Mistakes => new()
    {
        { "| c4:4 d4 e4 f4 | f4:2 |", 1, "tune, bar 2: 2 beats, not 4" },
        { "| c4:4 d4 e4 f4 g4 |", 1, "tune, bar 1: 5 beats, not 4" },
        { "| c4:1 | h4:4 c4 c4 c4 |", 1, "tune, bar 2: 'h4:4' is not a note" },
        { "| c4:3 d4 |", 1, "tune, bar 1: 'c4:3' has no length" },
        { "| c4:1 | c4:2 |", 9, "tune, bar 10: 2 beats, not 4" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_names_the_part_and_the_bar(string notation, int firstBar, string message)
    {
        var e = Assert.Throws<FormatException>(() => Notation.Parse(notation, 4, "tune", firstBar));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
