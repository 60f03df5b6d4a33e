namespace SoundGen.Dsp;

/// <summary>What every file is made at: the game mixes at 48 kHz, so nothing is resampled on the way out.</summary>
internal static class SoundFormat
{
    public const int Rate = 48_000;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Decibels(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    public static double Gain(double decibels) => Math.Pow(10, decibels / 20);
}
