namespace SoundGen.Sounds;

internal enum SoundKind
{
    /// <summary>A looping theme, streamed.</summary>
    Music,

    /// <summary>A short reward phrase, played once.</summary>
    Sting,

    /// <summary>Foley and interface sounds.</summary>
    Effect,
}
