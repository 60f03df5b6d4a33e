/*
 * Builds a 48-bar waltz score from five chord sections: intro 4, A 16, B 16, the return 8, coda 4.
 * The music box and the treble accordion play written lines, with arpeggios where the music box
 * only accompanies. Bass and chords are generated section by section in a loop. Nothing ties the
 * parts together but their lengths, so a bar added to a chord string must also be added to the
 * lines over it and to the score's bar count.
 */
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>
/// The menu: a gentle waltz in F. A music box sings the tune over an accordion's oom-pah-pah, the accordion takes
/// the middle strain in D minor, the music box returns an octave up, and a short coda turns back to the start.
/// </summary>
internal static class MenuTheme
{
    private const int Metre = 3;

    private const string IntroChords = "F | Bb/F | F | C7";
    private const string AChords = "F | Am | Bb | F | Gm | C7 | F | C7 | F | Am | Bb | Gm | F/C | C7 | F | F";
    private const string BChords = "Dm | Bb | F | C | Dm | Bb | Gm | A7 | Dm | Bb | F | C/E | Dm | Gm7 | C7 | C7";
    private const string AgainChords = "F | Am | Bb | F | Gm | C7 | F | F";
    private const string CodaChords = "Bb | F/C | Gm7 | C7";

    /// <summary>
    /// Sixteen bars of three beats, one for each chord of the A section; a dotted half such as
    /// a5:2. fills a bar alone.
    /// </summary>
    private const string Tune =
        "| a4:4 c5 f5 | e5:2 c5:4 | d5:4 f5 bb5 | a5:2. | bb5:4 a5 g5 | e5:4 f5 g5 | a5:4 g5 f5 | e5:2 c5:4 " +
        "| a4:4 c5 f5 | e5:2 c5:4 | d5:4 f5 bb5 | d6:2 c6:4 | c6:4 a5 f5 | g5:4 bb5 e5 | f5:2. | f6:4 c6 a5 |";

    private const string MiddleStrain =
        "| d5:2 a4:4 | bb4:4 c5 d5 | c5:2 a4:4 | g4:2. | d5:2 e5:4 | f5:4 d5 bb4 | g4:4 bb4 d5 | a4:2 c#5:4 " +
        "| d5:2 a4:4 | bb4:4 c5 d5 | f5:2 e5:4 | e5:4 d5 c5 | d5:2 f5:4 | bb5:4 a5 g5 | g5:2 e5:4 | c5:2. |";

    /// <summary>
    /// Keeps the tune's first six bars, then closes on f5 and rests a bar, to fit the eight chords
    /// of the return.
    /// </summary>
    private const string TuneAgain = "| a4:4 c5 f5 | e5:2 c5:4 | d5:4 f5 bb5 | a5:2. | bb5:4 a5 g5 | e5:4 f5 g5 | f5:2. | r:2. |";

    /// <summary>
    /// One held chord tone to a bar, such as d5 over Bb, so the accordion stays under the returning
    /// tune.
    /// </summary>
    private const string CounterLine = "| p c5:2. | c5:2. | d5:2. | c5:2. | bb4:2. | bb4:2. | a4:2. | a4:2. |";

    private const string Coda = "| d6:4 c6 bb5 | a5:4 c6 f6 | f6:4 d6 bb5 | g5:2 e5:4 |";

    private const string CodaHeld = "| p d5:2. | c5:2. | bb4:2. | bb4:2. |";

    public static Score Score()
    {
        var intro = Harmony.Parse(IntroChords, Metre);
        var a = Harmony.Parse(AChords, Metre);
        var b = Harmony.Parse(BChords, Metre);
        var again = Harmony.Parse(AgainChords, Metre);
        var coda = Harmony.Parse(CodaChords, Metre);
        // Six steps of half a beat make exactly one three-beat bar, so the figure restarts with
        // each bar.
        int[] sway = [0, 1, 2, 3, 2, 1];

        var musicBox = new PartWriter("music box", Metre)
            .Notes(Patterns.Arpeggio(intro, 77, 0.5, sway, 0.5, 0.5), intro.Beats)
            .Line(Tune)
            .Notes(Patterns.Arpeggio(b, 81, 0.5, sway, 0.5, 0.32), b.Beats)
            .Line(TuneAgain, transpose: 12)
            .Line(Coda)
            .Part(new MusicBox()) with { Pan = 0.15, PitchPan = 0.025, Reverb = 0.4, Seed = 11 };

        // Waits out the intro and the A section, counted in bars, then plays 16 + 8 + 4 to end at
        // bar 48 with the others.
        var accordion = new PartWriter("accordion", Metre)
            .Rest(4 + 16)
            .Line(MiddleStrain)
            .Line(CounterLine)
            .Line(CodaHeld)
            .Part(Accordion.Treble()) with { Gain = -1.5, Pan = -0.2, Reverb = 0.28, Seed = 12 };

        var bass = new PartWriter("accordion bass", Metre);
        var chords = new PartWriter("accordion chords", Metre);
        // Sections are appended one after another, so this order must be the order in which they
        // are heard.
        foreach (var section in new[] { intro, a, b, again, coda })
        {
            var (low, high) = Patterns.Waltz(section, 41, 62, section == intro ? 0.4 : 0.55);
            bass.Notes(low, section.Beats);
            // The intro has bass alone, but its empty chord list still takes up 12 beats; without
            // them the later chords would come in four bars early.
            chords.Notes(section == intro ? [] : high, section.Beats);
        }

        // Bass and chords become parts only here, once the loop has written all their sections.
        // The 48 bars hold 144 beats, which last 96 seconds at 90 beats a minute.
        return new Score("menu", Bpm: 90, Metre, Bars: 48,
        [
            musicBox,
            accordion,
            bass.Part(Accordion.Bass()) with { Gain = -5, Pan = -0.05, Reverb = 0.12, Seed = 13 },
            chords.Part(Accordion.Chords()) with { Gain = -9, Pan = -0.3, Reverb = 0.2, Seed = 14 },
        ])
        {
            RoomSize = 0.6,
            RoomDamping = 0.45,
        };
    }
}
