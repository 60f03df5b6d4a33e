using SoundGen.Dsp;

namespace SoundGen.Analysis;

/// <summary>
/// How a loop's end joins its start: the step across the seam measured against the steps around it, and the level
/// just before against just after (a gap or a fade at either side shows as a drop).
/// </summary>
internal readonly record struct LoopSeam(double Step, double LevelChangeDb, double LevelDb)
{
    private const int Around = SoundFormat.Rate / 100;     // 10 ms each side for the steps
    private const int Level = SoundFormat.Rate / 10;       // 100 ms each side for the level

    /// <summary>The seam's step, in units of the RMS step nearby; a continuous signal keeps it within a few.</summary>
    public const double MaxStep = 6;

    /// <summary>The most the level may change across the seam.</summary>
    public const double MaxLevelChangeDb = 6;

    /// <summary>Below this the seam sits in silence: a gap where the music should carry on.</summary>
    public const double MinLevelDb = -50;

    public bool Joins => Step <= MaxStep && Math.Abs(LevelChangeDb) <= MaxLevelChangeDb && LevelDb > MinLevelDb;

    public static LoopSeam Of(StereoBuffer loop)
    {
        int n = loop.Frames;
        double worst = 0;
        foreach (var x in new[] { loop.Left, loop.Right })
        {
            double square = 0;
            int count = 0;
            for (int i = n - Around; i < n + Around; i++)
            {
                if (i == n)
                {
                    continue;
                }
                double step = x[i % n] - x[(i - 1) % n];
                square += step * step;
                count++;
            }
            double typical = Math.Max(Math.Sqrt(square / count), 1e-6);
            worst = Math.Max(worst, Math.Abs(x[0] - x[n - 1]) / typical);
        }
        var before = Levels.Of(loop, n - Level, Level);
        var after = Levels.Of(loop, 0, Level);
        return new LoopSeam(worst, after.RmsDb - before.RmsDb, Math.Min(before.RmsDb, after.RmsDb));
    }
}
