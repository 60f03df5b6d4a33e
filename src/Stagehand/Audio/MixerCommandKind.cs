/*
 * Selects which operation a MixerCommand asks the mixer to carry out.
 */
namespace Stagehand.Audio;

internal enum MixerCommandKind : byte
{
    Play,
    Stop,
    Pause,
    Resume,
    SetGain,
    SetPitch,
    SetBusGain,
    StopAll,
}
