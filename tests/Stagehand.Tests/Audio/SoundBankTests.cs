/*
 * Covers the rules for names and for parsing in sound banks. Lookups go through AudioFixture with
 * the bank shared from AudioMixTests, and unknown names must be refused with a log entry. Parsing
 * calls SoundBank.Parse directly with small JSON texts and an in-memory clip lookup, and expects
 * no bank plus an error at the right JSON path. The last test starts a Runtime whose content has
 * no bank.
 */
using Stagehand.Audio;
using Stagehand.Content;

namespace Stagehand.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// Names match by exact case, so "play_beep" fails where "Play_Beep" passes; empty and null
    /// names are simply invalid and must not throw.
    /// </summary>
    [Theory]
    [InlineData("Play_Beep", true)]
    [InlineData("Music_Off", true)]
    [InlineData("play_beep", false)]
    [InlineData("Nope", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Event_names_are_valid_only_when_the_bank_has_them(string? name, bool valid)
    {
        using var f = new AudioFixture(AudioMixTests.Bank);
        Assert.Equal(valid, f.Audio.IsValidEvent(name));
        // AudioEvent is given only a name, so its answer depends on the fixture made above being
        // live. Null is turned into an empty string first, and both must give the same result.
        Assert.Equal(valid, new AudioEvent(name ?? "").IsValid);
    }

    [Fact]
    public void Unknown_names_are_refused_and_logged_once_each()
    {
        using var f = new AudioFixture(AudioMixTests.Bank);
        Assert.False(f.Audio.PostEvent("Nope"));
        // Posting the same unknown name again must be refused again but add no second entry; the
        // Single checks below fail on two matches as well as on none.
        Assert.False(f.Audio.PostEvent("Nope"));
        Assert.False(f.Audio.SetSwitch("MUSIC_SWITCH", "Nope"));
        Assert.False(f.Audio.SetSwitch("NO_GROUP", "A"));
        Assert.False(f.Audio.SetParameter("Nope", 1f));
        // The parameter exists here and the value is at fault: NaN is refused, and the last assert
        // shows that SfxVolume still reads 100.
        Assert.False(f.Audio.SetParameter("SfxVolume", float.NaN));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
        var log = f.Runtime.LogBook.Snapshot();
        Assert.Single(log, e => e.Message.Contains("Unknown audio event 'Nope'", StringComparison.Ordinal));
        Assert.Single(log, e => e.Message.Contains("has no state 'Nope'", StringComparison.Ordinal));
        Assert.Single(log, e => e.Message.Contains("Unknown switch group 'NO_GROUP'", StringComparison.Ordinal));
        Assert.Single(log, e => e.Message.Contains("Unknown audio parameter 'Nope'", StringComparison.Ordinal));
        Assert.Equal(100f, f.Audio.GetParameter("SfxVolume"));
    }

    /// <summary>
    /// Each row holds a bank's JSON, the path where the error must be reported, and a fragment of
    /// its message. "left" and "right" are the clip names the test can resolve, so rows that use
    /// them fail for another reason, while "missing" fails on the file itself. A path points as
    /// deep as the fault allows: a wrong value gives its own key, as in $.sounds[0].volume, but a
    /// "stop" action lacking its target gives the whole action, $.events[0].actions[0]. In the bus
    /// loop X feeds Y and Y feeds X, and the error is expected at X's parent.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBanks => new()
    {
        { """{"bogus": 1}""", "$.bogus", "unknown key" },
        { """{"sounds": [{"name": "A", "file": "left", "bus": "Nope"}]}""", "$.sounds[0].bus", "no bus named 'Nope'" },
        { """{"sounds": [{"name": "A", "file": "missing"}]}""", "$.sounds[0].file", "no sound file 'missing'" },
        { """{"sounds": [{"name": "A", "file": "left", "volume": "loud"}]}""", "$.sounds[0].volume", "expected a number" },
        { """{"sounds": [{"name": "A", "file": "left"}, {"name": "A", "file": "right"}]}""", "$.sounds[1].name", "already defined" },
        { """{"buses": [{"name": "X", "parent": "Y"}, {"name": "Y", "parent": "X"}]}""", "$.buses[0].parent", "feeds itself" },
        { """{"events": [{"name": "E", "actions": [{"action": "play", "sound": "Nope"}]}]}""", "$.events[0].actions[0].sound", "no sound named 'Nope'" },
        { """{"events": [{"name": "E", "actions": [{"action": "explode"}]}]}""", "$.events[0].actions[0].action", "unknown action 'explode'" },
        { """{"events": [{"name": "E", "actions": [{"action": "stop"}]}]}""", "$.events[0].actions[0]", "exactly one of \"sound\" or \"bus\"" },
        { """{"events": [{"name": "E", "actions": [{"action": "setSwitch", "group": "G", "state": "Z"}]}], "sounds": [{"name": "A", "file": "left"}], "switchGroups": [{"name": "G", "states": {"S": "A"}}]}""", "$.events[0].actions[0].state", "has no state 'Z'" },
        { """{"sounds": [{"name": "A", "file": "left"}], "switchGroups": [{"name": "G", "default": "Q", "states": {"S": "A"}}]}""", "$.switchGroups[0].default", "no state named 'Q'" },
        { """{"switchGroups": [{"name": "G", "states": {"S": "Nope"}}]}""", "$.switchGroups[0].states.S", "no sound named 'Nope'" },
        { """{"sounds": [{"name": "A", "file": "left"}], "switchGroups": [{"name": "G", "states": {"S": {"sound": "A", "fade": 1}}}]}""", "$.switchGroups[0].states.S.fade", "unknown" },
        { """{"switchGroups": [{"name": "G", "states": {"S": {"sound": "Nope", "crossfade": 0.2}}}]}""", "$.switchGroups[0].states.S.sound", "no sound named 'Nope'" },
        { """{"sounds": [{"name": "A", "file": "left"}], "switchGroups": [{"name": "G", "states": {"S": 3}}]}""", "$.switchGroups[0].states.S", "expected the name of a sound" },
        { """{"parameters": [{"name": "P", "volume": {"bus": "Master"}, "pitch": {"bus": "Master"}}]}""", "$.parameters[0]", "exactly one of" },
        { """{"parameters": [{"name": "P", "min": 1, "max": 0, "volume": {"bus": "Master"}}]}""", "$.parameters[0].max", "greater than min" },
        { """{"parameters": [{"name": "P", "volume": {}}]}""", "$.parameters[0].volume", "exactly one of \"bus\" or \"sound\"" },
        { """[1, 2]""", "$", "a sound bank is an object" },
        { """{"sounds": [3]}""", "$.sounds[0]", "expected an object" },
        { """{"sounds": [{"name": " ", "file": "left"}]}""", "$.sounds[0].name", "expected a non-empty string" },
        { """{"sounds": [{"name": "A", "file": "left", "volume": 5}]}""", "$.sounds[0].volume", "5 is above 4" },
        { """{"sounds": [{"name": "A", "file": "left", "loop": "yes"}]}""", "$.sounds[0].loop", "expected true or false" },
    };

    [Theory]
    [MemberData(nameof(BrokenBanks))]
    public void A_bank_with_an_error_is_refused_naming_the_json_path(string json, string path, string message)
    {
        // The clips for the parse come from the dictionary below, not from this content root.
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        var clips = new Dictionary<string, AudioClip>
        {
            ["left"] = AudioFixture.Constant("left", 1f, 0f, 0.01),
            ["right"] = AudioFixture.Constant("right", 0f, 1f, 0.01),
        };
        var errors = new List<ContentError>();
        // GetValueOrDefault returns null for a name not in the dictionary, which is how the parser
        // learns that a sound file does not exist.
        var bank = SoundBank.Parse(json, "Bank.json", n => clips.GetValueOrDefault(n), errors);
        // One error is enough to refuse the whole bank; no partly filled bank comes back.
        Assert.Null(bank);
        // Other errors may be listed too. For the row with volume 5, one of them must have the
        // path $.sounds[0].volume and contain "5 is above 4".
        Assert.Contains(errors, e => e.JsonPath == path && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_runtime_without_a_bank_refuses_every_event_and_says_why()
    {
        var root = Directory.CreateTempSubdirectory("stagehand-nobank-").FullName;
        // The root gets a project file and nothing else, so the Runtime starts normally but finds
        // no bank to load.
        File.WriteAllText(Path.Combine(root, "project.json"), "{}");
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = root });
        Assert.Null(runtime.Audio.Bank);
        Assert.False(runtime.Audio.IsValidEvent("Play_Click"));
        Assert.False(runtime.Audio.PostEvent("Play_Click"));
        // The refusal must be explained by the absent bank, so that it can be told apart from a
        // misspelt event name.
        Assert.True(runtime.LogBook.Contains("no sound bank is loaded"));
        Directory.Delete(root, true);
    }
}
