/*
 * Measures how the built game copes with damaged content, as a command-line tool whose exit code
 * is 0 for a pass, 1 for a failure and 2 for bad usage. Main settles the options, then sends an
 * unbroken copy through Try as a baseline, because results on broken copies mean nothing if that
 * one fails. The mutations from Catalog.Build then go through Try in parallel, each in its own
 * numbered folder. Try turns two GameRun results into an Outcome, IsWrong judges it, and Report
 * prints the totals. Folders of good outcomes are deleted along the way, while those of wrong ones
 * stay for inspection.
 */
using System.Text.RegularExpressions;

namespace HostileContent;

/// <summary>
/// Breaks copies of the shipped content in every way of the catalog, runs the game's <c>--validate</c> and a headless
/// boot on each, and counts how the game met them: refused (validation named the problem), accepted, crashed, hung;
/// and how each boot ended (the main menu, a stop that says why, or the endless loading screen).
/// </summary>
public static partial class Program
{
    /// <summary>
    /// The defaults quoted here are plain text, so a change to the starting values in Main has to
    /// be repeated in it.
    /// </summary>
    private const string Usage = """
        usage: dotnet run --project tools/HostileContent -- [options]
          --game DLL        the built game (default: src/Vesperin.Desktop/bin/Debug/net10.0/Vesperin.Desktop.dll)
          --content DIR     the content to break (default: content/)
          --work DIR        where the copies go (default: a new folder under the system's temporary folder)
          --jobs N          mutations run at once (default: half the processors)
          --seed N          the corpus's random seed (default 1)
          --only TEXT       only the mutations whose name contains TEXT
          --keep            keep every copy, not only those that went wrong
          --verbose         print every validation report and boot log of a copy that went wrong
        """;

    /// <summary>The line the game logs when the main menu first shows: the boot reached a playable game.</summary>
    private const string MenuShown = "Changing Current Menu State from Init to MainMenu";

    private static readonly TimeSpan _validateTimeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// The boot is asked to run for 30 seconds, so this limit leaves 90 more for starting and
    /// stopping before it counts as hung.
    /// </summary>
    private static readonly TimeSpan _bootTimeout = TimeSpan.FromSeconds(120);

    /// <summary>"file: $.json.path: message", the form every validation problem must take.</summary>
    [GeneratedRegex(@"^(?<file>[^:\s][^:]*): (?<path>\$.*?): (?<message>.+)$")]
    private static partial Regex ProblemLine();

