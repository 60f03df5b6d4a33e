namespace Stagehand.Audio;

/// <summary>A mixing bus of the bank: sounds on it share its volume and mute; it feeds its parent (or the output).</summary>
public sealed class BusDefinition
{
    internal BusDefinition(string name, int index, float volume, int parentIndex)
    {
        Name = name;
        Index = index;
        Volume = volume;
        ParentIndex = parentIndex;
    }

    public string Name { get; }

    public int Index { get; }

    /// <summary>Linear gain while not muted.</summary>
    public float Volume { get; }

    /// <summary>-1 for a bus that feeds the output directly.</summary>
    public int ParentIndex { get; }
}
