using System.Diagnostics;

namespace Stagehand.Tests.Support;

/// <summary>Files a test needs that no API of .NET makes: pipes, and a process holding a lock.</summary>
public static class Fixtures
{
    /// <summary>A named pipe (FIFO) at <paramref name="path"/>.</summary>
    public static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on another thread and fails, naming <paramref name="what"/>, if it does not finish soon.</summary>
    public static async Task<T> WithinSeconds<T>(Func<T> work, string what, int seconds = 10)
    {
        var running = Task.Run(work);
        try
        {
            return await running.WaitAsync(TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{what} did not finish in {seconds} s");
            throw;
        }
    }
}
