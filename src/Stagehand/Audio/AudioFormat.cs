namespace Stagehand.Audio;

/// <summary>The one format the mixer produces: 32-bit float, interleaved stereo, 48 kHz.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48_000;

    public const int Channels = 2;
}
