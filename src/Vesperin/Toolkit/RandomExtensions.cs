namespace Vesperin.Toolkit;

public static class RandomExtensions
{
    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int NextInt(this Random random, int min, int max) => random.Next(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float NextFloat(this Random random, float min, float max) =>
        (max - min) * Math.Clamp((float)random.NextDouble(), 0f, 1f) + min;
}
