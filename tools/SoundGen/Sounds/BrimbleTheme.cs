/*
 * Builds the score of a looping piece from chord strings, melody strings and one-bar drum grids.
 * Score joins the chords into one progression, from which the guitar and bass are worked out,
 * while PartWriter lays the written melodies end to end and Drum repeats its grid. The sections
 * run 4 + 8 + 8 + 8 + 8 bars, and each part must fill all 36, because the renderer rejects a loop
 * whose parts differ in length.
 */
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>
/// The Brimble, a village at dusk: a lightly swung tune in G on the accordion over strummed strings, a plucked bass
/// and brushes; a mandolin takes the middle eight, and both play the last chorus, which turns back to the start.
/// </summary>
internal static class BrimbleTheme
{
    private const int Metre = 4;

    private const string IntroChords = "G | Em | C | D7";
    private const string AChords = "G | Em | C | D7 | G | Em | Am D7 | G";
    private const string AnswerChords = "G | Em | C | D7 | G B7 | Em | Am D7 | G";
    private const string BridgeChords = "C | G | Am | D | Em | C | A7 | D7";
    private const string LastChords = "G | Em | C | D7 | G | Em | Am D7 | D7";

    private const string Tune =
        "| d5:8 b4 d5 g5 b5:4 a5:8 g5 | e5:4. d5:8 b4:2 | c5:8 e5 g5 e5 c6:4 b5:8 a5 | a5:4. f#5:8 d5:2 " +
        "| d5:8 b4 d5 g5 b5:4 a5:8 g5 | g5:4. f#5:8 e5:2 | c5:8 e5 a5 c6 f#5:4 a5 | g5:2. r:4 |";

    /// <summary>
    /// The melody follows the chords by beat: in the fifth bar d#5 and f#5 fall on the third and
    /// fourth beats, where AnswerChords has moved from G to B7.
    /// </summary>
    private const string Answer =
        "| b4:8 d5 g5 b5 d6:4 b5:8 g5 | e5:4. g5:8 b5:2 | c6:8 b5 a5 g5 e5:4 g5 | f#5:4. a5:8 d5:2 " +
        "| g5:8 f#5 g5 b5 d#5:4 f#5 | e5:2. r:4 | a5:8 g5 f#5 e5 d5:4 f#5 | g5:2 r:2 |";

    private const string Bridge =
        "| e5:4 g5 c6:4. b5:8 | b5:4 d5 g5:2 | a5:4 c6 e6:4. d6:8 | d6:2 a5:2 " +
        "| g5:4 b5 e6:4. d6:8 | c6:4 g5 e5:2 | c#6:4 a5 e5 g5 | f#5:2 a5:4 c6 |";

    /// <summary>
    /// The p lasts for this line only, since each Line call starts again at mf with a quarter note
    /// as its length.
    /// </summary>
    private const string BridgeUnder = "| p g4:1 | g4:1 | a4:1 | a4:1 | b4:1 | c5:1 | c#5:1 | c5:1 |";

    /// <summary>
    /// The first seven bars repeat Tune, so a change there belongs here too; the last bar runs down
    /// over the closing D7 instead of resting on G.
    /// </summary>
    private const string LastChorus =
        "| d5:8 b4 d5 g5 b5:4 a5:8 g5 | e5:4. d5:8 b4:2 | c5:8 e5 g5 e5 c6:4 b5:8 a5 | a5:4. f#5:8 d5:2 " +
        "| d5:8 b4 d5 g5 b5:4 a5:8 g5 | g5:4. f#5:8 e5:2 | c5:8 e5 a5 c6 f#5:4 a5 | c6:4 b5:8 a5 f#5:4 d5 |";

    // One bar of each piece, repeated: kick on one and three, brushes on two and four, the shaker on every eighth.
    private const string Kick = "k...k...";
    private const string Brush = "..s...s.";
    /// <summary>
    /// Upper and lower case count as one piece, the capitals being accents, so this still yields a
    /// single list of notes.
    /// </summary>
    private const string Shaker = "HhHhHhHh";

    public static Score Score()
    {
        // The section strings have no outer bar lines, so the separator must supply one; otherwise
        // the D7 ending the intro and the G after it would share a bar.
        var harmony = Harmony.Parse(string.Join(" | ", IntroChords, AChords, AnswerChords, BridgeChords, LastChords), Metre);
        const int bars = 36;

        var accordion = new PartWriter("accordion", Metre)
            .Rest(4)
            .Line(Tune)
            .Line(Answer)
            .Line(BridgeUnder)
            .Line(LastChorus)
            .Part(Accordion.Treble()) with { Pan = -0.15, Reverb = 0.2, Seed = 21 };

        // The rest covers the intro, Tune and Answer, 20 bars, so Bridge enters with its own
        // chords.
        var mandolin = new PartWriter("mandolin", Metre)
            .Rest(4 + 8 + 8)
            .Line(Bridge)
            .Line(LastChorus)
            .Part(Pluck.Strings()) with { Gain = 1, Pan = 0.3, Reverb = 0.25, Seed = 22 };

        var strums = new ScorePart("guitar", Pluck.Strings(), Patterns.Strikes(harmony, 60, [1, 3], 0.35, 0.5, strum: 0.025), harmony.Beats)
        {
            Gain = -9, Pan = -0.35, Reverb = 0.15, Seed = 23,
        };
        // Steps are the bass note on beat one and a fifth above it on beat three: 43 then 50 for
        // G. In "Am D7" the D arrives on beat three, so the bass plays 45 then 38.
        var bass = new ScorePart("bass", Pluck.Bass(), Patterns.Bass(harmony, 43, [(0, 0), (2, 7)], 1.6, 0.65), harmony.Beats)
        {
            Gain = -4, Pan = 0.05, Reverb = 0.05, Seed = 24,
        };

        // At 100 beats a minute a beat lasts 0.6 s, and the swing of 0.58 splits it into eighths
        // of 0.348 s and 0.252 s.
        return new Score("brimble", Bpm: 100, Metre, bars,
        [
            accordion, mandolin, strums, bass,
            Drum("kick", Kick, bars, PercussionKind.Kick, gain: -10, pan: 0, seed: 25),
            Drum("brushes", Brush, bars, PercussionKind.Brush, gain: -11, pan: 0.2, seed: 26),
            Drum("shaker", Shaker, bars, PercussionKind.Shaker, gain: -17, pan: 0.45, seed: 27),
        ])
        {
            Swing = 0.58,
            RoomSize = 0.45,
            RoomDamping = 0.55,
        };
    }

    private static ScorePart Drum(string name, string bar, int bars, PercussionKind kind, double gain, double pan, int seed)
    {
        // Two steps a beat make each grid eight characters long. Single throws unless the grid
        // uses exactly one letter, so each piece of the kit needs its own part.
        var (pieces, beats) = DrumLine.Parse(string.Concat(Enumerable.Repeat(bar + "|", bars)), Metre, 2, name);
        // Grid notes all carry pitch 0, so Hz is set to keep the renderer from working out a
        // frequency from it.
        return new ScorePart(name, new Percussion(kind), pieces.Values.Single(), beats)
        {
            Gain = gain, Pan = pan, Reverb = 0.12, Looseness = 0.006, Hz = 1, Seed = seed,
        };
    }
}
