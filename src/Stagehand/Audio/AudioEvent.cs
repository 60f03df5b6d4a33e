using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>
/// A reference to an event of the sound bank, as a field of a component: <c>{"Name": "Play_Click"}</c>.
/// It holds only the name, so a scene can be read before the bank is loaded; <see cref="IsValid"/> asks the bank.
/// </summary>
public sealed class AudioEvent
{
    public string Name = string.Empty;

    public AudioEvent()
    {
    }

    public AudioEvent(string name)
    {
        Name = name;
    }

    /// <summary>The bank has an event of this name.</summary>
    public bool IsValid => !string.IsNullOrEmpty(Name) && Runtime.Current.Audio.IsValidEvent(Name);

    public bool Post(GameObject? target = null) => Runtime.Current.Audio.PostEvent(Name, target);

    public override string ToString() => Name;
}
