using SoundGen.Dsp;

namespace SoundGen.Analysis;

/// <summary>
/// Finds clicks: single-sample breaks in a waveform (a step, a cut note, a glitch at a seam). The second difference
/// of a smooth signal is small and changes slowly; a break makes it spike far above its level in the 10 ms around.
/// Sharp but continuous sounds (a pluck, noise) raise that level with them, so they do not count.
/// </summary>
internal static class ClickDetector
{
    private const int Window = 240;   // each side: 5 ms
    private const int Guard = 2;      // a step spikes two samples; neither counts towards its own surroundings

    /// <summary>How far above its surroundings a spike must stand.</summary>
    public const double Prominence = 10;

    /// <summary>And how large it must be (about -50 dBFS): quieter breaks are inaudible under anything.</summary>
    public const double Floor = 0.003;

    public static List<Click> Find(StereoBuffer sound)
    {
        var clicks = new List<Click>();
        Find(sound.Left, 0, sound.IsLoop, clicks);
        Find(sound.Right, 1, sound.IsLoop, clicks);
        return [.. clicks.OrderBy(c => c.Frame)];
    }

    private static void Find(float[] samples, int channel, bool loop, List<Click> clicks)
    {
        // A loop's first samples follow its last ones: examine it with its end before and its start after, so the
        // seam is looked at like any other point. A one-shot starts and ends in silence, so a sound cut off at either
        // edge clicks too.
        int pad = loop ? Math.Min(Window + Guard + 2, samples.Length) : 0;
        int tail = loop ? pad : 2;
        var x = new float[pad + samples.Length + tail];
        samples.AsSpan(samples.Length - pad).CopyTo(x);
        samples.CopyTo(x.AsSpan(pad));
        if (loop)
        {
            samples.AsSpan(0, pad).CopyTo(x.AsSpan(pad + samples.Length));
        }
        int n = x.Length;
        var d = new double[n];
        for (int i = 2; i < n; i++)
        {
            d[i] = x[i] - 2.0 * x[i - 1] + x[i - 2];
        }
        if (!loop)
        {
            // Before the first sample is silence.
            d[0] = x[0];
            d[1] = n > 1 ? x[1] - 2.0 * x[0] : 0;
        }
        var energy = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            energy[i + 1] = energy[i] + d[i] * d[i];
        }
        int lastClick = -2 * Window;
        for (int i = pad; i < pad + samples.Length + (loop ? 0 : tail); i++)
        {
            double spike = Math.Abs(d[i]);
            if (spike < Floor)
            {
                continue;
            }
            int from = Math.Max(0, i - Window), to = Math.Min(n, i + Window + 1);
            int guardFrom = Math.Max(from, i - Guard), guardTo = Math.Min(to, i + Guard + 1);
            double around = energy[to] - energy[from] - (energy[guardTo] - energy[guardFrom]);
            int count = to - from - (guardTo - guardFrom);
            double level = Math.Sqrt(Math.Max(around, 0) / Math.Max(count, 1));
            double prominence = spike / Math.Max(level, 1e-9);
            if (prominence >= Prominence && i - lastClick > Window)
            {
                clicks.Add(new Click(i - pad, channel, prominence));
                lastClick = i;
            }
        }
    }
}
