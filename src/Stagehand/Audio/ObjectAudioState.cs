namespace Stagehand.Audio;

/// <summary>Switch states and parameter values set on one object; unset entries fall back to the global ones.</summary>
internal sealed class ObjectAudioState(int groups, int parameters)
{
    public int[] Switches { get; } = Enumerable.Repeat(-1, groups).ToArray();

    public float[] Parameters { get; } = Enumerable.Repeat(float.NaN, parameters).ToArray();
}
