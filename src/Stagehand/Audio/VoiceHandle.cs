namespace Stagehand.Audio;

/// <summary>A sound started through <see cref="AudioSystem"/>; stays safe to use after the sound ends (it then does nothing).</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public bool IsNone => Generation == 0;
}
