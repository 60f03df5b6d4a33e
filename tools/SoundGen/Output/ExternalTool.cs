/*
 * Runs a tool to completion and turns a failed start or a non-zero exit code into a
 * ToolFailedException, quoting the tool's error output in the latter case. The package name serves
 * only the install hint.
 */
using System.Diagnostics;

namespace SoundGen.Output;

/// <summary>Runs a command-line tool with its arguments passed one by one (never through a shell).</summary>
internal static class ExternalTool
{
    public static void Run(string tool, IEnumerable<string> arguments, string package)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ToolFailedException($"'{tool}' could not be started");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new ToolFailedException($"'{tool}' is not installed (apt-get install {package})");
        }
        using (process)
        {
            // Both pipes must be drained together: a tool blocked on a full error pipe would never
            // close its output, and the read below would wait forever.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new ToolFailedException($"'{tool}' failed ({process.ExitCode}): {errors.Result.Trim()}");
            }
        }
    }
}
