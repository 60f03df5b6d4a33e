/*
 * Measures a buffer, or a stretch of it, in one pass over both channels; results stay linear and
 * decibels are derived on reading.
 */
using SoundGen.Dsp;

namespace SoundGen.Analysis;

/// <summary>Sample peak, RMS and DC offset of a sound.</summary>
internal readonly record struct Levels(double Peak, double Rms, double DcLeft, double DcRight)
{
    public double PeakDb => SoundFormat.Decibels(Peak);

    public double RmsDb => SoundFormat.Decibels(Rms);

    public static Levels Of(StereoBuffer sound) => Of(sound, 0, sound.Frames);

    /// <summary>
    /// The range must lie inside the buffer: it does not wrap, even for a loop.
    /// </summary>
    public static Levels Of(StereoBuffer sound, int from, int count)
    {
        double peak = 0, square = 0, left = 0, right = 0;
        for (int i = from; i < from + count; i++)
        {
            double l = sound.Left[i], r = sound.Right[i];
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            square += l * l + r * r;
            left += l;
            right += r;
        }
        // An empty range then gives zeros, not NaN.
        int n = Math.Max(count, 1);
        // RMS pools both channels, hence 2 * n: left all 1 with right silent gives 0.707.
        return new Levels(peak, Math.Sqrt(square / (2 * n)), left / n, right / n);
    }
}
