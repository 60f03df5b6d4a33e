using System.Reflection;
using System.Text;
using Stagehand.Analytics;
using Stagehand.Content;
using Stagehand.Diagnostics;
using Stagehand.Storage;

namespace Stagehand.Hosting;

/// <summary>
/// The executable's entry: reads the command line, then validates the content, runs headless, or hands a fresh
/// runtime to the window. Exit codes: 0 done, 1 the content or the run failed, 2 the command line was wrong.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <param name="contentAssemblies">Assemblies whose types the content names (the game's).</param>
    /// <param name="runWindow">Runs the session in a window; called only without <c>--headless</c>.</param>
    /// <param name="gameCommands">The game's own commands (development tools), listed in the help after the others.</param>
    public static int Run(IReadOnlyList<string> args, IReadOnlyList<Assembly> contentAssemblies, Func<Runtime, LaunchOptions, int> runWindow,
        TextWriter? output = null, TextWriter? errorOutput = null, IReadOnlyList<GameCommand>? gameCommands = null) =>
        Run(args, new GameSetup { ContentAssemblies = contentAssemblies, Commands = gameCommands ?? [] }, runWindow, output, errorOutput);

    /// <param name="game">The game's content assemblies, its own checks of content and its own commands.</param>
    /// <param name="runWindow">Runs the session in a window; called only without <c>--headless</c>.</param>
    /// <param name="tellPlayer">
    /// Shows a message a player who started the game from a desktop would never see on the console (a message box);
    /// used only for window runs that end before their window opens.
    /// </param>
    public static int Run(IReadOnlyList<string> args, GameSetup game, Func<Runtime, LaunchOptions, int> runWindow,
        TextWriter? output = null, TextWriter? errorOutput = null, Action<string>? tellPlayer = null)
    {
        output ??= Console.Out;
        errorOutput ??= Console.Error;
        var gameCommands = game.Commands;
        var options = LaunchOptions.Parse(args, out var error, gameCommands);
        if (options is null)
        {
            errorOutput.WriteLine($"vesperin: {error}");
            errorOutput.WriteLine(UsageText(gameCommands));
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(UsageText(gameCommands));
            return ExitOk;
        }
        if (options.AnalyticsEndpoint is { } endpoint && !AnalyticsEndpoint.TryParse(endpoint, out _, out var refused))
        {
            errorOutput.WriteLine($"vesperin: --analytics-endpoint refused: {refused}");
            return ExitUsage;
        }

        string contentRoot = Path.GetFullPath(options.ContentDirectory ?? ContentStore.FindDefaultRoot());
        if (!Directory.Exists(contentRoot))
        {
            errorOutput.WriteLine($"vesperin: no content folder at {contentRoot}");
            return ExitUsage;
        }
        if (options.Validate)
        {
            return Validate(contentRoot, game, output);
        }
        if (!File.Exists(Path.Combine(contentRoot, "project.json")))
        {
            errorOutput.WriteLine($"vesperin: {contentRoot} is not a content folder: it has no project.json");
            return ExitUsage;
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        DataFolderLock? instance = null;
        try
        {
            // Two copies on one data folder would each save their own stale progress over the other's.
            instance = DataFolderLock.TryAcquire(dataDirectory, out var holder);
            if (instance is null)
            {
                string message = $"the game is already running with the data folder {dataDirectory}{(holder is null ? "" : $" ({holder})")}; close it first.";
                errorOutput.WriteLine("vesperin: " + message);
                if (!options.Headless)
                {
                    tellPlayer?.Invoke(char.ToUpperInvariant(message[0]) + message[1..]);
                }
                return ExitFailed;
            }
            Log.Configure(Path.Combine(dataDirectory, "logs"), options.ConsoleLogLevel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            instance?.Dispose();
            errorOutput.WriteLine($"vesperin: cannot use the data folder {dataDirectory}: {e.Message}");
            return ExitFailed;
        }
        using var held = instance;
        int RunSession(Action<Runtime>? setup)
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                ContentRoot = contentRoot,
                DataDirectory = dataDirectory,
                ContentAssemblies = game.ContentAssemblies,
                StartupCheck = game.CheckStartup,
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                Launch = options,
            });
            setup?.Invoke(runtime);
            Log.Info("Hosting", $"Version {runtime.Content.Project.Version}, content {contentRoot}, data {dataDirectory}, {(options.Headless ? "headless" : "window")}.");
            int exitCode = options.Headless ? HeadlessRunner.Run(runtime, options) : runWindow(runtime, options);
            Log.Info("Hosting", $"Exiting with code {exitCode} after {runtime.Time.FrameCount} frame(s).");
            return exitCode;
        }
        try
        {
            if (gameCommands.FirstOrDefault(c => c.Option == options.GameCommand) is { } command)
            {
                Log.Info("Hosting", $"Game command {command.Option} \"{options.GameCommandValue}\", content {contentRoot}, data {dataDirectory}.");
                int commandExit = command.Run(new GameCommandContext(options.GameCommandValue!, contentRoot, dataDirectory, game.ContentAssemblies, options, output, errorOutput, RunSession));
                Log.Info("Hosting", $"Game command {command.Option} exits with code {commandExit}.");
                return commandExit;
            }
            return RunSession(null);
        }
        finally
        {
            Log.CloseAndFlush();
        }
    }

    /// <summary>The help text: the platform's options, then the game's commands in the same columns.</summary>
    public static string UsageText(IReadOnlyList<GameCommand> gameCommands)
    {
        var text = new StringBuilder(LaunchOptions.Usage);
        foreach (var c in gameCommands)
        {
            text.Append('\n').Append("  ").Append($"{c.Option} {c.ValueName}".PadRight(24)).Append(' ').Append(c.Summary);
        }
        return text.ToString();
    }

    /// <summary>Reads every document under the content root; prints each problem (file, JSON path, reason).</summary>
    public static int Validate(string contentRoot, IReadOnlyList<Assembly> contentAssemblies, TextWriter output) =>
        Validate(contentRoot, new GameSetup { ContentAssemblies = contentAssemblies }, output);

    /// <summary>
    /// Reads every document under the content root and runs the game's own checks, its startup check as the first
    /// scene's run would; prints each problem (file, JSON path, reason).
    /// </summary>
    public static int Validate(string contentRoot, GameSetup game, TextWriter output)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            ContentAssemblies = game.ContentAssemblies,
        });
        var content = runtime.Content;
        var errors = new List<ContentError>(content.CheckProject());
        errors.AddRange(content.ValidateAll());
        game.CheckAll?.Invoke(content, errors);
        game.CheckStartup?.Invoke(content, content.Project.FirstScene, errors);
        errors = [.. errors.Distinct()];
        foreach (var e in errors)
        {
            output.WriteLine(e.ToString());
        }
        output.WriteLine(errors.Count == 0 ? "content is valid" : $"{errors.Count} error(s)");
        return errors.Count == 0 ? ExitOk : ExitFailed;
    }
}
