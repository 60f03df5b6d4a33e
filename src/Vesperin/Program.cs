using Stagehand;
using Stagehand.Hosting;

namespace Vesperin;

public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, [typeof(Program).Assembly], RunWindow);

    /// <summary>The session in a desktop window (everything else, headless runs included, is the launcher's).</summary>
    private static int RunWindow(Runtime runtime, LaunchOptions options)
    {
        Console.Error.WriteLine("vesperin: the window is not available in this build yet; run with --headless.");
        return Launcher.ExitUsage;
    }
}
