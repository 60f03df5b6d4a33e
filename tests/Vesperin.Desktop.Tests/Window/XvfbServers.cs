using System.Diagnostics;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// Private Xvfb servers, one per screen size, started on first use and stopped when the test run ends. Xvfb picks
/// a free display itself (<c>-displayfd</c>), so parallel test runs on one machine cannot collide, and nothing is
/// left to clean up per game run (xvfb-run's per-run setup and teardown failed now and then on a busy machine).
/// </summary>
internal static class XvfbServers
{
    private static readonly Dictionary<string, (Process Server, string Display)> _servers = [];
    private static readonly object _lock = new();

    static XvfbServers()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
    }

    /// <summary>The DISPLAY value of a running server with this screen size ("1920x1080").</summary>
    public static string DisplayFor(string screen, string xvfb)
    {
        lock (_lock)
        {
            if (_servers.TryGetValue(screen, out var running) && !running.Server.HasExited)
            {
                return running.Display;
            }
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-ac", "-noreset" })
            {
                start.ArgumentList.Add(argument);
            }
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb writes the display number once it accepts connections.
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not start within 30 s");
            }
            string display = ":" + line.Result.Trim();
            _servers[screen] = (server, display);
            return display;
        }
    }

    private static void StopAll()
    {
        lock (_lock)
        {
            foreach (var (server, _) in _servers.Values)
            {
                try
                {
                    if (!server.HasExited)
                    {
                        server.Kill();
                        server.WaitForExit(2000);
                    }
                }
                catch (InvalidOperationException)
                {
                }
            }
            _servers.Clear();
        }
    }
}
