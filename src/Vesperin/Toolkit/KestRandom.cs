namespace Vesperin.Toolkit;

/// <summary>A generator that remembers its seed and writes down every value it draws; seed 0 draws a seed from the shared generator.</summary>
public sealed class KestRandom
{
    private Random random_ = null!;

    public int seed;

    public KestRandom() => Init(0);

    public KestRandom(int seed) => Init(seed);

    public Random Generator => random_;

    public void Init(int seed)
    {
        random_ = seed != 0 ? new Random(seed) : RandomUtility.GetNewRandomInstance();
        this.seed = seed;
        Debug.LogFormat(LogFilter.Math, "Init New KestRandom with seed {0}", seed);
    }

    /// <summary>Starts again from the seed; with seed 0, a fresh sequence.</summary>
    public void Reset() => Init(seed);

    public int RandomInt()
    {
        int value = random_.Next();
        Debug.LogFormat(LogFilter.Math, "Gen Random Int {0}", value);
        return value;
    }

    public int RandomInt(int min, int max)
    {
        int value = random_.NextInt(min, max);
        Debug.LogFormat(LogFilter.Math, "Gen Random Int {0} . Min {1} Max: {2}", value, min, max);
        return value;
    }

    public float RandomFloat()
    {
        float value = random_.NextFloat(0f, 1f);
        Debug.LogFormat(LogFilter.Math, "Gen Random Float {0}", value);
        return value;
    }

    public float RandomFloat(float min, float max)
    {
        float value = random_.NextFloat(min, max);
        Debug.LogFormat(LogFilter.Math, "Gen Random Float {0} . Min {1} Max: {2}", value, min, max);
        return value;
    }
}
