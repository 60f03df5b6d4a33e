using System.Diagnostics;
using System.Reflection;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// Starts the built game as a child process: MonoGame allows one game per process, and a game cannot be made twice
/// in one, so real-window tests never open a window in the test process. Without a display the game runs on a
/// private Xvfb server that this test run starts and keeps (see <see cref="XvfbServers"/>).
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, TimeSpan Elapsed);

    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Xvfb => FindOnPath("Xvfb");

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    /// <param name="needsXdotool">The test plays real mouse and keyboard events into the window with xdotool.</param>
    /// <param name="needsWindowManager">The test puts another program's window over the game's, under a window manager.</param>
    public static string? WhyNoWindow(bool needsXvfb, bool needsXdotool = false, bool needsWindowManager = false)
    {
        if (needsXdotool && FindOnPath("xdotool") is null)
        {
            return "needs xdotool to send real mouse and keyboard events, and it is not installed (apt-get install xdotool)";
        }
        if (needsWindowManager && (FindOnPath("openbox") is null || FindOnPath("xmessage") is null))
        {
            return "needs openbox and xmessage for a second window over the game's, and they are not installed (apt-get install openbox x11-utils)";
        }
        if (Xvfb is not null)
        {
            return null;
        }
        if (needsXvfb)
        {
            return "needs Xvfb for a display of known size, and Xvfb is not installed (apt-get install xvfb)";
        }
        return HasDisplay ? null : "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
    }

    /// <summary>The game's entry assembly, built beside this test project in the same configuration.</summary>
    public static string GameAssembly
    {
        get
        {
            string configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vesperin.slnx")))
                {
                    return Path.Combine(dir.FullName, "src", "Vesperin.Desktop", "bin", configuration, "net10.0", "Vesperin.Desktop.dll");
                }
            }
            throw new InvalidOperationException("The repository root (Vesperin.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <param name="xvfbScreen">Run under Xvfb with this screen size even when a display is set (e.g. "1920x1080").</param>
    /// <param name="driver">
    /// Shell lines run beside the game once its window shows, with <c>$window</c> set to its X window id (xdotool
    /// drives the real devices from there); the game always runs under its own Xvfb then.
    /// </param>
    public static Result Run(string dataDirectory, IEnumerable<string> gameArguments, string? xvfbScreen = null, string? driver = null)
    {
        using var game = Start(dataDirectory, gameArguments, xvfbScreen, driver);
        return game.WaitForExit(_timeout);
    }

    /// <summary>Starts the game and returns while it runs, for a test that drives its window (see <see cref="XWindow"/>).</summary>
    /// <param name="xvfbScreen">Run under Xvfb with this screen size even when a display is set (e.g. "1920x1080").</param>
    /// <param name="driver">As for <see cref="Run"/>.</param>
    public static RunningGame Start(string dataDirectory, IEnumerable<string> gameArguments, string? xvfbScreen = null, string? driver = null)
    {
        string game = GameAssembly;
        Assert.True(File.Exists(game), $"the game is not built at {game}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string? display = null;
        if (xvfbScreen is not null || driver is not null || !HasDisplay)
        {
            display = XvfbServers.DisplayFor(xvfbScreen ?? "1920x1080", Xvfb ?? throw new InvalidOperationException("Xvfb is missing"));
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("XAUTHORITY");
        }
        if (driver is not null)
        {
            start.FileName = "bash";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(
                "\"$@\" &\ngame=$!\n" +
                "window=$(timeout 60 xdotool search --sync --onlyvisible --name '^Vesperin$' | head -n1)\n" +
                driver + "\nwait $game");
            start.ArgumentList.Add("bash");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(game);
        foreach (var argument in gameArguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        start.ArgumentList.Add("--log-level");
        start.ArgumentList.Add("info");
        // OpenAL's null driver: no sound device is needed, and the real audio paths still run.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
        {
            start.Environment["ALSOFT_DRIVERS"] = "null";
        }
        return new RunningGame(start, display);
    }

    /// <summary>A program on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
