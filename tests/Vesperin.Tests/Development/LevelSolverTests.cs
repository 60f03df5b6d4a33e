using Stagehand.Hosting;
using Vesperin.Development.Solver;
using Vesperin.Flow;
using Vesperin.Tests.Support;
using Xunit.Abstractions;

namespace Vesperin.Tests.Development;

/// <summary>
/// The level solver on the real levels and on two tiny fixture levels: one with a jar that swallows the key the door
/// needs, one whose door wants an item the level does not have.
/// </summary>
public sealed class LevelSolverTests(ITestOutputHelper output)
{
    /// <summary>Every level needs a solution of at least this many moves.</summary>
    private const int LeastMoves = 6;

    /// <summary>
    /// Real levels whose shortest solution is known to be shorter than <see cref="LeastMoves"/>: reported, not ours to
    /// change. Pinned to their length so a change to the level is noticed.
    /// </summary>
    private static readonly Dictionary<string, int> _knownShort = new() { ["The Rehearsal"] = 4 };

    private static readonly Dictionary<(string, string), SolveReport> _solved = [];

    /// <summary>Solves a level once per test run; the slow part of these tests is shared.</summary>
    private static SolveReport Solve(string level, string contentRoot)
    {
        if (!_solved.TryGetValue((level, contentRoot), out var report))
        {
            report = LevelSolver.Solve(level, new SolverOptions { ContentRoot = contentRoot });
            _solved[(level, contentRoot)] = report;
        }
        return report;
    }

    private void Show(SolveReport report) => output.WriteLine(report.Summary());

