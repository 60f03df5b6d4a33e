using Stagehand;
using Stagehand.Desktop;
using Stagehand.Hosting;

namespace Vesperin;

public static class Program
{
    // The window's own development components (the Dev/ scenes) are content types too.
    public static int Main(string[] args) => Launcher.Run(args, [typeof(Program).Assembly, typeof(DesktopHost).Assembly], RunWindow);

    /// <summary>The session in a desktop window (everything else, headless runs included, is the launcher's).</summary>
    private static int RunWindow(Runtime runtime, LaunchOptions options) => new DesktopHost(runtime, options) { Title = "Vesperin" }.Run();
}
