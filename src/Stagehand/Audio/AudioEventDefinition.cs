namespace Stagehand.Audio;

/// <summary>A named event of the bank: its actions run in order when it is posted.</summary>
public sealed class AudioEventDefinition
{
    internal AudioEventDefinition(string name, IReadOnlyList<AudioAction> actions)
    {
        Name = name;
        Actions = actions;
    }

    public string Name { get; }

    public IReadOnlyList<AudioAction> Actions { get; }
}
