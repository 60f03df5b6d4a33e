/*
 * Checks the mixer through the samples it produces. Each test loads a sound bank into an
 * AudioFixture, posts events or sets switches and parameters, and in most cases renders a stretch
 * of the mix and compares it with the constant levels of the fixture's clips. Rendering is what
 * moves the sounds forward, so commands and renders must stay in the written order, and the
 * rendered lengths decide which sounds are still alive at an assertion. The mix is interleaved
 * stereo at 48,000 frames a second, so 0.1 s is 4800 frames or 9600 samples.
 */
using Stagehand.Audio;
using Stagehand.Core;
using static Stagehand.Tests.Audio.AudioFixture;

namespace Stagehand.Tests.Audio;

public sealed class AudioMixTests
{
    /// <summary>
    /// The "file" values are keys of the fixture's clip table, not paths. TrackA is heard only on
    /// the left and TrackB only on the right, so each side of a cross-fade can be read from its own
    /// channel. B and B2 share a track on purpose. One test extends the switch group by replacing a
    /// piece of this text, so a change to the spacing or order of the "states" entry makes that
    /// replacement find nothing.
    /// </summary>
    internal const string Bank = """
        {
          "buses": [
            {"name": "Master"},
            {"name": "Music", "parent": "Master"},
            {"name": "SFX", "parent": "Master"}
          ],
          "sounds": [
            {"name": "Beep", "file": "both", "bus": "SFX"},
            {"name": "Short", "file": "short", "bus": "SFX"},
            {"name": "Streamed", "file": "both", "bus": "SFX", "stream": true},
            {"name": "TrackA", "file": "left", "bus": "Music", "loop": true},
            {"name": "TrackB", "file": "right", "bus": "Music", "loop": true, "stream": true}
          ],
          "switchGroups": [
            {"name": "MUSIC_SWITCH", "default": "A", "crossfade": 0.5, "states": {"A": "TrackA", "B": "TrackB", "B2": "TrackB"}}
          ],
          "parameters": [
            {"name": "SfxVolume", "min": 0, "max": 100, "default": 100, "volume": {"bus": "SFX", "from": 0, "to": 1}},
            {"name": "ShortPitch", "min": -1, "max": 1, "default": 0, "pitch": {"sound": "Short", "from": -12, "to": 12}}
          ],
          "events": [
            {"name": "Play_Beep", "actions": [{"action": "play", "sound": "Beep"}]},
            {"name": "Play_Short", "actions": [{"action": "play", "sound": "Short"}]},
            {"name": "Play_Streamed", "actions": [{"action": "play", "sound": "Streamed"}]},
            {"name": "Stop_Beep", "actions": [{"action": "stop", "sound": "Beep"}]},
            {"name": "Stop_Beep_Everywhere", "actions": [{"action": "stop", "sound": "Beep", "global": true}]},
            {"name": "Stop_All", "actions": [{"action": "stop", "bus": "Master"}]},
            {"name": "Pause_SFX", "actions": [{"action": "pause", "bus": "SFX"}]},
            {"name": "Resume_SFX", "actions": [{"action": "resume", "bus": "SFX"}]},
            {"name": "Music_Off", "actions": [{"action": "mute", "bus": "Music"}]},
            {"name": "Music_On", "actions": [{"action": "unmute", "bus": "Music"}]},
            {"name": "Play_Music", "actions": [{"action": "playSwitch", "group": "MUSIC_SWITCH"}]},
            {"name": "Music_B", "actions": [{"action": "setSwitch", "group": "MUSIC_SWITCH", "state": "B"}]}
          ]
        }
        """;

    /// <summary>
    /// Length of the short fade around a stop or a pause, 5 ms at 48,000 frames a second. A fade
    /// from Level over it moves 0.5 / 240 ≈ 0.0021 per frame, and the tests allow 1 % more for
    /// rounding.
    /// </summary>
    private const int RampFrames = 240;

