/*
 * Checks the command line, has the clips written into the content folder's Video directory, and
 * turns the outcome into an exit code: 0 for success, 1 for an encoder problem, 2 for bad usage.
 * Run starts the external encoders, for Sounds among others, and reports their failures as the one
 * exception type that Main catches.
 */
using System.Diagnostics;

namespace MediaGen;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: MediaGen CONTENT_DIR");
            return 2;
        }
        string content = Path.GetFullPath(args[0]);
        // Requiring project.json stops a mistyped path before anything is written there.
        if (!File.Exists(Path.Combine(content, "project.json")))
        {
            Console.Error.WriteLine($"MediaGen: {content} is not a content folder (no project.json)");
            return 2;
        }
        try
        {
            Clips.WriteAll(Path.Combine(content, "Video"));
            return 0;
        }
        catch (ToolMissingException e)
        {
            Console.Error.WriteLine($"MediaGen: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs an encoder and fails loudly when it is missing or refuses.</summary>
    internal static void Run(string tool, IEnumerable<string> arguments, string package)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
        {
            // Arguments go in one by one, so a path with spaces needs no quoting.
            start.ArgumentList.Add(a);
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new ToolMissingException($"'{tool}' is not installed (apt-get install {package})");
        }
        if (process is null)
        {
            throw new ToolMissingException($"'{tool}' could not be started");
        }
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            // The encoder's own error text travels in the message, which Main prints before
            // returning 1.
            throw new ToolMissingException($"'{tool}' failed ({process.ExitCode}): {errors}");
        }
    }
}
