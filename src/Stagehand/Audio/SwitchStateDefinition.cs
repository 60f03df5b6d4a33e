namespace Stagehand.Audio;

/// <summary>A state of a switch group and the track it plays.</summary>
public sealed class SwitchStateDefinition
{
    internal SwitchStateDefinition(string name, int index, SoundDefinition track, float crossfade)
    {
        Name = name;
        Index = index;
        Track = track;
        Crossfade = crossfade;
    }

    public string Name { get; }

    public int Index { get; }

    public SoundDefinition Track { get; }

    /// <summary>Seconds over which a switch to this state fades the old track out and this one in.</summary>
    public float Crossfade { get; }
}
