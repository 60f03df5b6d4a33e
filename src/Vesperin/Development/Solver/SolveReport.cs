using System.Globalization;
using System.Text;

namespace Vesperin.Development.Solver;

/// <summary>What the solver found for one level.</summary>
public sealed class SolveReport
{
    /// <summary>The level's name as in its data.</summary>
    public required string Level { get; init; }

    /// <summary>The shortest way to complete the level, or null when none was found.</summary>
    public IReadOnlyList<PlayerAction>? Solution { get; init; }

    /// <summary>The solution as a scripted-input file, from a fresh install; null without a solution.</summary>
    public string? Script { get; init; }

    /// <summary>The main menu's Start plays the level, so <c>--input</c> alone replays the script; otherwise it needs <c>--level</c>.</summary>
    public bool ThroughStartButton { get; init; }

    /// <summary>The first state of each hopeless stretch, nearest the start first (a few of them).</summary>
    public IReadOnlyList<DeadEnd> DeadEnds { get; init; } = [];

    /// <summary>The interactions the level holds (components derived from the interaction base, companions included).</summary>
    public int Interactions { get; init; }

    /// <summary>Every reachable state from which the level can no longer be completed.</summary>
    public int DeadEndCount { get; init; }

    /// <summary>Why the proof could not be made (the game never came to rest, the search bound was reached...), or null.</summary>
    public string? Failure { get; init; }

    /// <summary>Distinct game states seen.</summary>
    public int States { get; init; }

    /// <summary>Moves played, each from a state where it had not been tried.</summary>
    public int MovesTried { get; init; }

    /// <summary>Fresh games started (the replay of the printed script included).</summary>
    public int FreshLoads { get; init; }

    public TimeSpan Elapsed { get; init; }

    /// <summary>Solvable, every reachable state can still be completed, and the printed script was replayed to completion.</summary>
    public bool Passed => Failure is null && Solution is not null && DeadEndCount == 0;

    /// <summary>What a designer reads: the verdict, and for a failure or a dead end the moves that lead there.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        string counts = string.Create(CultureInfo.InvariantCulture,
            $"{Interactions} interaction(s), {States} state(s), {MovesTried} move(s) tried, {FreshLoads} fresh load(s), {Elapsed.TotalSeconds:0.0} s");
        if (Solution is not null)
        {
            text.AppendLine($"\"{Level}\": solved in {Solution.Count} move(s), the shortest ({counts}).");
        }
        else
        {
            text.AppendLine($"\"{Level}\": no solution ({counts}).");
        }
        if (Failure is not null)
        {
            text.AppendLine(Failure);
        }
        if (DeadEndCount > 0)
        {
            text.AppendLine($"{DeadEndCount} reachable state(s) from which the level can no longer be completed; the moves into them:");
            foreach (var dead in DeadEnds)
            {
                text.AppendLine("  after " + string.Join("; ", dead.Path));
                text.AppendLine("    " + string.Join(", ", dead.Changes));
            }
        }
        return text.ToString().TrimEnd();
    }
}
