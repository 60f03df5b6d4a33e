namespace Stagehand.Audio;

/// <summary>One instruction from the main thread to the mixer. Plain data, copied through the command ring.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;

    /// <summary>Voice slot, or bus index for <see cref="MixerCommandKind.SetBusGain"/>.</summary>
    public int Target;

    public int Generation;

    /// <summary>Gain, or pitch as a rate factor.</summary>
    public float Value;

    /// <summary>Ramp or fade length.</summary>
    public float Seconds;

    public int Bus;

    public bool Loop;

    public float Pitch;

    public PcmData? Pcm;

    public AudioStream? Stream;

    /// <summary>With <see cref="MixerCommandKind.StopAll"/>: the buses of a newly loaded bank.</summary>
    public BusLayout? Layout;
}
