/*
 * Writes a fixed 44-byte header, then the frames interleaved left and right, at 8 bytes a frame.
 */
using SoundGen.Dsp;

namespace SoundGen.Output;

/// <summary>32-bit float WAV, the encoder's input: nothing is rounded before the encoder sees it.</summary>
internal static class Wav
{
    public static void Write(string path, StereoBuffer sound)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int dataBytes = sound.Frames * 2 * sizeof(float);
        w.Write("RIFF"u8);
        // This size counts what follows the field: 4 for WAVE, 24 for the format chunk, 8 for the
        // data chunk's header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)3); // IEEE float
        w.Write((short)2);
        w.Write(SoundFormat.Rate);
        w.Write(SoundFormat.Rate * 2 * sizeof(float));
        w.Write((short)(2 * sizeof(float)));
        w.Write((short)32);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < sound.Frames; i++)
        {
            w.Write(sound.Left[i]);
            w.Write(sound.Right[i]);
        }
    }
}
