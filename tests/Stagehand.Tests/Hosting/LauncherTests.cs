/*
 * Runs the launcher inside the test process with whole command lines and checks the exit code, the
 * console text and whether the window was asked for. The constructor writes a sound scene named
 * Start into a fresh content folder, and Launch fills that folder and the data folder into the
 * command line before calling Launcher.Run. Output reaches the tests by several routes: the two
 * writers passed in, the list of player messages, the log file, and the process's own console
 * streams, which a test must swap and then put back. Dispose removes both folders after each test.
 */
using Stagehand.Content;
using Stagehand.Hosting;
using Stagehand.Storage;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

public sealed class LauncherTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly string _dataDirectory = TempFolder.Create("data");
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();
    /// <summary>
    /// Set only by the window callback in Launch and never cleared, so a test that launches twice
    /// must check for false before the launch that opens the window.
    /// </summary>
    private bool _windowAsked;

    public LauncherTests()
    {
        // Launches that name no scene start this one. Its single object gives the journal one
        // Boot.Update entry per frame, which lets tests count frames or prove that none ran.
        _content.Write("Scenes/Start.scene.json", """{ "objects": [ { "name": "Boot", "components": [ { "type": "UpdateOnly" } ] } ] }""");
    }

    public void Dispose()
    {
        _content.Dispose();
        TempFolder.Delete(_dataDirectory);
    }

    /// <summary>
    /// Swaps the upper-case words CONTENT and DATA for real folders and then splits on spaces, so
    /// neither folder path may contain a space. The replacement is case-sensitive, which leaves
    /// option names such as --content and --data-dir alone. A test that passes no game gets one
    /// that only knows this assembly's components.
    /// </summary>
    private int Launch(string commandLine, GameSetup? game = null)
    {
        var args = commandLine.Replace("CONTENT", _content.Root).Replace("DATA", _dataDirectory)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Stands in for the real window: it notes the request and returns at once, so a run
        // without --headless ends with exit code 0 and no frame is played.
        return Launcher.Run(args, game ?? new GameSetup { ContentAssemblies = [typeof(LauncherTests).Assembly] }, (_, _) =>
        {
            _windowAsked = true;
            return Launcher.ExitOk;
        }, _output, _errors, tellPlayer: _told.Add);
    }

    /// <summary>
    /// Receives what the launcher tells the player directly, apart from the text written to the
    /// error writer.
    /// </summary>
    private readonly List<string> _told = [];

    /// <summary>Runs <paramref name="launch"/> with the process's standard error captured (the session writes there).</summary>
    private static (int ExitCode, string Errors) WithStandardError(Func<int> launch)
    {
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // Tuple elements are evaluated left to right, so the launch has finished before the
            // captured text is read. Swapping the two would return an empty string.
            return (launch(), captured.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the launch
            // throws; otherwise later tests would write into this captured buffer.
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// A scene that is missing or broken gives exit code 1, while a content folder without a
    /// project or a refused endpoint gives 2.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 3 --content CONTENT --data-dir DATA --scene Missing", 1, "Scenes/Missing.scene.json: $: file not found")]
    [InlineData("--headless --frames 3 --content CONTENT --data-dir DATA --scene Broken", 1, "Scenes/Broken.scene.json: $.objects[0].components[0].type: unknown type 'Nope'")]
    [InlineData("--headless --frames 3 --content EMPTY --data-dir DATA", 2, "has no project.json")]
    [InlineData("--headless --frames 3 --content CONTENT --data-dir DATA --analytics-endpoint ftp://example.org/in", 2, "--analytics-endpoint refused: 'ftp' is not https")]
    [InlineData("--headless --frames 3 --content CONTENT --data-dir DATA --analytics-endpoint http://example.org/in", 2, "plain http is only allowed to this machine")]
    public void A_run_that_cannot_start_says_why_on_the_console_and_exits_non_zero(string commandLine, int expected, string said)
    {
        // Written for every row, though only the row with --scene Broken asks for it.
        _content.Write("Scenes/Broken.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        var empty = TempFolder.Create("empty");
        try
        {
            // EMPTY is known only to this test, so it is filled in before Launch handles its own
            // two placeholders.
            var (exitCode, errors) = WithStandardError(() => Launch(commandLine.Replace("EMPTY", empty)));

            Assert.Equal(expected, exitCode);
            // The message may come from the session, on standard error, or from the launcher, on
            // its error writer. Joining the two lets one assertion serve all rows.
            Assert.Contains(said, errors + _errors);
            Assert.False(_windowAsked);
        }
        finally
        {
            TempFolder.Delete(empty);
        }
    }

    [Fact]
    public void The_games_startup_check_stops_a_run_at_its_first_scene_and_names_each_problem()
    {
        // Stays null unless the check is called, so the later comparison with "Start" proves both
        // that it ran and that it was given the scene chosen by default.
        string? checkedScene = null;
        var game = new GameSetup
        {
            ContentAssemblies = [typeof(LauncherTests).Assembly],
            CheckStartup = (_, scene, errors) =>
            {
                checkedScene = scene;
                // Adding to the list is how the check refuses the start; it neither throws nor
                // returns a verdict. One entry is enough to end the run with code 1.
                errors.Add(new ContentError("Scenes/Managers.scene.json", "$.objects[2]", "broken on purpose"));
            },
        };

        var (exitCode, errors) = WithStandardError(() => Launch("--headless --frames 3 --content CONTENT --data-dir DATA", game));

        Assert.Equal(1, exitCode);
        Assert.Equal("Start", checkedScene);
        Assert.Contains("the game cannot start", errors);
        Assert.Contains("  Scenes/Managers.scene.json: $.objects[2]: broken on purpose", errors);
        // Nothing of the first scene ran.
        Assert.Empty(Journal.Matching("Boot.Update"));
    }

    [Fact]
    public void Validation_runs_the_games_checks_and_refuses_an_empty_content_folder()
    {
        // The content itself is sound here, so the exit code of 1 can only come from the error
        // this check adds.
        var game = new GameSetup
        {
            ContentAssemblies = [typeof(LauncherTests).Assembly],
            CheckAll = (_, errors) => errors.Add(new ContentError("Data/A.asset.json", "$._guid", "shared")),
        };
        Assert.Equal(1, Launch("--validate --content CONTENT", game));
        Assert.Contains("Data/A.asset.json: $._guid: shared", _output.ToString());

        var empty = TempFolder.Create("empty");
        try
        {
            // Both launches share one writer. Without clearing it, text from the first validation
            // could satisfy or spoil the assertions about the second.
            _output.GetStringBuilder().Clear();
            Assert.Equal(1, Launch($"--validate --content {empty}"));
            Assert.Contains("project.json: $: file not found", _output.ToString());
            Assert.DoesNotContain("content is valid", _output.ToString());
        }
        finally
        {
            TempFolder.Delete(empty);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_running_and_exits_non_zero()
    {
        // The test holds the lock itself, which is why the refusal names this very process id. The
        // end of the using block releases it, and that must happen before the second launch.
        using (var first = DataFolderLock.TryAcquire(_dataDirectory, out _))
        {
            Assert.NotNull(first);
            Assert.Equal(1, Launch("--frames 1 --content CONTENT --data-dir DATA"));
            Assert.Contains("already running", _errors.ToString());
            Assert.Contains($"process {Environment.ProcessId}", _errors.ToString());
            Assert.Contains(_told, m => m.Contains("already running", StringComparison.Ordinal));
            // Has to be checked inside the block, because the launch after it sets the flag for
            // good.
            Assert.False(_windowAsked);
        }
        // Once the first copy is gone the next one starts.
        Assert.Equal(0, Launch("--frames 1 --content CONTENT --data-dir DATA"));
        Assert.True(_windowAsked);
    }

    [Fact]
    public void A_headless_run_of_one_second_runs_the_first_scene_and_exits_zero()
    {
        Assert.Equal(0, Launch("--headless --seconds 1 --content CONTENT --data-dir DATA"));
        Assert.False(_windowAsked);
        // The update hook of the scene's object ran once per frame.
        Assert.Equal(60, Journal.Matching("Boot.Update").Count);
        // The log file in the data folder: one line per message, ending with the message text.
        var log = File.ReadAllLines(Assert.Single(Directory.GetFiles(Path.Combine(_dataDirectory, "logs"))));
        Assert.Contains(log, line => line.EndsWith("[INF] Hosting: Exiting with code 0 after 60 frame(s).", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_log_level_the_console_gets_one_line_per_message_ending_with_its_text()
    {
        var stdout = Console.Out;
        var captured = new StringWriter();
        // Log lines go to the process's standard output and not to the writer given to the
        // launcher, so the stream itself is swapped for the run.
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Launch("--headless --frames 2 --log-level info --content CONTENT --data-dir DATA"));
        }
        finally
        {
            Console.SetOut(stdout);
        }

        // Splitting on the line feed and trimming a carriage return makes the comparison work with
        // either style of line ending.
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // This compares the whole line, whereas the log file test compares only how the line ends.
        Assert.Contains("[INF] Hosting: Exiting with code 0 after 2 frame(s).", lines);
        Assert.All(lines, line => Assert.StartsWith("[", line));
    }

    /// <summary>
    /// Code 2 covers command lines that are refused, including a frame count of zero and a folder
    /// that does not exist; 1 is a run that fails on its content; asking for help counts as
    /// success.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 3 --content CONTENT --data-dir DATA --scene Missing", 1)]
    [InlineData("--bogus", 2)]
    [InlineData("--frames 0", 2)]
    [InlineData("--headless --content /no/such/folder", 2)]
    [InlineData("--help", 0)]
    public void Exit_codes(string commandLine, int expected)
    {
        Assert.Equal(expected, Launch(commandLine));
        Assert.False(_windowAsked);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage()
    {
        Assert.Equal(2, Launch("--frobnicate"));
        Assert.Contains("unknown option '--frobnicate'", _errors.ToString());
        Assert.Contains("usage: vesperin", _errors.ToString());
    }

    [Fact]
    public void Validation_exits_one_and_prints_every_error_on_a_broken_fixture()
    {
        // The first object has an unknown component type and the second a misspelt key. Both must
        // be reported in one pass, so validation may not stop at the first error.
        _content.Write("Scenes/Broken.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] }, { "nme": "B" } ] }""");

        Assert.Equal(1, Launch("--validate --content CONTENT"));

        var printed = _output.ToString();
        Assert.Contains("Scenes/Broken.scene.json: $.objects[0].components[0].type: unknown type 'Nope'", printed);
        Assert.Contains("Scenes/Broken.scene.json: $.objects[1].nme: unknown key 'nme'", printed);
        // Two errors are checked by their text; the count shows that a third is reported as well.
        Assert.Contains("3 error(s)", printed);
    }

    [Fact]
    public void Validation_of_sound_content_exits_zero()
    {
        Assert.Equal(0, Launch("--validate --content CONTENT"));
        Assert.Contains("content is valid", _output.ToString());
    }

    [Fact]
    public void Without_headless_the_window_runs_the_session()
    {
        // Only the handover is checked: the exit code is the one the callback returned.
        Assert.Equal(0, Launch("--frames 1 --content CONTENT --data-dir DATA"));
        Assert.True(_windowAsked);
    }

    [Fact]
    public void A_bad_input_script_exits_two_and_says_which_line()
    {
        var script = Path.Combine(_dataDirectory, "in.txt");
        // The first line is valid and the second is not, so the reported number shows that lines
        // are counted from 1.
        File.WriteAllText(script, "1.0 tap 1 2\n2.0 wiggle\n");
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Launch($"--headless --frames 2 --content CONTENT --data-dir DATA --input {script}"));
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.Contains("line 2: unknown command 'wiggle'", captured.ToString());
    }

    [Fact]
    public void A_recording_is_written_as_a_playable_script()
    {
        var script = Path.Combine(_dataDirectory, "in.txt");
        var record = Path.Combine(_dataDirectory, "out.txt");
        File.WriteAllText(script, "0.1 tap 50 60\n");

        // The tap at 0.1 seconds falls well inside the half second, leaving time for its release
        // to be recorded too.
        Assert.Equal(0, Launch($"--headless --seconds 0.5 --content CONTENT --data-dir DATA --input {script} --record {record}"));

        var replayed = InputScript.Parse(File.ReadAllText(record), out var errors);
        Assert.Empty(errors);
        // One tap in the input becomes two commands in the recording, because what is stored is
        // the press and the release and not the line that caused them.
        Assert.Equal([ScriptVerb.Press, ScriptVerb.Release], replayed.Select(c => c.Verb));
    }
}
