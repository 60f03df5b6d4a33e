using System.Diagnostics;
using System.Text;

namespace HostileContent;

/// <summary>One run of the built game as a child process, killed (with everything it started) when it takes too long.</summary>
internal static class GameRun
{
    public sealed record Result(int ExitCode, string Output, bool TimedOut, TimeSpan Elapsed);

    public static Result Run(string gameAssembly, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(gameAssembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // No sound device is needed: OpenAL's null driver keeps the real audio paths running.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool finished = process.WaitForExit(timeout);
        if (!finished)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended just now.
            }
            process.WaitForExit();
        }
        // The asynchronous readers have caught up once the parameterless wait returns.
        process.WaitForExit();
        lock (output)
        {
            return new Result(process.ExitCode, output.ToString(), !finished, clock.Elapsed);
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
