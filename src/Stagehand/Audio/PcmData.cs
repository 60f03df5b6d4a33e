namespace Stagehand.Audio;

/// <summary>A whole decoded sound in memory: interleaved stereo floats at the file's own sample rate. Never changed once made.</summary>
internal sealed class PcmData
{
    public PcmData(float[] stereoSamples, int sampleRate)
    {
        Samples = stereoSamples;
        SampleRate = sampleRate;
        Frames = stereoSamples.Length / 2;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Frames { get; }
}
