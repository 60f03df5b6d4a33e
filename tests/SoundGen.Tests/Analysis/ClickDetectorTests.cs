/*
 * Checks ClickDetector.Find against synthesised waveforms, some with a break at a known frame and
 * some without. Cases pairs a name with the expected frame, Make turns that name into samples, and
 * the first test compares the clicks found with that frame. The second test builds its own loops
 * to examine the join between end and start.
 */
using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Analysis;

public sealed class ClickDetectorTests
{
    /// <summary>
    /// Each name must match a case in Make; an unmatched one falls through to the pluck there.
    /// </summary>
    public static TheoryData<string, int?> Cases => new()
    {
        // fault => where the click is (a frame), or none
        { "smooth tone", null },
        { "white noise", null },
        { "step mid-tone", 24_000 },
        { "tone cut off", 30_000 },
        { "starts mid-wave", 0 },
        { "tiny step under a loud tone", 12_345 },
        { "a sharp pluck-like onset", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_breaks_in_a_waveform_and_nothing_else(string fault, int? at)
    {
        var sound = Signals.Stereo(Make(fault));

        var clicks = ClickDetector.Find(sound);

        // Null rather than 0 stands for no click, because frame 0 is a real position. A match may
        // lie two frames off, and further clicks do not fail the test.
        if (at is int frame)
        {
            Assert.Contains(clicks, c => Math.Abs(c.Frame - frame) <= 2);
        }
        else
        {
            Assert.Empty(clicks);
        }
    }

    [Theory]
    [InlineData(440.0, false)] // 1 s holds 440 whole cycles: the end meets the start
    [InlineData(440.5, true)]  // half a cycle over: the loop jumps at its seam
    public void A_loop_is_examined_across_its_seam(double hz, bool clicks)
    {
        var loop = Signals.Stereo(Signals.Sine(hz, 1, 0.5), loop: true);

        var found = ClickDetector.Find(loop);

        // Only the first three frames count, so a click reported at the loop's end would not
        // satisfy the true case.
        Assert.Equal(clicks, found.Any(c => c.Frame <= 2));
    }

    private static float[] Make(string fault)
    {
        switch (fault)
        {
            case "smooth tone":
                return Signals.Tone(440, 1, 0.5);
            case "white noise":
                var noise = new Noise(3).Fill(SoundFormat.Rate);
                Shape.FadeEdges(noise, 480, 480);
                return [.. noise.Select(x => x * 0.3f)];
            case "step mid-tone":
                var step = Signals.Tone(220, 1, 0.3);
                for (int i = 24_000; i < step.Length; i++)
                {
                    // The argument drops below 1 only within the last 480 samples and ends at
                    // 1/480, tying the offset to the distance from the end.
                    step[i] += 0.05f * (float)Shape.Rise((step.Length - i) / 480.0);
                }
                return step;
            case "tone cut off":
                var cut = Signals.Tone(330, 1, 0.4);
                Array.Clear(cut, 30_000, cut.Length - 30_000);
                return cut;
            case "starts mid-wave":
                // A phase of a quarter turn starts the sine at its crest instead of at zero.
                var mid = Signals.Sine(440, 0.5, 0.4, phase: Math.PI / 2);
                Shape.FadeEdges(mid, 0, 480);
                return mid;
            case "tiny step under a loud tone":
                var tiny = Signals.Tone(110, 1, 0.8);
                for (int i = 12_345; i < tiny.Length; i++)
                {
                    tiny[i] += 0.01f * (float)Shape.Rise((tiny.Length - i) / 480.0);
                }
                return tiny;
            default:
                // Filtered noise rising in half a millisecond and dying away: sharp, yet continuous.
                var pluck = new float[SoundFormat.Rate / 2];
                var n = new Noise(5);
                var tone = new OnePole(4000);
                for (int i = 0; i < pluck.Length; i++)
                {
                    double t = (double)i / SoundFormat.Rate;
                    // The decay leaves about 37% after 50 ms and under 0.01% at the half-second
                    // end, so the cut-off there is tiny.
                    pluck[i] = (float)(tone.Process(n.Next()) * Shape.Rise(t / 0.0005) * Math.Exp(-t / 0.05));
                }
                return pluck;
        }
    }
}
