/*
 * Tests the audio manager from its scene template: the start-up period in which ordinary events
 * are dropped, the choice of music, the stored music and effects settings, and the buttons that
 * use it. Most tests boot a game with chosen settings, run it to just before or just after the end
 * of start-up, and read the runtime's audio state, stored preferences and log. The manager is
 * reached through static members, so the game has to be booted first. Two tests run two games in
 * turn on one data folder to see what carries over.
 */
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Storage;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

public class AudioManagerTests
{
    /// <summary>
    /// Two seconds at 60 frames a second. Tests stop 10 frames short to look at the state before
    /// start-up ends, and go 2 frames past it to look at the state after.
    /// </summary>
    private const int StartupFrames = 120;

    /// <summary>The real audio manager template brought up by a game manager, after the stored settings are written.</summary>
    private static TestGame Boot(int? music = null, int? sfx = null, params string[] arguments)
    {
        // The settings are written once the game exists and before the scene is loaded, so the
        // manager and the toggles read them at their start. A null leaves the key unwritten, which
        // lets tests see the default.
        var game = new TestGame(ownDataDirectory: true, contentRoot: ServicesContent.Root, arguments: arguments);
        if (music is { } m)
        {
            Preferences.SetInt("Music", m);
        }
        if (sfx is { } s)
        {
            Preferences.SetInt("SFX", s);
        }
        Preferences.Save();
        Assert.NotNull(game.Runtime.Scenes.LoadScene("AudioGame"));
        game.BringUp();
        return game;
    }

    private static AudioToggle_ButtonUI Toggle(TestGame game, string name) =>
        game.Runtime.Scenes.Find(name)!.GetComponent<AudioToggle_ButtonUI>()!;

