namespace Stagehand.Audio;

/// <summary>A sound of the bank: a file played on a bus, with its volume, pitch, random variation and looping.</summary>
public sealed class SoundDefinition
{
    internal SoundDefinition(string name, AudioClip clip, BusDefinition bus)
    {
        Name = name;
        Clip = clip;
        Bus = bus;
    }

    public string Name { get; }

    public AudioClip Clip { get; }

    public BusDefinition Bus { get; }

    /// <summary>Linear gain.</summary>
    public float Volume { get; internal set; } = 1f;

    /// <summary>Each play scales the volume by a random factor in 1 ± this.</summary>
    public float VolumeVariation { get; internal set; }

    /// <summary>Semitones up (or down, negative).</summary>
    public float Pitch { get; internal set; }

    /// <summary>Each play shifts the pitch by a random amount in ± this many semitones.</summary>
    public float PitchVariation { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Read from the file while playing instead of decoded whole (music).</summary>
    public bool Stream { get; internal set; }
}
