/*
 * Ties each output name to a deferred recipe, so the list can be read without rendering any audio.
 * Three private helpers build the entries: themes and stings start from a score that ScoreRenderer
 * turns into a buffer, while effects hand over a function that already returns one. The list is
 * built once, when the class is initialised, and that step also builds each theme's score to learn
 * its length. Audio is made only when an entry's Render is called.
 */
using SoundGen.Dsp;
using SoundGen.Scores;

namespace SoundGen.Sounds;

/// <summary>Every file the generator writes under the content's audio folder, and nothing else.</summary>
internal static class SoundList
{
    /// <summary>
    /// Names must stay unique, because FileName comes straight from them and two equal names would
    /// share one path. The `with` on the fire and ice entries copies the record and changes
    /// Transients alone, so name, trim and renderer carry over.
    /// </summary>
    public static IReadOnlyList<SoundFile> All { get; } =
    [
        Theme("Music/Menu", "the menu theme: music box and accordion, a gentle waltz", MenuTheme.Score),
        Theme("Music/Brimble", "The Brimble's theme: accordion, plucked strings, brushes; warm and playful", BrimbleTheme.Score),
        Theme("Music/Dunmarrow", "Dunmarrow's theme: glass bells, slow pads, wind and a warm melodic line", DunmarrowTheme.Score),
        Sting("Rehearsal", "the music box climbs the menu's opening figure, the accordion answers", Stings.Rehearsal),
        Sting("BeforeTheShow", "two knocks on the boards, an accordion run to a strummed ta-da", Stings.BeforeTheShow),
        Sting("LanternLane", "strings pick up a D major chord, a chime glows over a warm pad", Stings.LanternLane),
        Sting("IceboundSteps", "glass bells step down an E minor chord and leap back up", Stings.IceboundSteps),
        Sting("FrozenLake", "a shimmer of bells, the warm line turning A minor to A major", Stings.FrozenLake),
        Sting("FrozenHat", "timpani and cymbal into the menu's figure played by the whole band", Stings.FrozenHat),
        Effect("Tap", "a tap on a scene object", PaperAndWood.Tap, trim: -3),
        Effect("Pickup", "an item flies into the bar", PaperAndWood.Pickup),
        Effect("Refuse", "a target refuses an item: a soft wooden nope", PaperAndWood.Refuse),
        Effect("Accept", "a target accepts an item: a paper snap and a bright chime", PaperAndWood.Accept),
        Effect("PaperFlip", "a paper sheet turns", PaperAndWood.PaperFlip),
        Effect("DayNight", "the scene turns to night or day: a whoosh with a soft chime", AirAndLight.DayNight),
        Effect("Teleport", "moving to another place", AirAndLight.Teleport),
        Effect("Locked", "a locked card shakes", PaperAndWood.Locked),
        Effect("PageMove", "the menu strip pages", PaperAndWood.PageMove, trim: -3),
        Effect("PageBlocked", "the menu strip cannot page", PaperAndWood.PageBlocked, trim: -3),
        Effect("ButtonClick", "a menu button", PaperAndWood.ButtonClick, trim: -4),
        Effect("Shake", "a prop shakes", PaperAndWood.Shake),
        Effect("Lantern", "a lantern lit", AirAndLight.Lantern),
        Effect("Fire", "a fire weakens", FireAndIce.Fire) with { Transients = true },
        Effect("FireOut", "a fire goes out", FireAndIce.FireOut) with { Transients = true },
        Effect("IceCrack", "ice breaks", FireAndIce.IceCrack) with { Transients = true },
        Effect("Lion", "a paper lion's soft roar", Voices.Lion),
        Effect("Door", "a wooden door opens", PaperAndWood.Door),
        Effect("PuppetReact", "a puppet's squeak of surprise", Voices.PuppetReact, trim: -2),
        Effect("Whoosh", "the screen transition", AirAndLight.Whoosh, trim: -2),
    ];

    /// <summary>
    /// The score is built inside the lambda, so each Render call starts from a new one. LoopFrames
    /// stays null, as a sting plays once and has no loop length to match.
    /// </summary>
    private static SoundFile Sting(string level, string description, Func<Score> score) =>
        new("Stings/" + level, SoundKind.Sting, description, () => ScoreRenderer.Render(score()));

    /// <summary>
    /// The default trim of 0 keeps the sound at its kind's target; -3 dB brings it to about 0.71 of
    /// that amplitude.
    /// </summary>
    private static SoundFile Effect(string name, string description, Func<StereoBuffer> render, double trim = 0) =>
        new("Sfx/" + name, SoundKind.Effect, description, render) { Trim = trim };

    /// <summary>
    /// Unlike the other two helpers, this adds no folder, so the name must already include
    /// "Music/".
    /// </summary>
    private static SoundFile Theme(string name, string description, Func<Score> score) =>
        new(name, SoundKind.Music, description, () => ScoreRenderer.Render(score()))
        {
            // Runs at once, not on Render, which calls the score function again; both calls must
            // give the same length or the rendered loop won't match this count.
            LoopFrames = SoundFormat.Frames(score().Seconds),
        };
}
