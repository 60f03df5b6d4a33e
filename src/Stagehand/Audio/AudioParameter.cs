using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>A reference to a real-time parameter of the sound bank, as a field of a component: <c>{"Name": "Music_Volume"}</c>.</summary>
public sealed class AudioParameter
{
    public string Name = string.Empty;

    public AudioParameter()
    {
    }

    public AudioParameter(string name)
    {
        Name = name;
    }

    public bool IsValid => !string.IsNullOrEmpty(Name) && Runtime.Current.Audio.IsValidParameter(Name);

    /// <summary>Sets the value on <paramref name="target"/>, or globally when it is null.</summary>
    public bool Set(float value, GameObject? target = null) => Runtime.Current.Audio.SetParameter(Name, value, target);

    public override string ToString() => Name;
}
