/*
 * Static shorthand that passes calls straight to the audio system of Runtime.Current, looked up
 * anew on every call, so a sound goes to whichever runtime is current at that moment and nothing
 * is cached here.
 */
using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>The current runtime's audio middleware (see <see cref="AudioSystem"/>).</summary>
public static class AudioEngine
{
    private static AudioSystem System => Runtime.Current.Audio;

    public static bool PostEvent(string eventName, GameObject? target = null) => System.PostEvent(eventName, target);

    public static bool SetSwitch(string group, string state, GameObject? target = null) => System.SetSwitch(group, state, target);

    public static bool SetParameter(string name, float value, GameObject? target = null) => System.SetParameter(name, value, target);

    public static bool IsValidEvent(string? eventName) => System.IsValidEvent(eventName);
}
