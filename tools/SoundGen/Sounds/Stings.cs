using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>
/// A reward phrase per level, each in its own key and colours: the first two in the Brimble's music box, accordion
/// and strings, the lantern warm, the three of Dunmarrow glassy, and the last the whole band with the menu's
/// opening figure, the hat found.
/// </summary>
internal static class Stings
{
    /// <summary>A pad that swells in a moment: a sting has no time for the themes' slow ones.</summary>
    private static readonly Pad s_swell = new(attack: 0.45, release: 1.2, corner: 1500);

    /// <summary>The Rehearsal: the music box climbs the menu's opening figure and the accordion answers.</summary>
    public static Score Rehearsal() => new("rehearsal", Bpm: 90, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("music box", new MusicBox(), "| f a4:8 c5 f5 a5 c6:2 | r:1 |", 4) with { PitchPan = 0.03, Reverb = 0.4, Seed = 41 },
        ScorePart.Line("accordion", Accordion.Treble(), "| r:2 mp f4+a4+c5:2 | r:1 |", 4) with { Gain = -3, Pan = -0.2, Reverb = 0.3, Seed = 42 },
        ScorePart.Line("bass", Accordion.Bass(), "| r:2 p f3:2 | r:1 |", 4) with { Gain = -6, Reverb = 0.1, Seed = 43 },
    ])
    {
        Loop = false,
        Length = 3.4,
    };

    /// <summary>Before The Show: two knocks on the boards, an accordion run up to a strummed "ta-da" in C.</summary>
    public static Score BeforeTheShow() => new("before the show", Bpm: 120, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("knocks", new Percussion(PercussionKind.WoodBlock), "| f c5:8 c5 r:4 r:2 | r:1 |", 4) with { Hz = 820, Reverb = 0.2, Seed = 44 },
        ScorePart.Line("accordion", Accordion.Treble(), "| r:4 mf g4:16 a4 b4 c5 d5 e5 f5 g5 f c6:4> | c5+e5+g5+c6:2 r:2 |", 4) with { Pan = -0.15, Reverb = 0.25, Seed = 45 },
        ScorePart.Line("strings", Pluck.Strings(), "| r:2. f c4+g4+c5+e5:4 | r:1 |", 4) with { Gain = -3, Pan = 0.3, Reverb = 0.2, Seed = 46 },
        ScorePart.Line("bass", Pluck.Bass(), "| r:2. f c3:4 | r:1 |", 4) with { Gain = -3, Reverb = 0.05, Seed = 47 },
    ])
    {
        Loop = false,
        Length = 3.3,
        RoomSize = 0.45,
    };

    /// <summary>Lantern Lane: strings pick up a D major chord and a chime glows above a warm pad.</summary>
    public static Score LanternLane() => new("lantern lane", Bpm: 96, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("strings", Pluck.Strings(), "| mf d4:8 f#4 a4 d5 f#5 a5 r:4 | r:1 |", 4) with { Pan = 0.2, Reverb = 0.3, Seed = 51 },
        ScorePart.Line("chime", GlassBell.Chime(), "| r:2. f a5+d6:4 | r:1 |", 4) with { Gain = -3, PitchPan = 0.02, Reverb = 0.5, Seed = 52 },
        ScorePart.Line("pad", s_swell, "| mp d4+f#4+a4:2. r:4 | r:1 |", 4) with { Gain = -6, Reverb = 0.4, Seed = 53 },
        ScorePart.Line("bass", Pluck.Bass(), "| mf d3:2 r:2 | r:1 |", 4) with { Gain = -4, Reverb = 0.05, Seed = 54 },
    ])
    {
        Loop = false,
        Length = 3.6,
    };

    /// <summary>Icebound Steps: glass bells step down an E minor chord and leap back up.</summary>
    public static Score IceboundSteps() => new("icebound steps", Bpm: 84, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("bells", GlassBell.Glass(), "| mf e6:8 b5 g5 e5 b5:4 e6:4> | r:1 |", 4) with { PitchPan = 0.04, Reverb = 0.6, Seed = 61 },
        ScorePart.Line("pad", s_swell, "| p e4+g4+b4:2. r:4 | r:1 |", 4) with { Gain = -5, Reverb = 0.5, Seed = 62 },
        ScorePart.Line("low", s_swell, "| p e2:2. r:4 | r:1 |", 4) with { Gain = -6, Reverb = 0.3, Seed = 63 },
    ])
    {
        Loop = false,
        Length = 3.8,
        RoomSize = 0.85,
        RoomDamping = 0.3,
    };

    /// <summary>The Frozen Lake: a shimmer of bells over A minor, the warm line turning it to A major.</summary>
    public static Score FrozenLake() => new("frozen lake", Bpm: 90, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("bells", GlassBell.Glass(), "| mp a5:16 c6 e6 g6 b6:2. | f c#6+e6:2 r:2 |", 4) with { PitchPan = 0.04, Reverb = 0.6, Seed = 71 },
        ScorePart.Line("warm line", new WarmLead(), "| r:4 mf e5:8 a5 b5:4 c6:8 b5 | c#6:2 r:2 |", 4) with { Gain = -1, Pan = -0.1, Reverb = 0.35, Seed = 72 },
        ScorePart.Line("pad", s_swell, "| p a3+c4+e4+b4:1 | a3+c#4+e4+a4:2 r:2 |", 4) with { Gain = -5, Reverb = 0.45, Seed = 73 },
    ])
    {
        Loop = false,
        Length = 4.8,
        RoomSize = 0.85,
        RoomDamping = 0.3,
    };

    /// <summary>
    /// Frozen Hat, the end of the game: a timpani roll and a cymbal swell into the menu's opening figure played by
    /// everyone, landing on a full F major chord.
    /// </summary>
    public static Score FrozenHat() => new("frozen hat", Bpm: 84, BeatsPerBar: 4, Bars: 2,
    [
        ScorePart.Line("timpani", new Percussion(PercussionKind.Timpani), "| mp c3:16 c3 c3 c3 mf c3 c3 c3 c3 r:2 | ff f2:1 |", 4) with { Hz = 87.31, Reverb = 0.3, Seed = 81 },
        ScorePart.Line("cymbal", new Percussion(PercussionKind.CymbalSwell), "| r:4 mf c4:2. | r:1 |", 4) with { Hz = 1, Gain = -6, Pan = 0.3, Reverb = 0.4, Seed = 82 },
        ScorePart.Line("music box", new MusicBox(), "| r:2 f a5:8 c6 f6 a6 | c7:2 r:2 |", 4) with { Gain = -2, PitchPan = 0.03, Reverb = 0.4, Seed = 83 },
        ScorePart.Line("accordion", Accordion.Treble(), "| r:2 f a4:8 c5 f5 a5 | ff f4+a4+c5+f5:2~ f4+a4+c5+f5:4 r:4 |", 4) with { Pan = -0.2, Reverb = 0.3, Seed = 84 },
        ScorePart.Line("strings", Pluck.Strings(), "| r:1 | f f3+c4+f4+a4+c5:4 f3+c4+f4+a4+c5:4 r:2 |", 4) with { Gain = -3, Pan = 0.25, Reverb = 0.25, Seed = 85 },
        ScorePart.Line("bells", GlassBell.Glass(), "| r:1 | f f6+a6:2 r:2 |", 4) with { Gain = -6, PitchPan = 0.02, Reverb = 0.6, Seed = 86 },
        ScorePart.Line("pad", s_swell, "| r:2 mp c4+f4+a4:2~ | c4+f4+a4:2 r:2 |", 4) with { Gain = -6, Reverb = 0.4, Seed = 87 },
        ScorePart.Line("bass", Accordion.Bass(), "| r:1 | f f2:2 r:2 |", 4) with { Gain = -3, Reverb = 0.1, Seed = 88 },
    ])
    {
        Loop = false,
        Length = 4.9,
        RoomSize = 0.7,
    };
}
