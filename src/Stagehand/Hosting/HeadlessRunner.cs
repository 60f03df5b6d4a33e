namespace Stagehand.Hosting;

/// <summary>The headless executable: loads the first scene and runs frames as the launch options say.</summary>
public static class HeadlessRunner
{
    /// <returns>The process exit code.</returns>
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        var session = LaunchSession.Begin(runtime, options, out int exitCode, out _);
        if (session is null)
        {
            // Nobody could read a failure screen here: it has been printed, and the run ends at once.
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
}
