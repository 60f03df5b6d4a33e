using System.Globalization;
using SoundGen.Dsp;

namespace SoundGen.Output;

/// <summary>Encodes with oggenc. The stream serial number comes from the file's name, so a rerun writes the same bytes.</summary>
internal static class OggEncoder
{
    public static void Write(StereoBuffer sound, string path, double quality)
    {
        string wav = path + ".wav";
        try
        {
            Wav.Write(wav, sound);
            ExternalTool.Run("oggenc",
            [
                "--quiet", "-q", quality.ToString("0.#", CultureInfo.InvariantCulture),
                "--serial", Serial(Path.GetFileNameWithoutExtension(path)).ToString(CultureInfo.InvariantCulture),
                "-o", path, wav,
            ], "vorbis-tools");
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>FNV-1a of the name, kept positive.</summary>
    private static int Serial(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)(hash & 0x7fffffff);
    }
}