    public static int Main(string[] args)
    {
        // Outside a repository the root is null, and so are the two defaults built on it; --game
        // and --content must then both be given.
        string? root = FindRepository();
        string? game = root is null ? null : Path.Combine(root, "src", "Vesperin.Desktop", "bin", "Debug", "net10.0", "Vesperin.Desktop.dll");
        string? content = root is null ? null : Path.Combine(root, "content");
        string work = Path.Combine(Path.GetTempPath(), "hostile-content-" + Guid.NewGuid().ToString("N")[..8]);
        // Half of one processor rounds down to 0, which ParallelOptions rejects, hence the floor
        // of 1.
        int jobs = Math.Max(1, Environment.ProcessorCount / 2), seed = 1;
        string? only = null;
        bool keep = false, verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking a value also moves the loop's index, so the value is not read as an option in
            // turn. At the end of the arguments it returns null and leaves the index alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--game": game = Next(); break;
                case "--content": content = Next(); break;
                case "--work": work = Next() ?? work; break;
                // The guard calls Next before it can fail, so a rejected value has already been
                // taken when the default case runs: "--jobs 0" is reported as '0', while a bare
                // "--jobs" is reported by its own name.
                case "--jobs" when int.TryParse(Next(), out int j) && j > 0: jobs = j; break;
                case "--seed" when int.TryParse(Next(), out int s): seed = s; break;
                case "--only": only = Next(); break;
                case "--keep": keep = true; break;
                case "--verbose": verbose = true; break;
                default:
                    Console.Error.WriteLine($"hostile-content: unknown or incomplete option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }
        // Defaults and given paths meet the same test here, before the work folder is created. An
        // option left without its value arrives as null and is turned away too.
        if (game is null || !File.Exists(game) || content is null || !Directory.Exists(content))
        {
            Console.Error.WriteLine($"hostile-content: build the game first (dotnet build Vesperin.slnx) and run from the repository, or name --game and --content\n{Usage}");
            return 2;
        }
        Directory.CreateDirectory(work);

        // The shipped content must pass and boot before breaking it means anything.
        var baseline = Try(new Mutation("the shipped content", ".", _ => { }), game, content, work, "baseline");
        if (baseline.Verdict != Verdict.Accepted || baseline.Boot != Boot.Menu)
        {
            Console.Error.WriteLine($"hostile-content: the shipped content itself does not pass: {baseline.Verdict}, boot {baseline.Boot}\n{baseline.Detail}");
            return 1;
        }

        // The match is case-sensitive. The position in the filtered list becomes the mutation's
        // number and folder name, so the same mutation can have another number under a different
        // --only.
        var corpus = Catalog.Build(content, seed).Where(m => only is null || m.Name.Contains(only, StringComparison.Ordinal)).ToList();
        Console.WriteLine($"hostile-content: {corpus.Count} mutations of {content} (seed {seed}), {jobs} at a time, copies in {work}");
        // Each parallel task writes only the slot of its own index, so the results keep the corpus
        // order whichever run ends first.
        var outcomes = new Outcome[corpus.Count];
        int done = 0;
        Parallel.For(0, corpus.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var outcome = Try(corpus[i], game, content, work, $"{i:000}");
            outcomes[i] = outcome;
            bool wrong = IsWrong(outcome);
            // The lock keeps the counter and its printed line together, and a verbose report
            // directly beneath its own line. The counter follows completion, not the index: "[
            // 3/120] #017" is the third to finish.
            lock (outcomes)
            {
                done++;
                Console.WriteLine($"[{done,3}/{corpus.Count}] #{i:000} {outcome.Verdict,-8} boot {outcome.Boot,-7} {outcome.Mutation.Name}{(wrong ? "  <-- " + Summary(outcome) : "")}");
                if (wrong && verbose)
                {
                    Console.WriteLine(outcome.Detail);
                }
            }
            // Deleting outside the lock lets other tasks report while a large folder is being
            // removed.
            if (!wrong && !keep)
            {
                Delete(Path.Combine(work, $"{i:000}"));
            }
        });

        Report(outcomes);
        bool passed = outcomes.All(o => !IsWrong(o));
        Console.WriteLine(passed ? "hostile-content: PASS" : $"hostile-content: FAIL (the copies that went wrong are kept in {work})");
        // The loop never removes the baseline copy, so it goes here along with the work folder
        // itself.
        if (passed && !keep)
        {
            Delete(work);
        }
        return passed ? 0 : 1;
    }

    /// <summary>Makes a copy, breaks it, validates it and boots it headless.</summary>
    private static Outcome Try(Mutation mutation, string game, string content, string work, string name)
    {
        // The broken content and the boot's data folder sit side by side under one name, so
        // parallel runs share neither and one delete removes both.
        string folder = Path.Combine(work, name);
        string copy = Path.Combine(folder, "content");
        Copy(content, copy);
        mutation.Apply(copy);

        // Both runs always happen, even when validation refuses the copy, since the boot result is
        // judged and counted separately.
        var validated = GameRun.Run(game, ["--validate", "--content", copy], _validateTimeout);
        var booted = GameRun.Run(game, ["--headless", "--seconds", "30", "--content", copy, "--data-dir", Path.Combine(folder, "data"), "--log-level", "info"], _bootTimeout);

        string detail = $"--- validate (exit {validated.ExitCode}, {validated.Elapsed.TotalSeconds:0.0} s)\n{validated.Output}\n"
            + $"--- boot (exit {booted.ExitCode}, {booted.Elapsed.TotalSeconds:0.0} s)\n{Tail(booted.Output, 60)}";
        // Output holds standard output and error together, so any line other than the success
        // message or a total such as "3 error(s)" counts as a problem. Trimming also strips the
        // carriage return that Windows line ends would leave, which would defeat both comparisons.
        var problems = validated.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l != "content is valid" && !Regex.IsMatch(l, @"^\d+ error\(s\)$"))
            .ToList();
        // One such line makes the outcome wrong even if validation exited with 0.
        var unnamed = problems.Where(l => !ProblemLine().IsMatch(l)).ToList();
        // A target matches as a prefix of the line. The baseline's "." stands for no particular
        // file and always counts as named.
        bool namesTarget = problems.Any(l => l.StartsWith(mutation.Target, StringComparison.Ordinal)) || mutation.Target == ".";

