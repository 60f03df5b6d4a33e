/*
 * Composes a looping-length score of 24 bars in four sections: intro 4, A 8, B 8, outro 4. Chord
 * strings are parsed into harmonies, from which patterns generate the bells, pads and bass, while
 * the lead is written out by hand. Each part is laid out separately from the start, so they stay
 * together only while their sections have equal bar counts.
 */
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>
/// Dunmarrow, the frozen heights: slow pads in A minor under glass bells and wind, and a warm, breathing melody
/// that climbs in the second half, then echoes softly as the bells lead back to the start.
/// </summary>
internal static class DunmarrowTheme
{
    private const int Metre = 4;

    private const string IntroChords = "Am9 | Fmaj7 | Am9 | Fmaj7";
    /// <summary>
    /// One chord to a bar, so these eight must match the eight bars of the melody; its closing g#4
    /// is the major third of the E here.
    /// </summary>
    private const string AChords = "Am | F | C | G | Am | F | Dm | E";
    private const string BChords = "F | G | Em | Am | F | G | Dm | E";
    private const string OutroChords = "Am9 | Fmaj7 | Dm9 | E7sus4";

    /// <summary>
    /// A number after the colon is a note value, and a note without one keeps the last: e5:2 a4:4
    /// b4 is 2 + 1 + 1 = 4 beats.
    /// </summary>
    private const string Melody =
        "| mp e5:2 a4:4 b4 | c5:2. a4:4 | g4:2 c5:4 e5 | d5:1 " +
        "| e5:2 a5:4 g5 | f5:2. e5:4 | d5:2 f5:4 a4 | g#4:2 b4:2 |";

    private const string Climb =
        "| mf a4:2 c5:4 f5 | g5:2. d5:4 | e5:2 g5:4 b5 | a5:1 " +
        "| c6:2 a5:4 f5 | g5:2 d5:4 b4 | f5:2 e5:4 d5 | e5:1 |";

    /// <summary>
    /// The rest fills the outro's first bar, so three sounding bars still make four.
    /// </summary>
    private const string Echo = "| r:1 | p e5:2. d5:4 | c5:2 a4:2 | b4:1 |";

    public static Score Score()
    {
        var intro = Harmony.Parse(IntroChords, Metre);
        var a = Harmony.Parse(AChords, Metre);
        var b = Harmony.Parse(BChords, Metre);
        var outro = Harmony.Parse(OutroChords, Metre);
        // Joining with the bar sign keeps one section's last chord and the next one's first in
        // separate bars.
        var whole = Harmony.Parse(string.Join(" | ", IntroChords, AChords, BChords, OutroChords), Metre);
        // Must equal the bars in the chord strings: 4 + 8 + 8 + 4.
        const int bars = 24;

        var lead = new PartWriter("warm line", Metre)
            .Rest(4)
            .Line(Melody)
            .Line(Climb)
            .Line(Echo)
            .Part(new WarmLead()) with { Gain = -1, Pan = -0.1, Reverb = 0.35, Looseness = 0.008, Seed = 31 };

        var bells = new PartWriter("glass bells", Metre)
            .Notes(Patterns.Arpeggio(intro, 84, 0.5, [0, 2, 4, 3, 1, 2, 5, 4], 0.5, 0.55), intro.Beats)
            .Notes(Patterns.Arpeggio(a, 86, 1, [4, -1, 2, 3], 1, 0.4), a.Beats)
            .Notes(Patterns.Arpeggio(b, 86, 0.5, [0, -1, 3, -1, 2, 4, -1, 1], 0.5, 0.45), b.Beats)
            .Notes(Patterns.Arpeggio(outro, 84, 0.5, [0, 2, 4, 3, 1, 2, 5, 4], 0.5, 0.55), outro.Beats)
            .Part(GlassBell.Glass()) with { Gain = -7, PitchPan = 0.03, Reverb = 0.6, Seed = 32 };

        var pad = new ScorePart("pad", Pad.Airy(), Patterns.Sustain(whole, 62, 0.5, overlap: 0.5), whole.Beats)
        {
            Gain = -10, Pan = 0.1, Reverb = 0.45, Seed = 33,
        };
        var low = new ScorePart("low pad", Pad.Airy(), Patterns.Bass(whole, 40, [(0, 0)], 4.5, 0.45), whole.Beats)
        {
            Gain = -7, Reverb = 0.3, Seed = 34,
        };
        // Long gusts, two bars each, overlapping: a bed of air under everything.
        var gusts = Enumerable.Range(0, bars / 2).Select(i => new Note(i * 8, 9, 72 + i % 3 * 4, 0.5));
        // Twelve gusts start 8 beats apart and last 9, so neighbours share one beat.
        var wind = new ScorePart("wind", new Wind(), [.. gusts], whole.Beats)
        {
            Gain = -10, Reverb = 0.3, Looseness = 0.2, Seed = 35,
        };

        return new Score("dunmarrow", Bpm: 72, Metre, bars, [lead, bells, pad, low, wind])
        {
            RoomSize = 0.88,
            RoomDamping = 0.3,
            RoomLevel = 1.3,
        };
    }
}