    [Fact]
    public void Unforced_events_are_dropped_until_two_seconds_after_start_and_the_music_then_starts_on_the_menu()
    {
        using var game = Boot();
        var audio = game.Runtime.Audio;

        AudioManager.SendAudioEvent(new AudioEvent("Play_Click"));
        Assert.False(audio.IsPlaying("Click"));
        Assert.False(AudioManager.GameInitialized);
        game.RunFrames(StartupFrames - 10);
        Assert.False(AudioManager.GameInitialized);
        Assert.False(audio.IsPlaying("Music_Menu"));

        // 110 + 12 = 122 frames, just past the end of start-up.
        game.RunFrames(12);
        Assert.True(AudioManager.GameInitialized);
        Assert.True(audio.IsPlaying("Music_Menu"));
        // The click sent at the beginning is still silent, so it was dropped and not queued for
        // later.
        Assert.False(audio.IsPlaying("Click"));
        Assert.Equal("Menu", audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(game.Runtime.LogBook.Contains("Switching To Music Menu"));

        AudioManager.SendAudioEvent(new AudioEvent("Play_Click"));
        Assert.True(audio.IsPlaying("Click", AudioManager.Instance!.GameObject));
    }

    [Fact]
    public void Start_tapped_before_start_up_ends_keeps_the_levels_music_and_a_later_start_up_picks_the_menus()
    {
        using var data = new TempFolder();
        // The first game is disposed at the end of this block, before the second one boots on the
        // same folder.
        using (var game = RealGame.Boot(data.Path))
        {
            RealGame.RunToMainMenu(game);
            // Guards the premise of the test: the menu must be reached while start-up is still
            // running, or the tap would come too late to matter.
            Assert.False(AudioManager.GameInitialized);
            MainMenuManager.Instance!.CALLBACK_BUTTON_START();
            var level = LevelManager.LevelToLoad!.LevelMusic!.State;

            Assert.True(game.RunUntil(() => AudioManager.GameInitialized, 300));
            // Gives work that follows the flag one more frame before the switch is read.
            game.RunFrames(1);
            Assert.Equal(level, game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
            Assert.True(game.Runtime.LogBook.Contains("Switching To Music " + level));
            Assert.True(RealGame.RunToLevelInPlay(game));
            // 180 frames are longer than the whole start-up, so a late change to the menu's music
            // would show here.
            game.RunFrames(180);
            Assert.Equal(level, game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
            Assert.False(game.Runtime.Audio.IsPlaying("Music_Menu"));
        }

        // Still on the menu when start-up ends: the menu's music.
        using var menu = RealGame.Boot(data.Path);
        RealGame.RunToMainMenu(menu);
        Assert.True(menu.RunUntil(() => AudioManager.GameInitialized, 300));
        menu.RunFrames(1);
        Assert.Equal("Menu", menu.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(menu.Runtime.Audio.IsPlaying("Music_Menu"));
    }

    [Fact]
    public void The_switch_states_and_test_event_the_manager_template_names_are_in_the_sound_bank()
    {
        // The four mute events and the music start are played by the tests below; these are only named.
        using var game = Boot();
        var manager = AudioManager.Instance!;

        // The pattern fails on null as well as on an invalid switch or one of another group, and
        // the switch's text is given as the failure message.
        Assert.All(new[] { manager.MenuMusicSwitch, manager.TutorialMusicSwitch, manager.FrozenMusicSwitch, manager.TestSwitch },
            s => Assert.True(s is { IsValid: true, Group: AudioManager.MUSIC_SWITCH_GROUP }, s?.ToString()));
        Assert.True(manager.TestEvent is { IsValid: true });
    }

    [Fact]
    public void A_forced_event_plays_during_start_up()
    {
        using var game = Boot();

        AudioManager.SendAudioEvent(new AudioEvent("Play_Click"), null, forcePlayWhenNonInit: true);

        Assert.True(game.Runtime.Audio.IsPlaying("Click"));
        // Forcing lets this one event through but does not end start-up.
        Assert.False(AudioManager.GameInitialized);
    }

    /// <summary>
    /// The rows cover all four combinations, so that each channel is seen to follow its own
    /// setting: a stored 0 mutes it and a 1 leaves it open.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    public void Settings_stored_off_are_muted_once_start_up_completes(int music, int sfx, bool musicMuted, bool sfxMuted)
    {
        using var game = Boot(music, sfx);
        var audio = game.Runtime.Audio;
        game.RunFrames(StartupFrames - 10);
        // Even a setting stored as off has no effect yet, as muting is applied only when start-up
        // completes.
        Assert.False(audio.IsBusMuted("Music"));
        Assert.False(audio.IsBusMuted("SFX"));

        game.RunFrames(12);

        Assert.Equal(musicMuted, audio.IsBusMuted("Music"));
        Assert.Equal(sfxMuted, audio.IsBusMuted("SFX"));
        // Compared with the expected value and not just asserted, so the row also checks that
        // nothing is logged for a channel left on.
        Assert.Equal(musicMuted, game.Runtime.LogBook.Contains("Music Off"));
        Assert.Equal(sfxMuted, game.Runtime.LogBook.Contains("SFX Off"));
        // The music still started: muting comes after the start event, it does not replace it.
        Assert.True(audio.IsPlaying("Music_Menu"));
    }

    [Fact]
    public void With_saves_wiped_both_settings_are_stored_on_before_they_are_read_and_the_toggles_show_them_on()
    {
        // Both settings begin as off, so the values of 1 found later can only come from the wipe.
        using var game = Boot(0, 0, "--headless", "--wipe-saves");
        string[] toggles = ["MusicToggle", "SfxToggle"];
        // From their start, before the wipe has run: what the wipe stores, not what it replaces.
        Assert.All(toggles, name => Assert.True(Toggle(game, name).IsOn, name));
        game.RunFrames(StartupFrames + 2);

        Assert.Equal(1, Preferences.GetInt("Music"));
        Assert.Equal(1, Preferences.GetInt("SFX"));
        Assert.False(game.Runtime.Audio.IsBusMuted("Music"));
        Assert.False(game.Runtime.Audio.IsBusMuted("SFX"));
        Assert.All(toggles, name =>
        {
            Assert.True(Toggle(game, name).IsOn, name);
            // The sprite is checked besides the flag, since the picture has to follow the setting
            // too.
            Assert.Equal("On", game.Runtime.Scenes.Find(name)!.GetComponent<Stagehand.UI.Image>()!.Sprite!.Name);
        });
    }

    [Fact]
    public void With_saves_wiped_a_toggle_switched_before_start_up_ends_shows_the_wiped_setting_afterwards()
    {
        using var game = Boot(1, 1, "--headless", "--wipe-saves");
        var music = Toggle(game, "MusicToggle");
        // Switches the setting off while start-up is running. The wipe then stores 1 over it, and
        // the toggle has to return to on instead of keeping what the player chose.
        music.ToggleState();
        Assert.False(music.IsOn);

        game.RunFrames(StartupFrames + 2);

        Assert.Equal(1, Preferences.GetInt("Music"));
        Assert.False(game.Runtime.Audio.IsBusMuted("Music"));
        Assert.True(music.IsOn);
    }

    [Fact]
    public void Missing_or_unknown_events_and_a_missing_manager_are_ignored_without_a_word()
    {
        using (var game = Boot())
        {
            game.RunFrames(StartupFrames + 2);
            // Counted after start-up, so that warnings from the boot itself do not matter; the
            // calls below must leave the number unchanged.
            int errors = game.Runtime.LogBook.Snapshot().Count(e => e.Level >= LogLevel.Warning);

            AudioManager.SendAudioEvent(null);
            AudioManager.SendAudioEvent(new AudioEvent("No_Such_Event"));
            AudioManager.SendAudioEvent(new AudioEvent(""), null, forcePlayWhenNonInit: true);
            AudioManager.SetAudioRTPC(new AudioParameter("No_Such_Parameter"), 3f);
            AudioManager.SetAudioRTPC(null, 3f);
            AudioManager.SetAudioSwitch(null, "Level");

            Assert.Equal(errors, game.Runtime.LogBook.Snapshot().Count(e => e.Level >= LogLevel.Warning));
        }

        // A game without a scene has no manager. The static calls must then do nothing, even with
        // a forced event: no voice plays and the music stays unmuted.
        using var bare = new TestGame(contentRoot: ServicesContent.Root);
        AudioManager.SendAudioEvent(new AudioEvent("Play_Click"), null, forcePlayWhenNonInit: true);
        AudioManager.StopAudio();
        AudioManager.SwitchMenuMusic();
        Assert.Equal(0, bare.Runtime.Audio.PlayingVoiceCount);
        Assert.False(bare.Runtime.Audio.IsBusMuted("Music"));
    }

    [Fact]
    public void Switches_and_parameters_default_to_the_managers_own_object()
    {
        using var game = Boot();
        var audio = game.Runtime.Audio;
        var manager = AudioManager.Instance!.GameObject;
        var other = new GameObject("Elsewhere");

        AudioManager.SetAudioRTPC(new AudioParameter("Music_Volume"), 30f);
        // The state passed as text wins over the one inside the switch: this asks for "Level"
        // through a switch that names "Menu", and "Level" is what the manager's object gets.
        AudioManager.SetAudioSwitch(new AudioSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Menu"), "Level");
        AudioManager.SetAudioSwitch(new AudioSwitch(AudioManager.MUSIC_SWITCH_GROUP, "Menu"), "Frozen", other);

        Assert.Equal(30f, audio.GetParameter("Music_Volume", manager));
        // Read without an object, the parameter is still 100: the 30 was set on the manager's
        // object alone.
        Assert.Equal(100f, audio.GetParameter("Music_Volume"));
        Assert.Equal("Level", audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP, manager));
        Assert.Equal("Frozen", audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP, other));
        // Neither of the two object values has changed the switch that is read without an object.
        Assert.Equal("Menu", audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));

        AudioManager.SetMusicSwitch("Level", null);
        AudioManager.SwitchMenuMusic();
        Assert.Equal("Menu", audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        // Of the two calls above only one logs a change of music, and the switch ends on "Menu".
        Assert.Equal(1, game.Runtime.LogBook.Snapshot().Count(e => e.Message.StartsWith("Switching To Music", StringComparison.Ordinal)));
    }

    [Fact]
    public void Toggling_the_music_twice_stores_off_then_on_and_mutes_then_unmutes_it()
    {
        using var game = Boot();
        game.RunFrames(StartupFrames + 2);
        var audio = game.Runtime.Audio;
        var toggle = Toggle(game, "MusicToggle");
        Assert.True(toggle.IsOn);

        toggle.ToggleState();
        // The default is the opposite of the expected value, here and after the second toggle, so
        // a key that was never written would fail the check.
        Assert.Equal(0, Preferences.GetInt("Music", 1));
        Assert.True(audio.IsBusMuted("Music"));
        // The other channel must stay untouched.
        Assert.False(audio.IsBusMuted("SFX"));
        Assert.Equal("Off", game.Runtime.Scenes.Find("MusicToggle")!.GetComponent<Stagehand.UI.Image>()!.Sprite!.Name);

        toggle.ToggleState();
        Assert.Equal(1, Preferences.GetInt("Music", 0));
        Assert.False(audio.IsBusMuted("Music"));
        Assert.Equal("On", game.Runtime.Scenes.Find("MusicToggle")!.GetComponent<Stagehand.UI.Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Toggles_show_the_stored_settings_at_start_and_a_second_session_keeps_what_was_toggled()
    {
        using var data = new TempFolder();
        // Closes the first session before the second one opens the same folder, so the second can
        // only know what was stored there.
        using (var first = new TestGame(dataDirectory: data.Path, contentRoot: ServicesContent.Root))
        {
            Preferences.SetInt("SFX", 0);
            Preferences.Save();
            first.Runtime.Scenes.LoadScene("AudioGame");
            first.BringUp();
            // No music setting was stored, so this shows that the default is on, while the effects
            // toggle shows its stored 0. Both are right before start-up has ended.
            Assert.True(Toggle(first, "MusicToggle").IsOn);
            Assert.False(Toggle(first, "SfxToggle").IsOn);
            first.RunFrames(StartupFrames + 2);
            // The test does not save after this, so the stored value has to reach the folder
            // through the game's own code.
            Toggle(first, "MusicToggle").ToggleState();
        }

        using var second = new TestGame("AudioGame", data.Path, contentRoot: ServicesContent.Root);
        second.BringUp();
        Assert.False(Toggle(second, "MusicToggle").IsOn);
        Assert.False(Toggle(second, "SfxToggle").IsOn);
        second.RunFrames(StartupFrames + 2);
        // The music is muted because of the toggle in the first session, the effects because of
        // the 0 stored at its beginning.
        Assert.True(second.Runtime.Audio.IsBusMuted("Music"));
        Assert.True(second.Runtime.Audio.IsBusMuted("SFX"));
    }

    [Fact]
    public void After_a_clip_only_the_channels_the_player_left_on_come_back()
    {
        using var game = Boot(music: 0);
        game.RunFrames(StartupFrames + 2);
        var audio = game.Runtime.Audio;

        // Mutes both channels whatever their settings, although only the music was stored as off.
        AudioManager.StopAudio();
        Assert.True(audio.IsBusMuted("Music"));
        Assert.True(audio.IsBusMuted("SFX"));

        AudioManager.PlayAudio();
        // The music stays muted because its setting is 0; only the effects, which have no stored
        // 0, are opened again.
        Assert.True(audio.IsBusMuted("Music"));
        Assert.False(audio.IsBusMuted("SFX"));
        Assert.False(Toggle(game, "MusicToggle").IsOn);
    }

    [Fact]
    public void The_event_button_plays_its_sound_through_the_manager()
    {
        using var game = Boot();
        var button = game.Runtime.Scenes.Find("ClickButton")!.GetComponent<AudioEvent_ButtonUI>()!;

        // The button sends an ordinary, unforced event, so start-up swallows it like any other.
        button.SendAudioEvent();
        Assert.False(game.Runtime.Audio.IsPlaying("Click"));

        game.RunFrames(StartupFrames + 2);
        button.SendAudioEvent();
        // The sound is played on the manager's object, not on the button's.
        Assert.True(game.Runtime.Audio.IsPlaying("Click", AudioManager.Instance!.GameObject));
    }
}
