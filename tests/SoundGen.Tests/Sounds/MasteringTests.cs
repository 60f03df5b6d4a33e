using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Sounds;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Sounds;

public sealed class MasteringTests
{
    [Theory]
    [InlineData("Music", 0.0)]
    [InlineData("Sting", 0.0)]
    [InlineData("Effect", -3.0)]
    public void A_sound_is_levelled_to_its_kinds_target_plus_its_trim(string kindName, double trim)
    {
        var kind = Enum.Parse<SoundKind>(kindName);
        var file = new SoundFile("Test", kind, "test", () => throw new InvalidOperationException()) { Trim = trim };
        var sound = Signals.Stereo(Signals.Sine(440, 2, 0.01), loop: kind == SoundKind.Music);

        Mastering.Normalise(sound, file);

        Assert.Equal(Mastering.Target(kind) + trim, Mastering.Measure(sound, kind), 1);
    }

    [Fact]
    public void Music_sits_under_stings_and_stings_under_effects()
    {
        Assert.True(Mastering.Target(SoundKind.Music) < Mastering.Target(SoundKind.Sting));
        Assert.True(Mastering.Target(SoundKind.Sting) <= Mastering.Target(SoundKind.Effect));
    }

    [Fact]
    public void A_sound_whose_target_would_push_it_over_the_ceiling_is_held_at_the_ceiling()
    {
        var file = new SoundFile("Test", SoundKind.Effect, "test", () => throw new InvalidOperationException());
        var tick = Signals.Tone(2000, 0.008, 0.01, fade: 0.001);

        var mastered = Mastering.Master(Signals.Stereo(tick), file);

        Assert.Equal(Mastering.CeilingDb, Levels.Of(mastered).PeakDb, 2);
        Assert.True(Mastering.Measure(mastered, SoundKind.Effect) < Mastering.Target(SoundKind.Effect));
    }

    [Fact]
    public void A_one_shot_gets_a_moment_of_silence_before_it_and_a_loop_keeps_its_length()
    {
        var file = new SoundFile("Test", SoundKind.Effect, "test", () => throw new InvalidOperationException());
        var theme = file with { Kind = SoundKind.Music };
        var tone = Signals.Tone(440, 0.5, 0.1);

        var effect = Mastering.Master(Signals.Stereo(tone), file);
        var loop = Mastering.Master(Signals.Stereo(Signals.Sine(440, 1, 0.1), loop: true), theme);

        int lead = SoundFormat.Frames(Mastering.LeadSeconds);
        Assert.Equal(tone.Length + lead, effect.Frames);
        Assert.All(effect.Left[..lead], x => Assert.Equal(0, x));
        Assert.Equal(SoundFormat.Rate, loop.Frames);
    }

    [Fact]
    public void A_sound_renders_the_same_every_time()
    {
        foreach (var file in SoundList.All.Where(f => f.Name is "Stings/LanternLane" or "Sfx/PaperFlip" or "Sfx/Lion"))
        {
            var first = file.Render();
            var again = file.Render();

            Assert.Equal(first.Left, again.Left);
            Assert.Equal(first.Right, again.Right);
        }
    }
}
