using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Analysis;

public sealed class LoudnessTests
{
    [Theory]
    // The standard's own check: a 997 Hz sine at full scale in one channel reads -3.01 LUFS; in both, 0.
    [InlineData(1.0, true, false, -3.01)]
    [InlineData(1.0, true, true, 0.0)]
    [InlineData(0.1, true, true, -20.0)]
    [InlineData(0.1, false, true, -23.01)]
    public void A_full_scale_sine_reads_as_the_standard_says(double amplitude, bool left, bool right, double lufs)
    {
        var sine = Signals.Sine(997, 3, amplitude);
        var silence = new float[sine.Length];
        var sound = new StereoBuffer(left ? sine : silence, right ? [.. sine] : silence, loop: false);

        Assert.Equal(lufs, Loudness.Integrated(sound), 1);
        Assert.Equal(lufs, Loudness.MomentaryMax(sound), 1);
    }

    [Fact]
    public void Silence_around_a_sound_is_gated_out_of_its_integrated_loudness()
    {
        float[] Padded(double silence)
        {
            var padded = new float[SoundFormat.Frames(2 + 2 * silence)];
            Signals.Sine(997, 2, 0.1).CopyTo(padded, SoundFormat.Frames(silence));
            return padded;
        }

        // Nine times the silence would read 7 dB quieter if it were averaged in.
        Assert.Equal(Loudness.Integrated(Signals.Stereo(Padded(1))), Loudness.Integrated(Signals.Stereo(Padded(9))), 1);
    }

    [Fact]
    public void A_sound_shorter_than_a_block_is_measured_over_the_whole_block()
    {
        var burst = Signals.Sine(997, 0.1, 0.1);

        // A tenth of a second in a 400 ms block: a quarter of the energy, 6 dB down.
        Assert.Equal(-26.0, Loudness.MomentaryMax(Signals.Stereo(burst)), 0.3);
    }

    [Fact]
    public void Low_rumble_counts_for_less_than_the_same_level_in_the_midrange()
    {
        double low = Loudness.Integrated(Signals.Stereo(Signals.Sine(30, 3, 0.1)));
        double mid = Loudness.Integrated(Signals.Stereo(Signals.Sine(997, 3, 0.1)));

        Assert.True(low < mid - 5, $"30 Hz read {low:0.0} LUFS against {mid:0.0} at 997 Hz");
    }
}
