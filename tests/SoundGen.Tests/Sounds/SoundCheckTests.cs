using SoundGen.Dsp;
using SoundGen.Output;
using SoundGen.Sounds;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Sounds;

public sealed class SoundCheckTests
{
    private static readonly SoundFile s_effect = new("Sfx/Test", SoundKind.Effect, "test", () => throw new InvalidOperationException());
    private static readonly SoundFile s_theme = new("Music/Test", SoundKind.Music, "test", () => throw new InvalidOperationException()) { LoopFrames = 60 * SoundFormat.Rate };

    /// <summary>A clean effect: a soft struck tone that has died away by its end, levelled to its target.</summary>
    private static StereoBuffer Effect()
    {
        var tone = new float[SoundFormat.Frames(0.5)];
        Partials.Add(tone, 660, 0.3, 0.05);
        Shape.FadeEdges(tone, SoundFormat.Frames(0.002), SoundFormat.Frames(0.02));
        var sound = Signals.Stereo(tone);
        Mastering.Normalise(sound, s_effect);
        return sound;
    }

    /// <summary>A clean loop: a minute of a sine that fits it in whole cycles, levelled as music.</summary>
    private static StereoBuffer Theme()
    {
        var sound = Signals.Stereo(Signals.Sine(220, 60, 0.1), loop: true);
        Mastering.Normalise(sound, s_theme);
        return sound;
    }

    private static OggReader.Decoded Decoded(StereoBuffer sound, int rate = SoundFormat.Rate, bool rewind = true) => new(rate, 2, sound, rewind);

    [Fact]
    public void Clean_files_pass()
    {
        Assert.Empty(SoundCheck.Inspect(s_effect, Decoded(Effect())).Problems);
        Assert.Empty(SoundCheck.Inspect(s_theme, Decoded(Theme())).Problems);
    }

    public static TheoryData<string, string> Faults => new()
    {
        // fault => the start of the problem it must raise
        { "44.1 kHz", "44100 Hz, 2 channels" },
        { "too hot", "peak " },
        { "too quiet", "loudness " },
        { "DC offset", "DC offset" },
        { "cut off at the end", "still sounding at its end" },
        { "starts mid-wave", "does not start from silence" },
        { "a click inside", "click at 0.2500 s" },
        { "answers late", "starts 10" },
        { "too long", "3.5 s long, not 0.03 to 3 s" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_a_one_shot_is_named(string fault, string problem)
    {
        var sound = Effect();
        int rate = SoundFormat.Rate;
        switch (fault)
        {
            case "44.1 kHz":
                rate = 44_100;
                break;
            case "too hot":
                sound.Scale(10);
                break;
            case "too quiet":
                sound.Scale(0.5);
                break;
            case "DC offset":
                for (int i = 1000; i < sound.Frames - 1000; i++)
                {
                    sound.Left[i] += 0.01f;
                }
                break;
            case "cut off at the end":
                sound = new StereoBuffer(sound.Left[..4800], sound.Right[..4800], loop: false);
                break;
            case "starts mid-wave":
                sound = new StereoBuffer(sound.Left[200..], sound.Right[200..], loop: false);
                break;
            case "a click inside":
                sound.Left[12_000] += 0.2f;
                break;
            case "answers late":
                sound = Delayed(sound, 0.1);
                break;
            case "too long":
                sound = Delayed(sound, 3);
                break;
        }

        var problems = SoundCheck.Inspect(s_effect, Decoded(sound, rate)).Problems;

        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Crackles_may_click_when_they_are_the_sound_but_its_edges_are_still_checked()
    {
        var crackle = s_effect with { Transients = true };
        var sound = Effect();
        sound.Left[12_000] += 0.2f;

        Assert.Empty(SoundCheck.Inspect(crackle, Decoded(sound)).Problems);
        var cut = new StereoBuffer(sound.Left[200..], sound.Right[200..], loop: false);
        Assert.Contains("does not start from silence", SoundCheck.Inspect(crackle, Decoded(cut)).Problems);
    }

    [Fact]
    public void A_short_sharp_sound_held_at_the_peak_ceiling_may_stay_under_its_loudness_target()
    {
        var tick = new float[SoundFormat.Frames(0.05)];
        Partials.Add(tick, 2000, 1, 0.004);
        Shape.FadeEdges(tick, 24, 240);
        var sound = Signals.Stereo(tick);
        Mastering.Normalise(sound, s_effect);

        var inspection = SoundCheck.Inspect(s_effect, Decoded(sound));

        Assert.True(inspection.Loudness < Mastering.Target(SoundKind.Effect) - 3, "the tick is far below the target");
        Assert.Empty(inspection.Problems);
    }

    public static TheoryData<string, string> LoopFaults => new()
    {
        { "a frame short", "decodes to 2879999 frames, the loop is 2880000" },
        { "rewinds elsewhere", "decoding again from the start after a rewind" },
        { "jumps at the seam", "loop seam: " },
        { "fades out at its end", "loop seam: " },
    };

    [Theory]
    [MemberData(nameof(LoopFaults))]
    public void Each_fault_of_a_loop_is_named(string fault, string problem)
    {
        var sound = Theme();
        bool rewind = true;
        switch (fault)
        {
            case "a frame short":
                sound = new StereoBuffer(sound.Left[..^1], sound.Right[..^1], loop: true);
                break;
            case "rewinds elsewhere":
                rewind = false;
                break;
            case "jumps at the seam":
                sound = new StereoBuffer(sound.Left[..^50], sound.Right[..^50], loop: true);
                break;
            case "fades out at its end":
                Shape.FadeEdges(sound.Left, 0, SoundFormat.Rate);
                Shape.FadeEdges(sound.Right, 0, SoundFormat.Rate);
                break;
        }

        var problems = SoundCheck.Inspect(s_theme, Decoded(sound, rewind: rewind)).Problems;

        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    private static StereoBuffer Delayed(StereoBuffer sound, double seconds)
    {
        var later = new StereoBuffer(sound.Frames + SoundFormat.Frames(seconds), loop: false);
        later.Add(sound, SoundFormat.Frames(seconds), 1);
        return later;
    }
}
