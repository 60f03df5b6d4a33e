namespace Stagehand.Audio;

public enum ParameterTarget
{
    /// <summary>Scales the volume of the sounds it reaches (a linear gain).</summary>
    Volume,

    /// <summary>Shifts the pitch of the sounds it reaches, in semitones.</summary>
    Pitch,
}
