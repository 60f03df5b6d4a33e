using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Instruments;
using SoundGen.Scores;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Instruments;

public sealed class InstrumentTests
{
    private static readonly Dictionary<string, IInstrument> s_pitched = new()
    {
        ["music box"] = new MusicBox(),
        ["accordion"] = Accordion.Treble(),
        ["accordion bass"] = Accordion.Bass(),
        ["accordion chords"] = Accordion.Chords(),
        ["strings"] = Pluck.Strings(),
        ["plucked bass"] = Pluck.Bass(),
        ["glass bell"] = GlassBell.Glass(),
        ["chime"] = GlassBell.Chime(),
        ["pad"] = Pad.Airy(),
        ["warm line"] = new WarmLead(),
    };

    public static TheoryData<string, int> PitchedNotes => new()
    {
        { "music box", 65 }, { "music box", 89 }, { "music box", 100 },
        { "accordion", 55 }, { "accordion", 79 },
        { "accordion bass", 36 },
        { "accordion chords", 62 },
        // A plucked string's loop is a whole number of samples plus a fraction: high notes show a mistuned fraction most.
        { "strings", 48 }, { "strings", 76 }, { "strings", 93 }, { "strings", 100 },
        { "plucked bass", 31 }, { "plucked bass", 43 },
        { "glass bell", 84 }, { "glass bell", 96 },
        { "chime", 91 },
        { "pad", 45 }, { "pad", 69 },
        { "warm line", 64 }, { "warm line", 81 },
    };

    [Theory]
    [MemberData(nameof(PitchedNotes))]
    public void Every_voice_plays_in_tune(string instrument, int midi)
    {
        double expected = Pitch.Hz(midi);
        var note = s_pitched[instrument].Render(expected, 1.5, 0.7, seed: 5);

        // Past the attack (and the warm line's scoop), over a stretch long enough to resolve a cent.
        int from = SoundFormat.Frames(0.25);
        var steady = note.AsSpan(from, Math.Min(note.Length - from, SoundFormat.Frames(0.8)));
        double cents = PitchEstimate.Cents(PitchEstimate.Centre(steady, expected), expected);

        Assert.InRange(cents, -3, 3);
    }

    public static TheoryData<string> AllVoices => [.. s_pitched.Keys, .. Enum.GetNames<PercussionKind>(), "wind"];

    [Theory]
    [MemberData(nameof(AllVoices))]
    public void A_note_starts_and_ends_in_silence_without_a_click(string voice)
    {
        IInstrument instrument = voice == "wind" ? new Wind()
            : Enum.TryParse<PercussionKind>(voice, out var kind) ? new Percussion(kind)
            : s_pitched[voice];
        foreach (double seconds in new[] { 0.08, 0.6 })
        {
            var note = instrument.Render(330, seconds, 1, seed: 9);

            Assert.Equal(0, note[0], 3);
            Assert.Equal(0, note[^1], 4);
            Assert.Empty(ClickDetector.Find(Signals.Stereo(note)));
        }
    }

    [Fact]
    public void The_same_seed_renders_the_same_note_and_another_seed_another()
    {
        var pluck = Pluck.Strings();

        var first = pluck.Render(392, 0.5, 0.7, seed: 3);
        var again = pluck.Render(392, 0.5, 0.7, seed: 3);
        var other = pluck.Render(392, 0.5, 0.7, seed: 4);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_held_pluck_rings_longer_than_a_short_one_is_damped()
    {
        var pluck = Pluck.Strings();
        double At(float[] note, double t) => Levels.Of(Signals.Stereo(note), SoundFormat.Frames(t), SoundFormat.Frames(0.02)).Rms;

        var held = pluck.Render(262, 1.0, 0.7, seed: 1);
        var staccato = pluck.Render(262, 0.1, 0.7, seed: 1);

        Assert.True(At(staccato, 0.2) < At(held, 0.2) / 30, "a released string is damped within a tenth of a second");
    }
}
