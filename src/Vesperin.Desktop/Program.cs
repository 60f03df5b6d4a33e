using Stagehand;
using Stagehand.Desktop;
using Stagehand.Hosting;
using Vesperin.Development.Solver;
using Vesperin.Flow;

namespace Vesperin.Desktop;

public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, GameContent.Assemblies, RunWindow, gameCommands: SolverCommands.All);

    /// <summary>The session in a desktop window (everything else, headless runs included, is the launcher's).</summary>
    private static int RunWindow(Runtime runtime, LaunchOptions options) => new DesktopHost(runtime, options) { Title = "Vesperin" }.Run();
}
