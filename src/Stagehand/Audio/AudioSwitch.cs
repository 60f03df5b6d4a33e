using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>A reference to one state of a switch group, as a field of a component: <c>{"Group": "MUSIC_SWITCH", "State": "Menu"}</c>.</summary>
public sealed class AudioSwitch
{
    public string Group = string.Empty;

    public string State = string.Empty;

    public AudioSwitch()
    {
    }

    public AudioSwitch(string group, string state)
    {
        Group = group;
        State = state;
    }

    public bool IsValid => Runtime.Current.Audio.IsValidSwitch(Group, State);

    /// <summary>Sets the group to this state on <paramref name="target"/>, or globally.</summary>
    public bool Set(GameObject? target = null) => Runtime.Current.Audio.SetSwitch(Group, State, target);

    public override string ToString() => $"{Group}/{State}";
}
