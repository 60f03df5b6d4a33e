namespace Stagehand.Audio;

public enum AudioActionKind
{
    /// <summary>Play a sound on the event's object.</summary>
    Play,

    /// <summary>Play one of a set of sounds, chosen at random.</summary>
    PlayRandom,

    /// <summary>Play the track of a switch group's current state; later state changes cross-fade.</summary>
    PlaySwitch,

    /// <summary>Stop a sound (on the event's object, or everywhere) or everything on a bus.</summary>
    Stop,

    Pause,

    Resume,

    Mute,

    Unmute,

    SetSwitch,
}
