/*
 * Checks how AudioOutputPump joins the audio system to a sound device, with FakeDevice standing in
 * for hardware. The fake can refuse to open or throw after a set number of blocks, and it signals
 * when a non-zero sample arrives. The tests cover a refused open, normal playing followed by a
 * stop, and a failure in mid-play. Once no output is connected, host frames must move sound time
 * on.
 */
using Stagehand.Audio;

namespace Stagehand.Tests.Audio;

public sealed class AudioOutputTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Raised with Interlocked in Submit and read with Volatile in Submitted, because blocks
        /// arrive on the pump's thread while a test may read the count.
        /// </summary>
        private int _submitted;

        public bool Opens { get; init; } = true;

        public int FailAfterBlocks { get; init; } = int.MaxValue;

        public int OpenAttempts { get; private set; }

        public int BlockFrames => 480;

        public int Submitted => Volatile.Read(ref _submitted);

        /// <summary>Set once a block with sound in it arrived.</summary>
        public ManualResetEventSlim HeardSound { get; } = new();

        public bool TryOpen(out string? error)
        {
            OpenAttempts++;
            error = Opens ? null : "no sound card here";
            return Opens;
        }

        public void BeginThread()
        {
        }

        public int FreeBlocks() => 2;

        public void Submit(ReadOnlySpan<float> block)
        {
            // The count rises before the test, so a limit of 3 accepts three blocks and throws on
            // the fourth.
            if (Interlocked.Increment(ref _submitted) > FailAfterBlocks)
            {
                throw new IOException("device unplugged");
            }
            foreach (float s in block)
            {
                if (s != 0f)
                {
                    HeardSound.Set();
                    break;
                }
            }
            Thread.Sleep(5);
        }

        public void EndThread()
        {
        }

        public void Dispose() => HeardSound.Dispose();
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_keeps_sound_timing()
    {
        using var f = new AudioFixture(AudioMixTests.Bank);
        var device = new FakeDevice { Opens = false };
        using var pump = new AudioOutputPump(f.Audio, device);
        Assert.False(pump.Start());
        Assert.False(pump.Start());
        // The second Start returns false without trying the device again, which also keeps the log
        // entry single.
        Assert.Equal(1, device.OpenAttempts);
        Assert.Single(f.Runtime.LogBook.Snapshot(), e => e.Message.Contains("No sound device (no sound card here)", StringComparison.Ordinal));
        Assert.False(f.Audio.IsOutputConnected);

        Assert.True(f.Audio.PostEvent("Play_Short"));
        // With no device pulling, the host frames alone must carry the short sound to its end.
        f.Host.RunFrames(7);
        Assert.False(f.Audio.IsPlaying("Short"));
    }

    [Fact]
    public void A_device_pulls_the_mix_on_its_own_thread_until_stopped()
    {
        using var f = new AudioFixture(AudioMixTests.Bank);
        var device = new FakeDevice();
        using var pump = new AudioOutputPump(f.Audio, device);
        Assert.True(pump.Start());
        Assert.True(f.Audio.IsOutputConnected);
        f.Audio.PostEvent("Play_Beep");
        Assert.True(device.HeardSound.Wait(TimeSpan.FromSeconds(5)));
        // While an output is connected the device is the one that pulls the mix, so a direct
        // Render has to throw.
        Assert.Throws<InvalidOperationException>(() => f.Audio.Render(new float[16]));

        pump.Stop();
        Assert.False(f.Audio.IsOutputConnected);
        long stopped = f.Audio.Mixer.FramesMixed;
        f.Host.RunFrames(3);
        // Each host frame mixes 800 frames once the pump has stopped, so three add 2400.
        Assert.Equal(stopped + 3 * 800, f.Audio.Mixer.FramesMixed);
    }

    [Fact]
    public void A_device_that_fails_while_playing_is_let_go_and_the_game_carries_on_silent()
    {
        using var f = new AudioFixture(AudioMixTests.Bank);
        var device = new FakeDevice { FailAfterBlocks = 3 };
        using var pump = new AudioOutputPump(f.Audio, device);
        Assert.True(pump.Start());
        Assert.True(SpinWait.SpinUntil(() => pump.Failure is not null, TimeSpan.FromSeconds(5)));
        // Failure is set off the test's thread; one host frame runs before the disconnection and
        // the log entry are checked.
        f.Host.RunFrame();
        Assert.False(f.Audio.IsOutputConnected);
        Assert.True(f.Runtime.LogBook.Contains("The sound device stopped (device unplugged)"));
        f.Audio.PostEvent("Play_Short");
        f.Host.RunFrames(7);
        Assert.False(f.Audio.IsPlaying("Short"));
    }
}
