using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>The main thread's book-keeping for one voice slot; the mixer has its own copy of what it needs.</summary>
internal sealed class VoiceRecord
{
    public bool InUse;
    public int Generation;
    public SoundDefinition? Sound;
    public int Bus;
    public GameObject? Target;
    public bool HasTarget;
    public bool Paused;
    public bool Stopping;
    public AudioStream? Stream;
    public SwitchPlayback? Switch;

    /// <summary>Volume with its random variation, before parameters.</summary>
    public float BaseGain;

    /// <summary>Pitch in semitones with its random variation, before parameters.</summary>
    public float BaseSemitones;

    public float SentGain;
    public float SentPitch;
}
