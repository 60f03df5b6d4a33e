namespace Stagehand.Audio;

/// <summary>How buses feed each other, handed to the mixer whole so it never sees half a change.</summary>
internal sealed class BusLayout
{
    public BusLayout(int[] parents, float[] gains)
    {
        Parents = parents;
        Gains = gains;
        // Children before parents: a bus's sum is complete before it is added into its parent.
        var order = new List<int>(parents.Length);
        var depth = new int[parents.Length];
        for (int i = 0; i < parents.Length; i++)
        {
            for (int p = parents[i]; p >= 0; p = parents[p])
            {
                depth[i]++;
            }
        }
        order.AddRange(Enumerable.Range(0, parents.Length).OrderByDescending(i => depth[i]));
        Order = [.. order];
    }

    public static BusLayout Single { get; } = new([-1], [1f]);

    public int[] Parents { get; }

    public float[] Gains { get; }

    public int[] Order { get; }

    public int Count => Parents.Length;
}
