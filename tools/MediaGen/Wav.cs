/*
 * Writes a 44-byte header and then the samples in one forward pass, so the sizes come from the
 * array length before any sample is written.
 */
namespace MediaGen;

/// <summary>16-bit PCM WAV, the encoders' input.</summary>
internal static class Wav
{
    public static void Write(string path, float[] samples, int channels, int rate)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first eight bytes: 44 - 8 = 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Clamping first keeps the cast in range: 1.5 becomes 32767 and -1 becomes -32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
