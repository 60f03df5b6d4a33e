namespace Stagehand;

/// <summary>
/// The global random state: one generator that code without a generator of its own draws from, re-seeded with
/// <see cref="InitState"/> so a sequence can be repeated. A new runtime starts it afresh from the clock.
/// </summary>
public static class RandomState
{
    private static System.Random _generator = new();
    private static int _seed;

    static RandomState()
    {
        Runtime.OnFreshSession(static () =>
        {
            _generator = new System.Random();
            _seed = 0;
        });
    }

    /// <summary>The seed given to the last <see cref="InitState"/>; 0 before any.</summary>
    public static int Seed => _seed;

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_generator.NextDouble();

    /// <summary>Starts the sequence that <paramref name="seed"/> gives; the same seed gives the same draws.</summary>
    public static void InitState(int seed)
    {
        _seed = seed;
        _generator = new System.Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => _generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