    /// <summary>The executable's entry, with the game's commands, on these arguments: its exit code and what it printed.</summary>
    private static (int ExitCode, string Output, string Errors) Launch(params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int exitCode = Launcher.Run(args, GameContent.Assemblies, (_, _) => throw new InvalidOperationException("no window here"), stdout, stderr, SolverCommands.All);
        return (exitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Plays a script headless on a fresh install in <paramref name="data"/>, with any other arguments given, and checks the run ended well.</summary>
    private static void PlayFromAFreshInstall(string script, TempFolder data, params string[] more)
    {
        string file = Path.Combine(data.Path, "solution.txt");
        File.WriteAllText(file, script);
        var run = Launch([.. more, "--headless", "--data-dir", Path.Combine(data.Path, "install"), "--input", file, "--seconds", "20"]);
        Assert.True(run.ExitCode == Launcher.ExitOk, run.Errors);
    }

    [Fact]
    public void The_rehearsal_is_solved_and_its_printed_script_played_with_input_from_a_fresh_install_completes_it()
    {
        var report = Solve("The Rehearsal", RealGame.ContentRoot);
        Show(report);

        Assert.True(report.Passed, report.Summary());
        Assert.True(report.ThroughStartButton);
        Assert.Equal(4, report.Solution!.Count);
        Assert.Equal(
            ["drag Star onto Props/Hatstand", "drag Wand onto Props/MagicBox", "tap Props/Star", "tap Props/Wand"],
            report.Solution.Select(a => a.Key.Replace("Data/Items/Rehearsal/", string.Empty, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // The wand opens the box, which the star's reveal brings out: the box comes last.
        Assert.Equal("Props/MagicBox", report.Solution[^1].TargetPath);

        using var data = new TempFolder();
        PlayFromAFreshInstall(report.Script!, data);

        // The completion stored its unlock in the fresh install: the next boot finds the next level open.
        using var next = RealGame.Boot(Path.Combine(data.Path, "install"));
        RealGame.RunToMainMenu(next);
        Assert.False(next.Level("BeforeTheShow").IsLocked);
        Assert.True(next.Level("LanternLane").IsLocked);
    }

    /// <summary>
    /// Every level of the database: solvable, no dead end, at least <see cref="LeastMoves"/> moves. The five levels
    /// after The Rehearsal are placeholders today (a goal that one tap completes): they pass trivially until they are
    /// built, and the output says so per level, with each level's interactions, moves and solver time.
    /// </summary>
    [Fact]
    public void Every_level_of_the_level_database_is_solvable_with_no_dead_end()
    {
        var levels = LevelSolver.LevelNames(new SolverOptions { ContentRoot = RealGame.ContentRoot });
        Assert.Equal(6, levels.Count);
        var failures = new List<string>();
        foreach (var level in levels)
        {
            var report = Solve(level, RealGame.ContentRoot);
            // A level still to be built is a stand-in goal that one tap completes: it passes trivially until it is built.
            bool placeholder = report.Solution is [{ TargetKind: "LevelGoalPlaceholder" }];
            output.WriteLine($"{level}: {report.Interactions} interaction(s), {report.Solution?.Count.ToString() ?? "no"} move(s), {report.States} state(s), {report.MovesTried} move(s) tried, "
                + $"{report.FreshLoads} fresh load(s), {report.Elapsed.TotalSeconds:0.0} s{(placeholder ? " (a placeholder: passes trivially until it is built)" : string.Empty)}");
            if (!report.Passed)
            {
                failures.Add(report.Summary());
            }
            else if (!placeholder && _knownShort.TryGetValue(level, out int known))
            {
                output.WriteLine($"  shorter than {LeastMoves} moves: known, reported, left as it is");
                if (report.Solution!.Count != known)
                {
                    failures.Add($"\"{level}\": its shortest solution is now {report.Solution.Count} moves, not the known {known}.");
                }
            }
            else if (!placeholder && report.Solution!.Count < LeastMoves)
            {
                failures.Add($"\"{level}\": its shortest solution is {report.Solution.Count} moves, fewer than {LeastMoves}.");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void An_item_swallowed_by_a_target_that_did_not_need_it_is_reported_as_a_dead_end_with_the_moves_into_it()
    {
        var report = Solve("The Jar", SolverContent.Root);
        Show(report);

        Assert.False(report.Passed);
        Assert.Contains("dead ends", report.Failure);
        Assert.Equal(["tap Props/Key", "drag Data/Items/Solver/Key onto Props/Door"], report.Solution!.Select(a => a.Key));
        var dead = Assert.Single(report.DeadEnds);
        Assert.Equal(["tap Props/Key", "drag Data/Items/Solver/Key onto Props/Jar"], dead.Path.Select(a => a.Key));
        Assert.Equal(1, report.DeadEndCount);
        // The main menu's Start plays another level: this one is started as its card would start it, and its script
        // is played with --level, which does the same.
        Assert.False(report.ThroughStartButton);
        Assert.Contains("--level \"The Jar\"", report.Script);
        using var data = new TempFolder();
        PlayFromAFreshInstall(report.Script!, data, "--level", "The Jar", "--content", SolverContent.Root);
        using var next = new TestGame("BootstrapScene", Path.Combine(data.Path, "install"), contentRoot: SolverContent.Root);
        RealGame.RunToMainMenu(next);
        Assert.False(next.Runtime.Content.Load<Vesperin.Levels.LevelData>("Data/Levels/Solver/Locked")!.IsLocked);
    }

    [Fact]
    public void A_level_whose_end_wants_an_item_it_does_not_have_is_reported_as_not_completable()
    {
        var report = Solve("The Locked Door", SolverContent.Root);
        Show(report);

        Assert.False(report.Passed);
        Assert.Null(report.Solution);
        Assert.Null(report.Script);
        Assert.Contains("cannot be completed", report.Failure);
        // The start, and the key carried.
        Assert.Equal(2, report.States);
        // Played out every time: from the start and again once the door shows (the projector still answers), then in
        // the recording and in the replay.
        Assert.Equal(4, ClipInteraction.HandedBack);
    }

    /// <summary>The fixture levels whose components live in this test assembly.</summary>
    private static SolverOptions WithTestComponents(double maxSettleSeconds = 300) => new()
    {
        ContentRoot = SolverContent.Root,
        ContentAssemblies = [.. GameContent.Assemblies, typeof(LevelSolverTests).Assembly],
        MaxSettleSeconds = maxSettleSeconds,
    };

    [Fact]
    public void A_clip_that_plays_behind_its_transitions_is_waited_out_and_what_it_hands_back_is_played_next()
    {
        ClipInteraction.HandedBack = 0;
        var report = LevelSolver.Solve("The Projector", WithTestComponents());
        Show(report);

        // The door only shows once the clip has closed: a move read while the clip still played would find none.
        Assert.True(report.Passed, report.Summary());
        Assert.Equal(["tap Props/Projector", "tap Props/Door"], report.Solution!.Select(a => a.Key));
        Assert.Equal(2, report.States);
        // Played out every time: from the start and again once the door shows (the projector still answers), then in
        // the recording and in the replay.
        Assert.Equal(4, ClipInteraction.HandedBack);
    }

    [Fact]
    public void A_move_after_which_the_game_never_comes_to_rest_stops_the_proof_and_names_the_move()
    {
        var report = LevelSolver.Solve("The Restless Wheel", WithTestComponents(maxSettleSeconds: 2));
        Show(report);

        Assert.False(report.Passed);
        Assert.Null(report.Solution);
        Assert.Equal("After the move 'tap Wheel (RestlessInteraction)' the game never came to rest within 2 s of game time (1 routine(s) run); "
            + "reached by: tap Wheel (RestlessInteraction).", report.Failure);
    }

    [Fact]
    public void A_search_cut_short_by_its_depth_bound_proves_nothing_and_says_so()
    {
        var report = LevelSolver.Solve("The Jar", new SolverOptions { ContentRoot = SolverContent.Root, MaxDepth = 1 });
        Show(report);

        Assert.False(report.Passed);
        Assert.Null(report.Solution);
        Assert.Contains("stopped at 1 moves from the start", report.Failure);
    }

    [Theory]
    [InlineData("The Rehearsal", "The Rehearsal")]
    [InlineData("the rehearsal", "The Rehearsal")]
    [InlineData("TheRehearsal", "The Rehearsal")]
    [InlineData("Levels/FrozenHat", "Frozen Hat")]
    [InlineData("Data/Levels/TheFrozenLake", "The Frozen Lake")]
    [InlineData("Frozen", null)]
    public void A_level_is_found_by_its_name_its_scene_or_its_asset(string asked, string? found)
    {
        Assert.Equal(found, LevelSolver.FindLevel(asked, new SolverOptions { ContentRoot = RealGame.ContentRoot }));
    }

    [Theory]
    [InlineData("The Jar", Launcher.ExitFailed, "has dead ends", true)]
    [InlineData("The Locked Door", Launcher.ExitFailed, "cannot be completed", false)]
    [InlineData("Nowhere", Launcher.ExitUsage, "no level is named \"Nowhere\"; the level database has \"The Jar\", \"The Locked Door\"", false)]
    public void The_solve_command_prints_the_script_and_fails_with_the_reason_when_the_level_is_not_proved(string level, int exitCode, string why, bool script)
    {
        using var data = new TempFolder();
        var run = Launch("--solve", level, "--content", SolverContent.Root, "--data-dir", data.Path);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(why, run.Errors);
        Assert.Equal(script, run.Output.Contains("# \"The Jar\": its shortest solution, 2 move(s)", StringComparison.Ordinal));
        // The consent card, the splash, then the two moves.
        Assert.Equal(script, InputScript.Parse(run.Output, out _).Count == 4);
    }
}