        Verdict verdict;
        // The order matters: a timeout in either run outranks a crash, and a crash outranks the
        // validation result. With validation exiting 1 and the boot 134, the verdict is Crashed,
        // not Refused.
        if (validated.TimedOut || booted.TimedOut)
        {
            verdict = Verdict.Hung;
        }
        else if (Crashed(validated) || Crashed(booted))
        {
            verdict = Verdict.Crashed;
        }
        else
        {
            verdict = validated.ExitCode == 0 ? Verdict.Accepted : Verdict.Refused;
        }
        // The menu is looked for before the exit code, so a boot that showed it and later exited
        // with 1 is still Menu. Stalled is what remains: exit 0 and no menu.
        var boot = booted.TimedOut || Crashed(booted) ? Boot.Broken
            : booted.Output.Contains(MenuShown, StringComparison.Ordinal) ? Boot.Menu
            : booted.ExitCode != 0 ? Boot.Stopped
            : Boot.Stalled;
        return new Outcome(mutation, verdict, boot, problems.Count, unnamed, namesTarget, detail);
    }

    /// <summary>The game's exit codes are 0, 1 and 2; anything else, or an exception no one caught, is a crash.</summary>
    private static bool Crashed(GameRun.Result run) =>
        !run.TimedOut && (run.ExitCode is not (0 or 1 or 2) || run.Output.Contains("Unhandled exception", StringComparison.Ordinal));

    /// <summary>Crashed, hung, a refusal that does not name file and path, or a boot into the endless loading screen.</summary>
    private static bool IsWrong(Outcome o) =>
        o.Verdict is Verdict.Crashed or Verdict.Hung || o.Unnamed.Count > 0 || o.Boot is Boot.Stalled or Boot.Broken
        || o.Verdict == Verdict.Refused && o.Errors == 0;

    /// <summary>
    /// Meant for wrong outcomes only. A Broken boot always comes with a Crashed or Hung verdict, so
    /// the first arm covers it, and the last arm is left with refusals that listed nothing.
    /// </summary>
    private static string Summary(Outcome o) => o.Verdict switch
    {
        Verdict.Crashed or Verdict.Hung => o.Verdict.ToString().ToLowerInvariant(),
        _ when o.Unnamed.Count > 0 => "a problem without file and path: " + o.Unnamed[0],
        _ when o.Boot == Boot.Stalled => "boots into the endless loading screen",
        _ => "refused with no problem listed",
    };

    private static void Report(Outcome[] outcomes)
    {
        int Count(Func<Outcome, bool> test) => outcomes.Count(test);
        // Neither list can hold a Broken boot, so the three boot counts printed for each add up to
        // its total.
        var refused = outcomes.Where(o => o.Verdict == Verdict.Refused).ToList();
        var accepted = outcomes.Where(o => o.Verdict == Verdict.Accepted).ToList();
        Console.WriteLine();
        Console.WriteLine($"mutations: {outcomes.Length}");
        Console.WriteLine($"refused:   {refused.Count}  (boot: stopped saying why {refused.Count(o => o.Boot == Boot.Stopped)}, main menu {refused.Count(o => o.Boot == Boot.Menu)}, endless loading {refused.Count(o => o.Boot == Boot.Stalled)})");
        Console.WriteLine($"accepted:  {accepted.Count}  (boot: main menu {accepted.Count(o => o.Boot == Boot.Menu)}, stopped {accepted.Count(o => o.Boot == Boot.Stopped)}, endless loading {accepted.Count(o => o.Boot == Boot.Stalled)})");
        Console.WriteLine($"crashed:   {Count(o => o.Verdict == Verdict.Crashed)}");
        Console.WriteLine($"hung:      {Count(o => o.Verdict == Verdict.Hung)}");
        Console.WriteLine($"refusals naming file and path on every line: {refused.Count(o => o.Unnamed.Count == 0 && o.Errors > 0)} of {refused.Count}"
            + $" (naming the broken file itself: {refused.Count(o => o.NamesTarget)})");
    }

    private static string Tail(string text, int lines)
    {
        // Captured output ends with a line break, so the last piece is empty: a limit of 60 shows
        // 59 lines of a longer log.
        var all = text.Split('\n');
        return string.Join('\n', all.Length <= lines ? all : all[^lines..]);
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Without the overwrite flag this throws if the file exists, so each copy needs a
            // fresh folder; a --work folder still holding earlier copies stops the run.
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static void Delete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A copy left behind in the temporary folder is harmless.
        }
    }

    private static string? FindRepository()
    {
        // Climbs from the current directory, not from the tool's own location, and gives null once
        // it passes the drive's root without meeting the solution file.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vesperin.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
