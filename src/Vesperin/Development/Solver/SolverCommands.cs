/*
 * Adds two command-line options that each take a level name: one runs the solver on that level and
 * turns its verdict into the exit code, the other runs a session with the level armed. Both
 * handlers look the name up in the catalog first, so an unknown name returns the usage code before
 * any solving or session starts. The solver's script alone goes to the normal output; progress,
 * summary and errors go to the error output, so the script can be redirected to a file.
 */
using Stagehand.Hosting;

namespace Vesperin.Development.Solver;

/// <summary>The game's development commands on the executable's command line.</summary>
public static class SolverCommands
{
    /// <summary><c>--solve LEVEL</c>: proves the level can be finished and prints its shortest solution as an input script.</summary>
    public static GameCommand Solve { get; } = new("--solve", "LEVEL",
        "prove a level can be finished (headless) and print its shortest solution as an --input script", RunSolve);

    /// <summary><c>--level LEVEL</c>: a normal run that starts the level once the splash is tapped, as its card would.</summary>
    public static GameCommand Level { get; } = new("--level", "LEVEL",
        "start this level once the splash is tapped (development; any other option applies)", RunLevel);

    /// <summary>
    /// Must stay below Solve and Level: static initializers run in textual order, so placed above
    /// them the list would hold nulls.
    /// </summary>
    public static IReadOnlyList<GameCommand> All { get; } = [Solve, Level];

    private static int RunSolve(GameCommandContext context)
    {
        var options = new SolverOptions
        {
            ContentRoot = context.ContentRoot,
            ContentAssemblies = context.ContentAssemblies,
            ScreenWidth = context.Options.ScreenWidth,
            ScreenHeight = context.Options.ScreenHeight,
            Progress = context.ErrorOutput,
        };
        if (Resolve(context, options) is not { } level)
        {
            return Launcher.ExitUsage;
        }
        context.ErrorOutput.WriteLine($"Solving \"{level.Name}\"...");
        var report = LevelSolver.Solve(level.Name, options);
        if (report.Script is not null)
        {
            context.Output.Write(report.Script);
        }
        context.ErrorOutput.WriteLine(report.Summary());
        // A printed script does not imply success: with a solution but a DeadEndCount of 2, Passed
        // is false and the result is ExitFailed.
        return report.Passed ? Launcher.ExitOk : Launcher.ExitFailed;
    }

    private static int RunLevel(GameCommandContext context)
    {
        // These options serve only the catalog lookup; the session is not given them.
        var options = new SolverOptions { ContentRoot = context.ContentRoot, ContentAssemblies = context.ContentAssemblies };
        if (Resolve(context, options) is not { } level)
        {
            return Launcher.ExitUsage;
        }
        return context.RunSession(_ => LevelLaunch.Arm(level.AssetPath));
    }

    private static LevelCatalog.Entry? Resolve(GameCommandContext context, SolverOptions options)
    {
        var levels = LevelCatalog.Read(options);
        if (LevelCatalog.Find(levels, context.Value) is { } level)
        {
            return level;
        }
        context.ErrorOutput.WriteLine($"vesperin: no level is named \"{context.Value}\"; the level database has {string.Join(", ", levels.Select(l => $"\"{l.Name}\""))}");
        return null;
    }
}
