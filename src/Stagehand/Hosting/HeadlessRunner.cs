using Stagehand.Diagnostics;

namespace Stagehand.Hosting;

/// <summary>The headless executable: loads the first scene and runs frames as the launch options say.</summary>
public static class HeadlessRunner
{
    /// <returns>The process exit code.</returns>
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        var session = LaunchSession.Begin(runtime, options, out int exitCode);
        if (session is null)
        {
            return exitCode;
        }
        if (session.Script is { } script)
        {
            host.PlayScript(script);
        }
        host.Presented += _ => session.ObserveFrame();
        host.RunUntil(() => session.IsOver, int.MaxValue);
        return session.End();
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
