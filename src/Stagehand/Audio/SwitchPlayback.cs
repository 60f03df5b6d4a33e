using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>A switch group playing on an object: the state it plays and the voice of that state's track.</summary>
internal sealed class SwitchPlayback(SwitchGroupDefinition group, GameObject? target)
{
    public SwitchGroupDefinition Group { get; } = group;

    public GameObject? Target { get; } = target;

    public int State;

    public VoiceHandle Voice;
}
