/*
 * Runs the real content through a Runtime: the bank must offer the expected events and music
 * states, and its OGG files must decode into an audible mix. A last test builds a small content
 * root in a temporary directory with a corrupt OGG file, and expects validation to report it and
 * the bank to be absent.
 */
using Stagehand.Audio;
using Stagehand.Content;

namespace Stagehand.Tests.Audio;

/// <summary>The committed bank and its OGG files, read the way the game reads them.</summary>
public sealed class ContentBankTests
{
    [Fact]
    public void The_game_bank_loads_with_its_events_and_music_switch()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentStore.FindDefaultRoot() });
        var bank = runtime.Audio.Bank;
        Assert.NotNull(bank);
        foreach (var name in new[] { "Play_Click", "Play_Whoosh", "Play_Music", "Music_On", "Music_Off", "SFX_On", "SFX_Off" })
        {
            Assert.True(runtime.Audio.IsValidEvent(name), name);
        }
        Assert.True(runtime.Audio.IsValidSwitch("MUSIC_SWITCH", "Menu"));
        Assert.True(runtime.Audio.IsValidSwitch("MUSIC_SWITCH", "Level"));
        // Music streams and loops; a level's reward sting plays once, from its first note.
        foreach (var state in bank!.FindSwitchGroup("MUSIC_SWITCH")!.States)
        {
            bool sting = state.Name.EndsWith("_Reward", StringComparison.Ordinal);
            // A state whose name ends in _Reward must not loop and must fade in under half a
            // second; other states must both stream and loop. The state's name is passed as the
            // message, so a failure tells which one broke the rule.
            Assert.True(sting ? !state.Track.Loop && state.Crossfade < 0.5f : state.Track.Stream && state.Track.Loop, state.Name);
        }
        Assert.DoesNotContain(runtime.Content.ValidateAll(), e => e.File.StartsWith("Audio/", StringComparison.Ordinal));
    }

    [Fact]
    public void Vorbis_files_decode_and_stream_into_the_mix()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentStore.FindDefaultRoot() });
        var click = runtime.Content.Load<AudioClip>("Audio/Sfx/ButtonClick");
        Assert.NotNull(click);
        Assert.Equal(48_000, click!.SampleRate);
        Assert.InRange(click.LengthSeconds, 0.05, 0.2);

        Assert.True(runtime.Audio.PostEvent("Play_Click"));
        // A tenth of a second of stereo at 48,000 Hz: 4800 frames, 9600 floats.
        var mix = new float[48_000 / 10 * 2];
        runtime.Audio.Render(mix);
        // Samples swing both ways around zero, so the peak is taken over absolute values.
        Assert.True(mix.Max(Math.Abs) > 0.05f);

        // The music is read from its file while it plays.
        Assert.True(runtime.Audio.PostEvent("Play_Music"));
        // The click lasts at most 0.2 s and 0.1 s of it is already rendered, so its tail fits in
        // the first of these two renders. The peak checked after the second one therefore comes
        // from the music.
        runtime.Audio.Render(mix);
        runtime.Audio.Render(mix);
        Assert.True(mix.Max(Math.Abs) > 0.01f);
        Assert.True(runtime.Audio.IsPlaying("Music_Menu"));
    }

    [Fact]
    public void A_damaged_sound_file_is_a_content_error_naming_it()
    {
        var root = Directory.CreateTempSubdirectory("stagehand-badogg-").FullName;
        File.WriteAllText(Path.Combine(root, "project.json"), "{}");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        // The file opens with the Ogg page marker and continues with 200 zero bytes, so it looks
        // like Ogg at the start but holds no Vorbis stream.
        File.WriteAllBytes(Path.Combine(root, "Audio", "Broken.ogg"), [.. "OggS"u8, .. new byte[200]]);
        File.WriteAllText(Path.Combine(root, "Audio", "SoundBank.json"), """{"sounds": [{"name": "B", "file": "Audio/Broken"}]}""");
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = root });
        var errors = runtime.Content.ValidateAll();
        Assert.Contains(errors, e => e.File == "Audio/Broken.ogg" && e.Message.Contains("OGG Vorbis", StringComparison.Ordinal));
        // The one bad file gives two errors: one against the OGG file itself, and one against the
        // bank entry that refers to it, found by its JSON path.
        Assert.Contains(errors, e => e.File == "Audio/SoundBank.json" && e.JsonPath == "$.sounds[0].file");
        Assert.Null(runtime.Audio.Bank);
        Directory.Delete(root, true);
    }
}
