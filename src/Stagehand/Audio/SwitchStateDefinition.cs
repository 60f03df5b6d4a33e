namespace Stagehand.Audio;

/// <summary>A state of a switch group and the track it plays.</summary>
public sealed class SwitchStateDefinition
{
    internal SwitchStateDefinition(string name, int index, SoundDefinition track)
    {
        Name = name;
        Index = index;
        Track = track;
    }

    public string Name { get; }

    public int Index { get; }

    public SoundDefinition Track { get; }
}
