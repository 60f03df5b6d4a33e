using NVorbis;
using SoundGen.Dsp;

namespace SoundGen.Output;

/// <summary>Decodes an OGG Vorbis file the way the game's streamer does (NVorbis, blocks of frames, a seek to 0 to loop).</summary>
internal static class OggReader
{
    /// <summary>A decoded file, and whether decoding it again after a rewind gave back the same opening.</summary>
    public sealed record Decoded(int SampleRate, int Channels, StereoBuffer Sound, bool RewindMatches);

    public static Decoded Read(string path, bool loop)
    {
        using var reader = new VorbisReader(path);
        int channels = reader.Channels;
        var left = new List<float>();
        var right = new List<float>();
        var block = new float[4096 * channels];
        int got;
        while ((got = reader.ReadSamples(block, 0, block.Length)) > 0)
        {
            for (int i = 0; i + channels - 1 < got; i += channels)
            {
                left.Add(block[i]);
                right.Add(block[i + channels - 1]);
            }
        }
        // What the streamer does at the end of a looping sound: the opening must come back exactly.
        reader.SeekTo(0);
        int again = reader.ReadSamples(block, 0, block.Length) / channels;
        bool matches = again > 0;
        for (int f = 0; f < again && f < left.Count; f++)
        {
            matches &= Math.Abs(block[f * channels] - left[f]) < 1e-6f;
        }
        if (left.Count == 0)
        {
            throw new InvalidDataException($"{path}: no samples");
        }
        return new Decoded(reader.SampleRate, channels, new StereoBuffer([.. left], [.. right], loop), matches);
    }
}
