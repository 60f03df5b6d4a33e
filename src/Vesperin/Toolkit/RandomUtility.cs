using Stagehand;
using Stagehand.Animation;

namespace Vesperin.Toolkit;

/// <summary>The shared random source, per-use generators, list shuffling and the inversion of a monotonic curve.</summary>
public static class RandomUtility
{
    /// <summary>Rounds of halving before a curve inversion gives up narrowing.</summary>
    public const int MaxInversionRounds = 1000;

    private static Random? _currentArbRandom;

    public static int currentLoopSeed;

    static RandomUtility()
    {
        Runtime.OnFreshSession(static () =>
        {
            _currentArbRandom = null;
            currentLoopSeed = 0;
        });
    }

    /// <summary>The shared generator, made at first use with a time-based seed.</summary>
    public static Random CurrentArbRandom => _currentArbRandom ??= new Random(GenerateNewLoopSeed());

    public static Random ArborelRandom => CurrentArbRandom;

    /// <summary>The local date and time in ticks, cut to 32 bits.</summary>
    public static int GenerateNewLoopSeed() => unchecked((int)DateTime.Now.Ticks);

    /// <summary>Remembers the seed and re-seeds the global random state with it.</summary>
    public static void SetNewLoopSeed(int newSeed)
    {
        currentLoopSeed = newSeed;
        RandomState.InitState(newSeed);
    }

    /// <summary>A generator seeded from the shared one.</summary>
    public static Random GetNewRandomInstance() => new(CurrentArbRandom.Next());

    public static Random GetNewRandomInstance(int seed) => new(seed);

    /// <summary>Shuffles in place (Fisher-Yates from the end) with the shared generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = CurrentArbRandom.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>
    /// The time at which a monotonic curve reaches <paramref name="value"/>, narrowed by halving between the first
    /// and last keys until the interval is no wider than <paramref name="precision"/> (at most
    /// <see cref="MaxInversionRounds"/> rounds).
    /// </summary>
    public static float TimeFromValue(AnimationCurve curve, float value, float precision)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Length == 0)
        {
            return 0f;
        }
        float a = curve.StartTime;
        float b = curve.EndTime;
        float t = (a + b) / 2f;
        bool rising = curve[curve.Length - 1].Value >= curve[0].Value;
        for (int round = 0; round < MaxInversionRounds && MathF.Abs(a - b) > precision; round++)
        {
            float v = curve.Evaluate(t);
            bool past = rising ? v > value : v < value;
            if (past)
            {
                b = t;
            }
            else
            {
                a = t;
            }
            t = (a + b) / 2f;
        }
        return t;
    }
}
