using System.Diagnostics;
using System.Runtime.InteropServices;
using Stagehand.Desktop.Audio;
using Stagehand.Diagnostics;
using Stagehand.Hosting;
using Stagehand.Rendering;

namespace Stagehand.Desktop;

/// <summary>
/// Runs a runtime in a native window (MonoGame DesktopGL): one platform frame per window frame, the draw list drawn
/// exactly as built, devices read once per frame, and the launch options (<c>--scene</c>, <c>--frames</c>,
/// <c>--seconds</c>, <c>--input</c>, <c>--record</c>, <c>--screenshot</c>, <c>--fullscreen</c>) honoured as headless.
/// F11 and Alt+Enter toggle borderless fullscreen. MonoGame allows one game per process, so a process runs one host.
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly Runtime _runtime;
    private readonly LaunchOptions _options;
    private readonly FrameLoop _loop;
    private DesktopGame? _game;

    public DesktopHost(Runtime runtime, LaunchOptions options)
    {
        _runtime = runtime;
        _options = options;
        _loop = new FrameLoop(runtime, this);
    }

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Stagehand";

    /// <summary>Where each frame's draw list comes from (called at the draw step); null draws the clear colour only.</summary>
    public Func<Runtime, DrawList?> DrawListSource { get; init; } = static runtime => runtime.Rendering.FrameList;

    /// <summary>The font (TTF/OTF bytes) of the screen that says why a run could not start; the executable's own copy.</summary>
    public byte[]? FailureFont { get; init; }

    /// <summary>The headline font of that screen; <see cref="FailureFont"/> when null.</summary>
    public byte[]? FailureTitleFont { get; init; }

    /// <summary>Opens the window and runs until the launch options say stop, the game quits or the window closes.</summary>
    /// <returns>The process exit code.</returns>
    public int Run()
    {
        int exitCode;
        LaunchSession? session;
        DesktopGame game;
        try
        {
            game = new DesktopGame(_runtime, _options, _loop, DrawListSource, Title, failure => new FailureScreen(failure, FailureFont, FailureTitleFont));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // MonoGame could not start SDL or a GL context: say so instead of an unhandled exception.
            Console.Error.WriteLine($"vesperin: cannot open a window: {e.Message}");
            Log.Error("Desktop", $"The window could not be opened: {e}");
            _runtime.Shutdown();
            return Launcher.ExitFailed;
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"vesperin: {noDisplay}");
            Log.Error("Desktop", noDisplay);
            game.Dispose();
            _runtime.Shutdown();
            return Launcher.ExitFailed;
        }
        using (game)
        {
            _game = game;
            // Where there is no sound device this logs once and the game runs silent, its sounds still timed.
            using (var audio = new DesktopAudioOutput(_runtime.Audio))
            {
                audio.Start();
                game.Run();
            }
            exitCode = game.ExitCode;
            session = game.Session;
            _game = null;
        }
        if (session is null)
        {
            _runtime.Shutdown();
            return exitCode;
        }
        int endCode = session.End();
        return exitCode != 0 ? exitCode : endCode;
    }

    /// <summary>
    /// Tells the player something before any window exists (the game is already running, say) in a message box, so a
    /// start from the desktop's menu does not end without a word. The console has been told already.
    /// </summary>
    public static void ShowMessage(string title, string message) => DisplayCheck.ShowError(title, message);

    void IHost.Present(Runtime runtime) => _game?.Present();

    bool IHost.OpenUrl(Uri uri)
    {
        // The link was checked to be http(s); it goes to the system's opener as one argument, never through a shell.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = uri.AbsoluteUri;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null || start.UseShellExecute;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or ExternalException)
        {
            Log.Warning("Application", $"Could not open '{uri}': {e.Message}");
            return false;
        }
    }
}
