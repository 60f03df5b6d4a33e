namespace Vesperin.Toolkit;

public static class KestMath
{
    /// <summary>
    /// An index chosen with a probability proportional to its weight: an infinite weight wins at once, zero,
    /// negative and NaN weights never win; -1 for no weights or none that can win.
    /// </summary>
    public static int GetRandomWeightedIndex(IReadOnlyList<float>? weights, Random generator)
    {
        if (weights is null || weights.Count == 0)
        {
            return -1;
        }
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (float.IsPositiveInfinity(w))
            {
                return i;
            }
            if (w >= 0f && !float.IsNaN(w))
            {
                sum += w;
            }
        }
        float r = generator.NextFloat(0f, 1f);
        float total = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (w <= 0f || float.IsNaN(w))
            {
                continue;
            }
            total += w / sum;
            if (total >= r)
            {
                return i;
            }
        }
        return -1;
    }
}
