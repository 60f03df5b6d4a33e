using System.Diagnostics;
using System.Text;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// The game started as a child process and still running: what it has printed so far, waits for what it prints or
/// shows, and its end. A test that drives the window waits for what the game did, never for a time, so a slow machine
/// only makes it slower.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    /// <summary>How long a wait may take before the game counts as stuck: a guard against hanging, not a timing.</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromMinutes(1);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public RunningGame(ProcessStartInfo start, string? display)
    {
        Display = display;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The X display the game runs on, when the test chose it.</summary>
    public string? Display { get; }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the game has printed <paramref name="text"/>.</summary>
    public void WaitForOutput(string text) => WaitUntil(() => Output.Contains(text, StringComparison.Ordinal), $"the game to print \"{text}\"");

    /// <summary>Waits until <paramref name="condition"/> holds; fails, with the game's output, if the game ends or is stuck first.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                Assert.Fail($"the game exited (code {_process.ExitCode}) while waiting for {what}:\n{Output}");
            }
            if (clock.Elapsed > StuckAfter)
            {
                Assert.Fail($"waited {StuckAfter.TotalSeconds} s for {what}:\n{Output}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the game to end by itself (or after <see cref="XWindow.Close"/>).</summary>
    public GameProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s:\n{Output}");
        }
        // Without a timeout this also waits until the output has been read to its end.
        _process.WaitForExit();
        return new GameProcess.Result(_process.ExitCode, Output, _clock.Elapsed);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
