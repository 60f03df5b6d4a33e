namespace Stagehand.Audio;

/// <summary>From the mixer back to the main thread: a voice finished and its slot may be reused.</summary>
internal struct MixerNotice
{
    public int Slot;

    public int Generation;
}
