using System.Reflection;
using Stagehand.Hosting;
using Vesperin.Development.Solver;

namespace Vesperin.Flow;

/// <summary>The assemblies whose component and asset types the game's content names, listed once for every host.</summary>
public static class GameContent
{
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(GameContent).Assembly];

    /// <summary>What the launcher needs of the game: those assemblies, the game's own checks of its content, its commands.</summary>
    public static GameSetup Setup { get; } = new()
    {
        ContentAssemblies = Assemblies,
        CheckStartup = BootContent.CheckStartup,
        CheckAll = BootContent.CheckAll,
        Commands = SolverCommands.All,
    };
}
