/*
 * Runs the launcher with two commands supplied by the game and checks how they change a launch.
 * Launch fills in the temporary folders and passes the commands, two string writers and a window
 * callback to Launcher.Run. The commands write to _seen, the window callback sets _windowAsked,
 * and updates of the Boot object show up in the Journal, so a test can tell which of the three
 * paths was taken. The constructor writes the Start scene before a launch can need it.
 */
using Stagehand.Hosting;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

/// <summary>The game's own commands on the executable's command line: one that replaces the run, one that changes it.</summary>
public sealed class GameCommandTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly string _dataDirectory = TempFolder.Create("data");
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();
    private readonly List<string> _seen = [];
    private bool _windowAsked;

    public GameCommandTests()
    {
        _content.Write("Scenes/Start.scene.json", """{ "objects": [ { "name": "Boot", "components": [ { "type": "UpdateOnly" } ] } ] }""");
    }

    public void Dispose()
    {
        _content.Dispose();
        TempFolder.Delete(_dataDirectory);
    }

    /// <summary>
    /// Built anew for each launch; the lambdas write to this test instance's _seen.
    /// </summary>
    private GameCommand[] Commands =>
    [
        new("--probe", "NAME", "answers with the length of NAME", context =>
        {
            _seen.Add($"probe {context.Value} in {context.ContentRoot} headless={context.Options.Headless}");
            // The length serves as a recognisable exit code: "The Rehearsal" must give 13.
            return context.Value.Length;
        }),
        new("--around", "NAME", "runs the session with a setup", context => context.RunSession(runtime =>
        {
            // Runs inside RunSession before the first scene is loaded, which the recorded text
            // proves.
            _seen.Add($"setup {context.Value} at frame {runtime.Time.FrameCount}, first scene loaded: {runtime.Scenes.GetSceneByName("Start") is not null}");
        })),
    ];

    /// <summary>
    /// The replacement is case-sensitive, so CONTENT and DATA become folders while --content and
    /// --data-dir stay as they are.
    /// </summary>
    private int Launch(params string[] args) =>
        Launcher.Run([.. args.Select(a => a.Replace("CONTENT", _content.Root).Replace("DATA", _dataDirectory))], [typeof(GameCommandTests).Assembly], (_, _) =>
        {
            // Records the request without opening a window, so a launch that wrongly goes windowed
            // is noticed.
            _windowAsked = true;
            return Launcher.ExitOk;
        }, _output, _errors, Commands);

    [Fact]
    public void A_game_command_runs_instead_of_a_session_with_its_value_and_its_exit_code_is_the_process_s()
    {
        int exitCode = Launch("--headless", "--probe", "The Rehearsal", "--content", "CONTENT", "--data-dir", "DATA");

        Assert.Equal("The Rehearsal".Length, exitCode);
        Assert.Equal([$"probe The Rehearsal in {Path.GetFullPath(_content.Root)} headless=True"], _seen);
        // No update from the scene's object means that no session ran beside the command.
        Assert.Empty(Journal.Matching("Boot.Update"));
        Assert.False(_windowAsked);
        // The log is set up for it as for a session, and says what ran.
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dataDirectory, "logs"))));
        Assert.Contains("Game command --probe \"The Rehearsal\"", log);
    }

    [Fact]
    public void A_game_command_can_run_the_usual_session_with_a_setup_on_its_fresh_runtime()
    {
        Assert.Equal(Launcher.ExitOk, Launch("--around", "x", "--headless", "--frames", "3", "--content", "CONTENT", "--data-dir", "DATA"));

        Assert.Equal(["setup x at frame 0, first scene loaded: False"], _seen);
        Assert.Equal(3, Journal.Matching("Boot.Update").Count);
        Assert.False(_windowAsked);
    }

    [Theory]
    [InlineData(new[] { "--probe" }, "--probe needs a value")]
    [InlineData(new[] { "--probe", "--headless" }, "--probe needs a value")]
    [InlineData(new[] { "--solve", "x" }, "unknown option '--solve'")]
    public void A_game_command_without_its_value_or_one_the_game_does_not_have_is_a_usage_error(string[] args, string error)
    {
        Assert.Equal(Launcher.ExitUsage, Launch(args));

        Assert.Contains(error, _errors.ToString());
        Assert.Empty(_seen);
    }

    [Fact]
    public void The_help_lists_the_game_commands_in_the_platform_options_columns()
    {
        Assert.Equal(Launcher.ExitOk, Launch("--help"));

        var lines = _output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // The offset is taken in the untrimmed line, so it includes the indent and can be compared
        // between rows.
        int column = lines.Single(l => l.TrimStart().StartsWith("--help", StringComparison.Ordinal)).IndexOf("show this text", StringComparison.Ordinal);
        var probe = lines.Single(l => l.TrimStart().StartsWith("--probe NAME", StringComparison.Ordinal));
        Assert.Equal(column, probe.IndexOf("answers with the length of NAME", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("--around NAME", StringComparison.Ordinal));
    }
}
