/*
 * Parses the command line, checks the content folder and the requested names, then has a Generator
 * make or only check the chosen sounds and prints a table of the results. The exit code is 0 when
 * all pass or when help or the list was asked for, 1 when a sound fails or an outside tool does,
 * and 2 when the arguments are unusable.
 */
using System.Globalization;
using SoundGen.Output;
using SoundGen.Sounds;

namespace SoundGen;

public static class Program
{
    private const string Usage =
        """
        usage: SoundGen CONTENT_DIR [--check] [--only NAME]... [--spectrograms DIR]
               SoundGen --list
          renders the game's music, stings and foley into CONTENT_DIR/Audio, encodes them and checks what was written;
          --list           names every file it makes, and what each is
          --check          only checks the files already there (needs no encoder)
          --only NAME      just this file (e.g. Music/Menu, Sfx/Tap); may repeat
          --spectrograms DIR  also draws a spectrogram PNG of each file (needs sox)
        """;

    public static int Main(string[] args)
    {
        string? content = null, spectrograms = null;
        bool checkOnly = false;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    checkOnly = true;
                    break;
                // The guard needs a following value, which the increment consumes. As the last
                // argument, the option falls through to the default case and is refused as
                // unknown.
                case "--only" when i + 1 < args.Length:
                    only.Add(args[++i]);
                    break;
                case "--spectrograms" when i + 1 < args.Length:
                    spectrograms = args[++i];
                    break;
                case "--list":
                    // Answers during parsing, so no content folder is needed and later arguments
                    // are not looked at.
                    foreach (var file in SoundList.All)
                    {
                        Console.WriteLine($"{file.Name,-22} {file.Description}");
                    }
                    return 0;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // Only one bare argument is accepted, as the content folder; a second one, or
                    // an unmatched option, ends the run.
                    if (args[i].StartsWith('-') || content is not null)
                    {
                        Console.Error.WriteLine($"SoundGen: unknown argument '{args[i]}'\n{Usage}");
                        return 2;
                    }
                    content = args[i];
                    break;
            }
        }
        if (content is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        content = Path.GetFullPath(content);
        // Checked before the generator runs, because making sounds creates folders under this
        // path.
        if (!File.Exists(Path.Combine(content, "project.json")))
        {
            Console.Error.WriteLine($"SoundGen: {content} is not a content folder (no project.json)");
            return 2;
        }
        // Names must match exactly, including case. One unknown name stops the whole run before
        // anything is rendered, rather than being skipped.
        var unknown = only.Where(name => SoundList.All.All(f => f.Name != name)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"SoundGen: no sound named {string.Join(", ", unknown)}; the sounds are {string.Join(", ", SoundList.All.Select(f => f.Name))}");
            return 2;
        }
        // The order comes from SoundList, not from the command line, and a name given twice is
        // still made once. With no names given, everything is selected.
        var files = SoundList.All.Where(f => only.Count == 0 || only.Contains(f.Name)).ToList();
        try
        {
            var generator = new Generator(Path.Combine(content, "Audio"), spectrograms);
            var results = checkOnly ? generator.CheckAll(files) : generator.MakeAll(files);
            // A sound that fails its inspection arrives here as a result, not an exception, so the
            // rest are still reported.
            return Report(results) ? 0 : 1;
        }
        catch (Exception e) when (Unwrap(e) is ToolFailedException missing)
        {
            Console.Error.WriteLine($"SoundGen: {missing.Message}");
            return 1;
        }
    }

    /// <summary>The files are made in parallel, so a failed tool arrives wrapped.</summary>
    private static Exception Unwrap(Exception e) => e is AggregateException all ? all.Flatten().InnerExceptions[0] : e;

    private static bool Report(IReadOnlyList<Inspection> results)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"file",-22} {"seconds",8} {"frames",9} {"peak dB",8} {"rms dB",7} {"LUFS",6} {"seam",5}  result");
        foreach (var r in results)
        {
            // The seam column stays blank for a result that has no seam measurement.
            string seam = r.SeamStep is double s ? s.ToString("0.0", c) : "";
            string verdict = r.Passed ? "ok" : string.Join("; ", r.Problems);
            Console.WriteLine(string.Create(c, $"{r.Name,-22} {r.Seconds,8:0.000} {r.Frames,9} {r.PeakDb,8:0.0} {r.RmsDb,7:0.0} {r.Loudness,6:0.0} {seam,5}  {verdict}"));
        }
        int failed = results.Count(r => !r.Passed);
        Console.WriteLine(failed == 0 ? $"all {results.Count} files pass" : $"{failed} of {results.Count} files fail");
        return failed == 0;
    }
}
