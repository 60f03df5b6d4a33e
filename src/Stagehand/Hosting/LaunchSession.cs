using Stagehand.Diagnostics;

namespace Stagehand.Hosting;

/// <summary>
/// What a launched run does around its frames, the same in the window and headless: load the first scene, play or
/// record input, say when the run is over, and end it. Each host only decides how frames are stepped and drawn.
/// </summary>
public sealed class LaunchSession
{
    private readonly Runtime _runtime;
    private readonly LaunchOptions _options;
    private readonly InputRecorder? _recorder;
    private bool _ended;

    private LaunchSession(Runtime runtime, LaunchOptions options, List<ScriptCommand>? script)
    {
        _runtime = runtime;
        _options = options;
        Script = script;
        _recorder = options.RecordFile is null ? null : new InputRecorder();
    }

    /// <summary>The scripted input to play (from <c>--input</c>), or null.</summary>
    public IReadOnlyList<ScriptCommand>? Script { get; }

    /// <summary>
    /// Reads the input script, checks what the start needs (the starting scene and the game's own startup check) and
    /// loads the first scene (<c>--scene</c>, or the project's first scene). On a problem it has been printed and
    /// logged, the result is null, <paramref name="exitCode"/> holds the process exit code and
    /// <paramref name="failure"/> says why when the content is at fault (a window shows it).
    /// </summary>
    public static LaunchSession? Begin(Runtime runtime, LaunchOptions options, out int exitCode, out LaunchFailure? failure)
    {
        failure = null;
        List<ScriptCommand>? script = null;
        if (options.InputScript is not null)
        {
            if (!TryReadScript(options.InputScript, out var commands))
            {
                exitCode = Launcher.ExitUsage;
                return null;
            }
            script = commands;
        }
        string scene = options.Scene ?? runtime.Content.Project.FirstScene;
        // The project file is the root of everything: the content's layers and first scene are only as good as it.
        long checking = System.Diagnostics.Stopwatch.GetTimestamp();
        var problems = new List<Content.ContentError>(runtime.Content.ProjectErrors);
        problems.AddRange(runtime.Content.CheckScene(scene));
        runtime.Options.StartupCheck?.Invoke(runtime.Content, scene, problems);
        Log.Debug("Hosting", $"Checked what the start needs in {System.Diagnostics.Stopwatch.GetElapsedTime(checking).TotalMilliseconds:0.0} ms.");
        if (problems.Count == 0 && runtime.Scenes.LoadScene(scene) is null)
        {
            // Checked sound a moment ago; what went wrong since has been logged.
            problems.Add(new Content.ContentError($"Scenes/{scene}{Content.ContentStore.SceneExtension}", "$", "the scene could not be loaded (see the log)"));
        }
        if (problems.Count > 0)
        {
            failure = new LaunchFailure(
                options.Scene is null ? "the game cannot start: its content has errors" : $"cannot start: the scene '{scene}' could not be loaded",
                [.. problems.Distinct().Select(p => p.ToString())]);
            failure.WriteTo(Console.Error);
            Log.Error("Hosting", $"{failure.Title}:\n  {string.Join("\n  ", failure.Problems)}");
            exitCode = Launcher.ExitFailed;
            return null;
        }
        exitCode = Launcher.ExitOk;
        return new LaunchSession(runtime, options, script);
    }

    /// <summary>True once the frame that just ran (or is running) is the last: <c>--frames</c> or <c>--seconds</c> reached, or quitting asked for.</summary>
    public bool IsOver
    {
        get
        {
            var time = _runtime.Time;
            return _runtime.Application.IsQuitRequested
                || _options.Frames is { } frames && time.FrameCount >= frames
                || _options.Seconds is { } seconds && time.RealtimeSinceStartup + 1e-9 >= seconds;
        }
    }

    /// <summary>Notes what the devices did this frame, for <c>--record</c>; call once per frame at the draw step.</summary>
    public void ObserveFrame() => _recorder?.Observe(_runtime.Time.RealtimeSinceStartup, _runtime.Input.Current);

    /// <summary>Shuts the runtime down and writes the recording. Returns the process exit code.</summary>
    public int End()
    {
        if (_ended)
        {
            return Launcher.ExitOk;
        }
        _ended = true;
        _runtime.Shutdown();
        if (_recorder is null)
        {
            return Launcher.ExitOk;
        }
        try
        {
            File.WriteAllText(_options.RecordFile!, _recorder.ToScript());
            return Launcher.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run itself went fine, but what it was asked to keep is lost: that is a failure.
            Console.Error.WriteLine($"cannot write the recorded input to {_options.RecordFile}: {e.Message}");
            Log.Error("Input", $"Recorded input could not be written to {_options.RecordFile}: {e.Message}");
            return Launcher.ExitFailed;
        }
    }

    /// <summary>Reads an input script file; its problems are printed and logged.</summary>
    private static bool TryReadScript(string path, out List<ScriptCommand> commands)
    {
        commands = [];
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read input script {path}: {e.Message}");
            return false;
        }
        commands = InputScript.Parse(text, out var errors);
        foreach (var error in errors)
        {
            Console.Error.WriteLine($"{path}: {error}");
            Log.Error("Input", $"{path}: {error}");
        }
        return errors.Count == 0;
    }
}
