namespace Stagehand.Audio;

/// <summary>One step of an event. Which members are set depends on <see cref="Kind"/>.</summary>
public sealed class AudioAction
{
    internal AudioAction(AudioActionKind kind)
    {
        Kind = kind;
    }

    public AudioActionKind Kind { get; }

    /// <summary>The sound to play, stop, pause or resume; for <see cref="AudioActionKind.PlayRandom"/> see <see cref="Sounds"/>.</summary>
    public SoundDefinition? Sound { get; internal set; }

    public IReadOnlyList<SoundDefinition> Sounds { get; internal set; } = [];

    /// <summary>The bus to stop, pause, resume, mute or unmute (with everything that feeds it).</summary>
    public BusDefinition? Bus { get; internal set; }

    public SwitchGroupDefinition? Group { get; internal set; }

    public SwitchStateDefinition? State { get; internal set; }

    /// <summary>Fade or ramp length in seconds; 0 is the shortest click-free change.</summary>
    public float Fade { get; internal set; }

    /// <summary>A sound's stop, pause or resume reaches every object, not only the event's.</summary>
    public bool Global { get; internal set; }
}