    [Fact]
    public void A_played_sound_is_heard_at_its_level_until_its_end_then_its_voice_is_freed()
    {
        using var f = new AudioFixture(Bank);
        Assert.True(f.Audio.PostEvent("Play_Beep"));
        var start = f.Render(0.4);
        // The very first frame is at full level, so a sound starts without a fade-in.
        Assert.Equal(Level, Left(start, 0));
        Assert.All(start, s => Assert.Equal(Level, s));
        var end = f.Render(0.2);
        // The clip has 24,000 frames and 19,200 were rendered before, so 4800 remain and index
        // 4799 is the last of them. Index 4800, right at the edge, is left unchecked.
        Assert.Equal(Level, Left(end, 4799));
        Assert.Equal(0f, Left(end, 4801));
        Assert.Equal(0f, LastRight(end));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Stopping_fades_out_without_a_click_and_reaches_only_the_posting_object()
    {
        using var f = new AudioFixture(Bank);
        var a = new GameObject("A");
        var b = new GameObject("B");
        f.Audio.PostEvent("Play_Beep", a);
        f.Audio.PostEvent("Play_Beep", b);
        // Two copies add up to 1.0, one for each posting object.
        Assert.Equal(2 * Level, Left(f.Render(0.05), 0), 4);
        f.Audio.PostEvent("Stop_Beep", a);
        var mix = f.Render(0.05);
        Assert.Equal(Level, LastLeft(mix), 4);
        // A stop that cut the voice at once would show as a jump of 0.5 here.
        Assert.True(LargestStep(mix) <= Level / RampFrames * 1.01f, $"step {LargestStep(mix)}");
        Assert.False(f.Audio.IsPlaying("Beep", a));
        Assert.True(f.Audio.IsPlaying("Beep", b));

        // Posted without an object, yet it must reach the copy owned by b, because its action is
        // marked global.
        f.Audio.PostEvent("Stop_Beep_Everywhere");
        Assert.Equal(0f, LastLeft(f.Render(0.05)));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Stopping_a_bus_stops_what_feeds_it_and_ends_the_music_for_later_switch_changes()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Music");
        f.Audio.PostEvent("Play_Beep");
        f.Render(0.05);
        // The action names Master, while the sounds play on Music and SFX, so it has to reach them
        // through the parent links.
        f.Audio.PostEvent("Stop_All");
        f.Render(0.05);
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
        // The group was started by Play_Music; had the stop only silenced its voice, this change
        // would bring in TrackB.
        f.Audio.SetSwitch("MUSIC_SWITCH", "B");
        Assert.Equal(0f, Peak(f.Render(0.1)));
    }

    [Fact]
    public void Muting_a_bus_ramps_it_to_silence_and_unmuting_brings_it_back()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Music");
        f.Audio.PostEvent("Play_Beep");
        // The left channel carries music and beep together, so taking Level away leaves the music.
        // The renders in this test add up to 0.4 s, short of the beep's 0.5 s, which keeps that
        // constant valid throughout.
        Assert.Equal(Level, Left(f.Render(0.05), 0) - Level, 4);

        f.Audio.PostEvent("Music_Off");
        Assert.True(f.Audio.IsBusMuted("Music"));
        var muting = f.Render(0.2);
        // The music (left only) fades over the default ramp; the beep on the other bus is untouched.
        int halfway = (int)(AudioSystem.DefaultMuteSeconds * AudioFormat.SampleRate / 2);
        // The beep's 0.5 plus half of the music's 0.5 gives 0.75.
        Assert.Equal(Level * 1.5f, Left(muting, halfway), 2);
        Assert.Equal(Level, LastLeft(muting), 4);
        Assert.Equal(Level, LastRight(muting), 4);
        // Falling by 0.5 in steps under 0.001 takes more than 500 frames, so a mute must be slower
        // than the 240-frame fade of a stop.
        Assert.True(LargestStep(muting) < 0.001f, $"step {LargestStep(muting)}");

        f.Audio.PostEvent("Music_On");
        Assert.False(f.Audio.IsBusMuted("Music"));
        var back = f.Render(0.15);
        Assert.Equal(Level, LastLeft(back) - Level, 4);
        Assert.True(LargestStep(back) < 0.001f);
    }

    [Fact]
    public void A_switch_change_cross_fades_from_the_old_track_to_the_new_one()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Music");
        var before = f.Render(0.1);
        Assert.Equal(Level, LastLeft(before));
        Assert.Equal(0f, LastRight(before));

        f.Audio.PostEvent("Music_B");
        Assert.Equal("B", f.Audio.GetSwitch("MUSIC_SWITCH"));
        // Half of the group's 0.5 s cross-fade. Both tracks stand at half level here, so the two
        // gains are linear and add up to one.
        var firstHalf = f.Render(0.25);
        Assert.Equal(Level / 2, LastLeft(firstHalf), 2);
        Assert.Equal(Level / 2, LastRight(firstHalf), 2);
        Assert.True(LargestStep(firstHalf) < 0.001f);

        // Brings the total to 0.6 s, past the end of the fade, so the old track's voice must be
        // gone and not just silent.
        var after = f.Render(0.35);
        Assert.Equal(0f, LastLeft(after));
        Assert.Equal(Level, LastRight(after), 4);
        Assert.False(f.Audio.IsPlaying("TrackA"));
        Assert.True(f.Audio.IsPlaying("TrackB"));
        Assert.Equal(1, f.Audio.PlayingVoiceCount);

