using Stagehand.Diagnostics;

namespace Stagehand.Hosting;

/// <summary>The headless executable: loads the first scene and runs frames as the launch options say.</summary>
public static class HeadlessRunner
{
    /// <returns>The process exit code.</returns>
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        string scene = options.Scene ?? runtime.Content.Project.FirstScene;
        if (runtime.Scenes.LoadScene(scene) is null)
        {
            Log.Error("Hosting", $"The first scene '{scene}' could not be loaded.");
            return Launcher.ExitFailed;
        }
        InputRecorder? recorder = options.RecordFile is null ? null : new InputRecorder();
        if (options.InputScript is not null)
        {
            if (!TryReadScript(options.InputScript, out var commands))
            {
                return Launcher.ExitUsage;
            }
            host.PlayScript(commands);
        }
        host.Presented += _ => recorder?.Observe(runtime.Time.RealtimeSinceStartup, runtime.Input.Current);

        if (options.Frames is { } frames)
        {
            host.RunFrames(frames);
        }
        else if (options.Seconds is { } seconds)
        {
            host.RunSeconds(seconds);
        }
        else
        {
            host.RunUntil(() => runtime.Application.IsQuitRequested, int.MaxValue);
        }
        runtime.Shutdown();
        if (recorder is not null)
        {
            try
            {
                File.WriteAllText(options.RecordFile!, recorder.ToScript());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The run itself went fine, but what it was asked to keep is lost: that is a failure.
                Console.Error.WriteLine($"cannot write the recorded input to {options.RecordFile}: {e.Message}");
                Log.Error("Input", $"Recorded input could not be written to {options.RecordFile}: {e.Message}");
                return Launcher.ExitFailed;
            }
        }
        return Launcher.ExitOk;
    }

    /// <summary>Reads an input script file; its problems are printed and logged.</summary>
    public static bool TryReadScript(string path, out List<ScriptCommand> commands)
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
