using System.Reflection;
using System.Text;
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
        TextWriter? output = null, TextWriter? errorOutput = null, IReadOnlyList<GameCommand>? gameCommands = null)
    {
        output ??= Console.Out;
        errorOutput ??= Console.Error;
        gameCommands ??= [];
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

        string contentRoot = Path.GetFullPath(options.ContentDirectory ?? ContentStore.FindDefaultRoot());
        if (!Directory.Exists(contentRoot))
        {
            errorOutput.WriteLine($"vesperin: no content folder at {contentRoot}");
            return ExitUsage;
        }
        if (options.Validate)
        {
            return Validate(contentRoot, contentAssemblies, output);
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        try
        {
            Log.Configure(Path.Combine(dataDirectory, "logs"), options.ConsoleLogLevel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorOutput.WriteLine($"vesperin: cannot use the data folder {dataDirectory}: {e.Message}");
            return ExitFailed;
        }
        int RunSession(Action<Runtime>? setup)
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                ContentRoot = contentRoot,
                DataDirectory = dataDirectory,
                ContentAssemblies = contentAssemblies,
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
                int commandExit = command.Run(new GameCommandContext(options.GameCommandValue!, contentRoot, dataDirectory, contentAssemblies, options, output, errorOutput, RunSession));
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
    public static int Validate(string contentRoot, IReadOnlyList<Assembly> contentAssemblies, TextWriter output)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            ContentAssemblies = contentAssemblies,
        });
        var errors = runtime.Content.ValidateAll();
        foreach (var e in errors)
        {
            output.WriteLine(e.ToString());
        }
        output.WriteLine(errors.Count == 0 ? "content is valid" : $"{errors.Count} error(s)");
        return errors.Count == 0 ? ExitOk : ExitFailed;
    }
}
