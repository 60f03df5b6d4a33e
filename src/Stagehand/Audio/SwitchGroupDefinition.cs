namespace Stagehand.Audio;

/// <summary>A switch group: named states, each naming a track; changing state while it plays cross-fades the tracks.</summary>
public sealed class SwitchGroupDefinition
{
    internal SwitchGroupDefinition(string name, int index, IReadOnlyList<SwitchStateDefinition> states, int defaultState, float crossfade)
    {
        Name = name;
        Index = index;
        States = states;
        DefaultState = defaultState;
        Crossfade = crossfade;
    }

    public string Name { get; }

    public int Index { get; }

    public IReadOnlyList<SwitchStateDefinition> States { get; }

    /// <summary>Index into <see cref="States"/> of the state before any is set.</summary>
    public int DefaultState { get; }

    /// <summary>Seconds over which the old track fades out and the new one in.</summary>
    public float Crossfade { get; }

    public SwitchStateDefinition? FindState(string name)
    {
        // By index: foreach over the read-only list would box its enumerator on every switch.
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return States[i];
            }
        }
        return null;
    }
}
