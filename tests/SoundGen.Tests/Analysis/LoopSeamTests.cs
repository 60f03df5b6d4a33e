/*
 * Checks how a loop's end meets its start by building synthetic stereo loops, passing each to
 * LoopSeam.Of and testing the verdict, plus the step or level change behind it in most cases.
 */
using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Analysis;

public sealed class LoopSeamTests
{
    [Fact]
    public void A_wave_that_ends_where_it_began_joins()
    {
        // 440 cycles a second for 2 seconds is 880 whole cycles, so the wave wraps round in phase.
        var seam = LoopSeam.Of(Signals.Stereo(Signals.Sine(440, 2, 0.3), loop: true));

        Assert.True(seam.Joins, $"{seam}");
        Assert.InRange(seam.Step, 0, 2);
    }

    [Fact]
    public void A_wave_cut_off_mid_cycle_jumps_at_the_seam()
    {
        // A quarter of a cycle over: the end is at the wave's crest, the start at zero.
        var seam = LoopSeam.Of(Signals.Stereo(Signals.Sine(440.125, 2, 0.3), loop: true));

        Assert.False(seam.Joins);
        Assert.True(seam.Step > LoopSeam.MaxStep, $"{seam}");
    }

    [Fact]
    public void A_loop_that_fades_out_before_its_end_has_a_gap_at_the_seam()
    {
        var fading = Signals.Sine(440, 2, 0.3);
        // Only the tail is faded, so a quiet end meets a full-level start; the level change must
        // show it.
        Shape.FadeEdges(fading, 0, SoundFormat.Frames(0.3));

        var seam = LoopSeam.Of(Signals.Stereo(fading, loop: true));

        Assert.False(seam.Joins);
        Assert.True(seam.LevelChangeDb > LoopSeam.MaxLevelChangeDb, $"{seam}");
    }

    [Fact]
    public void A_loop_that_is_silent_at_its_seam_has_a_gap()
    {
        var silent = new float[SoundFormat.Frames(2)];
        // The tone fills 0.5 to 1.5 of 2 seconds, leaving both sides of the seam equally silent,
        // yet this must not count as joining.
        Signals.Tone(440, 1, 0.3).CopyTo(silent, SoundFormat.Frames(0.5));

        Assert.False(LoopSeam.Of(Signals.Stereo(silent, loop: true)).Joins);
    }
}
