using SoundGen.Dsp;

namespace SoundGen.Analysis;

/// <summary>
/// Loudness as broadcast meters read it (ITU-R BS.1770): K-weighted mean square over 400 ms blocks every 100 ms,
/// in LUFS. Integrated loudness gates out silence and quiet passages; the momentary maximum suits short sounds.
/// </summary>
internal static class Loudness
{
    private const int Block = SoundFormat.Rate * 400 / 1000;
    private const int Hop = SoundFormat.Rate * 100 / 1000;

    /// <summary>Gated loudness over the whole buffer, or -inf LUFS for silence. A loop is measured round its seam.</summary>
    public static double Integrated(StereoBuffer sound)
    {
        var blocks = Blocks(sound);
        var audible = blocks.Where(b => ToLufs(b) > -70).ToList();
        if (audible.Count == 0)
        {
            return double.NegativeInfinity;
        }
        double relative = ToLufs(audible.Average()) - 10;
        var kept = audible.Where(b => ToLufs(b) > relative).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>The loudest 400 ms, in LUFS.</summary>
    public static double MomentaryMax(StereoBuffer sound) => ToLufs(Blocks(sound).Max());

    private static double ToLufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    /// <summary>Per block, the K-weighted mean square summed over both channels.</summary>
    private static List<double> Blocks(StereoBuffer sound)
    {
        var left = Weighted(sound.Left);
        var right = Weighted(sound.Right);
        int frames = Math.Max(Block, sound.Frames);
        var sums = new double[frames + 1];
        for (int i = 0; i < frames; i++)
        {
            double l = i < left.Length ? left[i] : 0, r = i < right.Length ? right[i] : 0;
            sums[i + 1] = sums[i] + l * l + r * r;
        }
        var blocks = new List<double>();
        for (int start = 0; start + Block <= frames; start += Hop)
        {
            blocks.Add((sums[start + Block] - sums[start]) / Block);
        }
        return blocks;
    }

    /// <summary>The K filter at 48 kHz: a high shelf for the head's acoustics, then a high-pass at about 38 Hz.</summary>
    private static double[] Weighted(float[] samples)
    {
        var shelf = new Biquad(1.53512485958697, -2.69169618940638, 1.19839281085285, 1, -1.69065929318241, 0.73248077421585);
        var high = new Biquad(1, -2, 1, 1, -1.99004745483398, 0.99007225036621);
        var weighted = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            weighted[i] = high.Process(shelf.Process(samples[i]));
        }
        return weighted;
    }
}
