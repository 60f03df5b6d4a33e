namespace SoundGen.Dsp;

/// <summary>Equal-power panning: a sound keeps its loudness as it moves across.</summary>
internal static class Pan
{
    /// <summary>Channel gains for a position from -1 (left) to 1 (right).</summary>
    public static (float Left, float Right) Gains(double position)
    {
        double angle = (Math.Clamp(position, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }
}
