using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Output;
using SoundGen.Sounds;

namespace SoundGen;

/// <summary>
/// Renders, masters, encodes and checks each file. A file is only put in place once its decoded result passes,
/// so a failed run leaves the last good file where it was.
/// </summary>
internal sealed class Generator(string audioFolder, string? spectrogramFolder)
{
    public IReadOnlyList<Inspection> MakeAll(IReadOnlyList<SoundFile> files)
    {
        var results = new Inspection[files.Count];
        // The long themes first, so they are not left to run alone at the end.
        var order = Enumerable.Range(0, files.Count).OrderBy(i => files[i].Kind).ToList();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = Make(files[i]));
        return results;
    }

    public IReadOnlyList<Inspection> CheckAll(IReadOnlyList<SoundFile> files)
    {
        var results = new Inspection[files.Count];
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = Check(files[i]));
        return results;
    }

    private Inspection Make(SoundFile file)
    {
        StereoBuffer sound;
        try
        {
            sound = Mastering.Master(file.Render(), file);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // A mistake in a score or a silent render: say which file, and let the others be made.
            return Failed(file, e.Message);
        }
        string path = Path.Combine(audioFolder, file.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string candidate = path + ".new";
        try
        {
            var decoded = Encode(sound, file, candidate);
            var inspection = SoundCheck.Inspect(file, decoded);
            if (inspection.Passed)
            {
                File.Move(candidate, path, overwrite: true);
                Draw(file, path);
            }
            return inspection;
        }
        finally
        {
            File.Delete(candidate);
        }
    }

    /// <summary>Encodes; where the encoder's ripple pushed a peak over the limit, lowers the whole file and encodes again.</summary>
    private static OggReader.Decoded Encode(StereoBuffer sound, SoundFile file, string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            OggEncoder.Write(sound, path, file.Quality);
            var decoded = OggReader.Read(path, file.Kind == SoundKind.Music);
            double over = Levels.Of(decoded.Sound).PeakDb - (Mastering.PeakLimitDb - 0.1);
            if (over <= 0 || attempt == 2)
            {
                return decoded;
            }
            sound.Scale(SoundFormat.Gain(-over - 0.1));
        }
    }

    private Inspection Check(SoundFile file)
    {
        string path = Path.Combine(audioFolder, file.FileName);
        if (!File.Exists(path))
        {
            return Failed(file, $"{path} is missing");
        }
        try
        {
            return SoundCheck.Inspect(file, OggReader.Read(path, file.Kind == SoundKind.Music));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // NVorbis reports a damaged stream with a variety of exceptions.
            return Failed(file, $"{path} is not a readable OGG Vorbis file ({e.Message})");
        }
    }

    private static Inspection Failed(SoundFile file, string problem) =>
        new(file.Name, 0, 0, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, null, [problem]);

    private void Draw(SoundFile file, string path)
    {
        if (spectrogramFolder is null)
        {
            return;
        }
        string png = Path.Combine(spectrogramFolder, file.Name.Replace('/', '-') + ".png");
        Directory.CreateDirectory(spectrogramFolder);
        ExternalTool.Run("sox", [path, "-n", "spectrogram", "-x", "1200", "-t", file.Name, "-o", png], "sox");
    }
}