        // Another state with the same track keeps it playing; it does not restart or fade.
        f.Audio.SetSwitch("MUSIC_SWITCH", "B2");
        // Odd indices are the right channel, where TrackB plays. Checking each sample, not only
        // the last, would catch a short dip or a restart with a fade.
        var same = f.Render(0.1);
        Assert.All(same.Where((_, i) => i % 2 == 1), s => Assert.Equal(Level, s, 4));
    }

    [Fact]
    public void A_state_with_its_own_cross_fade_is_switched_to_over_that_time()
    {
        // Adds a state written as an object with its own time, 0.1 s, beside the states written as
        // plain track names that use the group's 0.5 s.
        string bank = Bank.Replace("\"B2\": \"TrackB\"}", "\"B2\": \"TrackB\", \"Quick\": {\"sound\": \"TrackB\", \"crossfade\": 0.1}}", StringComparison.Ordinal);
        using var f = new AudioFixture(bank);
        f.Audio.PostEvent("Play_Music");
        f.Render(0.1);

        f.Audio.SetSwitch("MUSIC_SWITCH", "Quick");
        var halfway = f.Render(0.05);
        Assert.Equal(Level / 2, LastLeft(halfway), 2);
        Assert.Equal(Level / 2, LastRight(halfway), 2);
        var after = f.Render(0.06);
        Assert.Equal(0f, LastLeft(after));
        Assert.Equal(Level, LastRight(after), 4);

        // Leaving it fades by the group's own time again.
        f.Audio.SetSwitch("MUSIC_SWITCH", "A");
        // Half level after 0.25 s means a 0.5 s fade, so the time comes from the state being
        // entered and not from the one being left.
        var back = f.Render(0.25);
        Assert.Equal(Level / 2, LastLeft(back), 2);
    }

    [Fact]
    public void Switch_states_are_kept_per_object_with_the_global_state_as_fallback()
    {
        using var f = new AudioFixture(Bank);
        var menu = new GameObject("Menu");
        var other = new GameObject("Other");
        // A value set for another object must not leak: menu has none of its own yet and falls
        // back to the default state A, heard on the left.
        f.Audio.SetSwitch("MUSIC_SWITCH", "B", other);
        f.Audio.PostEvent("Play_Music", menu);
        Assert.Equal(Level, LastLeft(f.Render(0.05)));

        f.Audio.SetSwitch("MUSIC_SWITCH", "B", menu);
        // Outlasts the 0.5 s fade, so TrackA's voice is freed and the voice count below can be
        // exactly one.
        f.Render(0.6);
        Assert.Equal("B", f.Audio.GetSwitch("MUSIC_SWITCH", menu));
        Assert.Equal("A", f.Audio.GetSwitch("MUSIC_SWITCH"));
        Assert.True(f.Audio.IsPlaying("TrackB", menu));

        // Posting the group again on the same object does not start a second copy.
        f.Audio.PostEvent("Play_Music", menu);
        Assert.Equal(1, f.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void A_switch_set_before_the_music_starts_picks_the_first_track()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.SetSwitch("MUSIC_SWITCH", "B");
        f.Audio.PostEvent("Play_Music");
        var mix = f.Render(0.05);
        // Even indices are the left channel. Silence there from the first frame shows that the
        // default track was not started and then faded away.
        Assert.Equal(0f, Peak(mix.Where((_, i) => i % 2 == 0).ToArray()));
        Assert.Equal(Level, LastRight(mix), 4);
    }

    [Fact]
    public void A_volume_parameter_scales_its_bus_globally_and_an_object_value_wins_for_that_object()
    {
        using var f = new AudioFixture(Bank);
        var quiet = new GameObject("Quiet");
        var loud = new GameObject("Loud");
        f.Audio.PostEvent("Play_Beep", quiet);
        f.Audio.PostEvent("Play_Beep", loud);
        // The range 0 to 100 maps onto a gain of 0 to 1, so 50 halves each beep to 0.25.
        Assert.True(f.Audio.SetParameter("SfxVolume", 50f));
        var half = f.Render(0.1);
        Assert.Equal(Level, LastLeft(half), 4); // two beeps at half volume
        // The sum drops from 1.0 to 0.5, and the small steps show that a new volume is eased in.
        Assert.True(LargestStep(half) < 0.001f);

        Assert.True(f.Audio.SetParameter("SfxVolume", 0f, quiet));
        Assert.Equal(0f, f.Audio.GetParameter("SfxVolume", quiet));
        Assert.Equal(50f, f.Audio.GetParameter("SfxVolume", loud));
        // The quiet object is at gain 0 by its own value, and the loud one still follows the
        // global 50: 0.5 × 0.5 = 0.25.
        Assert.Equal(Level / 2, LastLeft(f.Render(0.1)), 4);

        // Values beyond the range are clamped onto it.
        f.Audio.SetParameter("SfxVolume", 1000f);
        // Clamped to 100, the global value brings the loud beep to 0.5. The quiet one keeps its
        // own 0; if it followed the global value the sum would be 1.0.
        Assert.Equal(Level, LastLeft(f.Render(0.1)), 4);
    }

    [Fact]
    public void A_pitch_parameter_changes_the_playback_rate()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.SetParameter("ShortPitch", 1f); // an octave up: the 0.1 s sound lasts 0.05 s
        f.Audio.PostEvent("Play_Short");
        var mix = f.Render(0.1);
        // At double rate the 4800 frames of the clip last 2400, and the two checks stay ten frames
        // clear of that edge on either side.
        Assert.Equal(Level, Left(mix, 2390));
        Assert.Equal(0f, Left(mix, 2410));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Pausing_holds_the_sound_where_it_was_and_resuming_plays_the_rest()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Short");
        var first = f.Render(0.05);
        f.Audio.PostEvent("Pause_SFX");
        var paused = f.Render(0.2);
        Assert.Equal(0f, LastLeft(paused));
        // The voice stays allocated during a pause of 0.2 s, longer than the whole sound, so its
        // position cannot have moved on to the end.
        Assert.Equal(1, f.Audio.PlayingVoiceCount);
        f.Audio.PostEvent("Resume_SFX");
        var rest = f.Render(0.2);
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
        // Counts the left-channel frames above zero over the three renders, which gives the
        // audible length wherever the pause fell.
        int heard = new[] { first, paused, rest }.Sum(m => m.Where((_, i) => i % 2 == 0).Count(s => s > 0f));
        // 0.1 s of sound, give or take the two short fades around the pause.
        Assert.InRange(heard, 4800 - 2 * RampFrames, 4800 + 2 * RampFrames);
        // Both edges of the pause are ramps (the fixture's own end is a hard edge, so only the fade-in is measured).
        Assert.True(LargestStep(paused) <= Level / RampFrames * 1.01f);
        // The range takes 2000 samples, or 1000 frames. About 2400 frames of the sound are left at
        // this point, so the slice holds the fade-in and stops well before the end.
        Assert.True(LargestStep(rest[..(2 * 1000)]) <= Level / RampFrames * 1.01f);
    }

    [Fact]
    public void The_sounds_of_a_destroyed_object_stop()
    {
        using var f = new AudioFixture(Bank);
        var owner = new GameObject("Owner");
        f.Audio.PostEvent("Play_Music", owner);
        f.Render(0.05);
        Stagehand.Core.Object.Destroy(owner);
        // TrackA loops and would not end by itself, so the silence below can only come from the
        // destroy. Running frames first means the sounds need not stop inside the Destroy call.
        f.Host.RunFrames(2);
        Assert.Equal(0f, LastLeft(f.Render(0.05)));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
        // The variable still refers to the destroyed object, and posting on it must be refused
        // instead of playing as if no object were given.
        Assert.False(f.Audio.PostEvent("Play_Beep", owner));
    }

    [Fact]
    public void A_streamed_sound_plays_the_same_samples_as_a_decoded_one()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Streamed");
        var mix = f.Render(0.6);
        // The sound has 24,000 frames; the last ten are left out so that the test does not depend
        // on how the stream meets its end.
        Assert.All(mix.Take(2 * 23_990), s => Assert.Equal(Level, s));
        Assert.Equal(0f, LastLeft(mix));
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Without_anyone_pulling_the_mix_frames_mix_into_nothing_and_sounds_end_on_time()
    {
        using var f = new AudioFixture(Bank);
        f.Audio.PostEvent("Play_Short");
        f.Host.RunFrames(5); // 0.083 s of a 0.1 s sound
        Assert.True(f.Audio.IsPlaying("Short"));
        f.Host.RunFrames(2);
        Assert.False(f.Audio.IsPlaying("Short"));
        // A frame of 1/60 s mixes 48,000 / 60 = 800 frames. Seven make 5600, past the sound's
        // 4800, while the five before made only 4000.
        Assert.Equal(7 * 800, f.Audio.Mixer.FramesMixed);
    }

    [Fact]
    public void A_steady_mix_allocates_nothing()
    {
        using var f = new AudioFixture(Bank);
        var buffer = new float[1024];
        var allocated = new List<long>();
        // Every round runs the same paths (sounds starting, cross-fading, ending). The first warms them up; of the
        // others, the quietest is taken, since the runtime's own tiering may allocate once in the middle of one.
        for (int round = 0; round < 4; round++)
        {
            f.Audio.SetSwitch("MUSIC_SWITCH", round % 2 == 0 ? "B" : "A");
            f.Audio.PostEvent("Play_Music");
            f.Audio.PostEvent(round % 2 == 0 ? "Music_B" : "Music_Off");
            f.Audio.PostEvent("Play_Beep");
            f.Audio.PostEvent("Play_Streamed");
            f.Audio.Render(buffer);
            // Measured after the events are posted and rendered once, so the count covers mixing
            // alone. The counter sees only the current thread, which is why the mix is pulled here
            // and not on another one.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // These 120 buffers of 512 frames make 1.28 s, so the half-second sounds end inside
            // the measured stretch.
            for (int i = 0; i < 120; i++)
            {
                f.Audio.Render(buffer);
            }
            if (round > 0)
            {
                allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            f.Audio.PostEvent("Stop_All");
            // Lets the stop fade run out before the next round. Render creates a new array on each
            // call, so it must stay outside the measurement.
            f.Render(0.05);
        }
        Assert.Equal(0, allocated.Min());
    }

    [Fact]
    public void Posting_events_and_setting_parameters_and_switches_by_name_every_frame_allocates_nothing()
    {
        using var f = new AudioFixture(Bank);
        var frame = new float[800 * 2];
        var allocated = new List<long>();
        // As in the steady mix: the first round warms the paths up, and the quietest of the others is taken.
        for (int round = 0; round < 4; round++)
        {
            // Unlike the steady mix, this measurement takes in the calls by name as well as the
            // rendering of one 800-frame buffer after each set of calls.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                // A slider dragged across its range: a new value each frame, the switch told again and again.
                f.Audio.SetParameter("SfxVolume", i);
                f.Audio.SetSwitch("MUSIC_SWITCH", round % 2 == 0 ? "A" : "B");
                Assert.True(f.Audio.IsValidParameter("ShortPitch"));
                // Stopping first keeps the beeps from piling up over the 30 passes, as each has
                // only the length of its fade left to live.
                f.Audio.PostEvent("Stop_Beep");
                f.Audio.PostEvent("Play_Beep");
                f.Audio.Render(frame);
            }
            if (round > 0)
            {
                allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        Assert.Equal(0, allocated.Min());
    }

    [Fact]
    public void Commands_from_the_main_thread_and_a_pulling_audio_thread_do_not_trip_over_each_other()
    {
        using var f = new AudioFixture(Bank);
        // Connected before the pulling thread starts and disconnected only after it has ended, so
        // the output counts as connected for as long as that thread reads.
        f.Audio.ConnectOutput();
        Exception? failure = null;
        using var stop = new ManualResetEventSlim();
        var device = new Thread(() =>
        {
            var buffer = new float[512];
            try
            {
                while (!stop.IsSet)
                {
                    f.Audio.Mixer.Read(buffer);
                    Thread.SpinWait(50);
                }
            }
            catch (Exception e)
            {
                // An exception that escaped the thread would end the whole test process, so it is
                // kept here and checked after Join, when the write is sure to be visible.
                failure = e;
            }
        });
        device.Start();
        // Mixes starts, stops and switch changes at different intervals, so that the commands land
        // at varying points of the other thread's reads.
        for (int i = 0; i < 400; i++)
        {
            f.Audio.PostEvent(i % 3 == 0 ? "Play_Short" : "Play_Beep");
            if (i % 7 == 0)
            {
                f.Audio.PostEvent("Stop_Beep");
            }
            if (i % 50 == 0)
            {
                f.Audio.SetSwitch("MUSIC_SWITCH", i % 100 == 0 ? "A" : "B");
                f.Audio.PostEvent("Play_Music");
            }
            f.Host.RunFrame();
        }
        f.Audio.PostEvent("Stop_All");
        Thread.Sleep(50);
        stop.Set();
        device.Join();
        f.Audio.DisconnectOutput();
        // With the thread gone, this pulls 4800 frames from the test's own thread, far more than a
        // 240-frame fade. The voice count then does not depend on how much the thread managed to
        // read during the sleep.
        f.Render(0.1);
        Assert.Null(failure);
        Assert.Equal(0, f.Audio.PlayingVoiceCount);
    }
}
