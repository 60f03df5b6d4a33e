namespace Vesperin.Development.Solver;

/// <summary>Where a move led: a quiet state, the level's completion, or a failure that stops the proof.</summary>
internal sealed record MoveOutcome(LevelState? State, bool Completed, string? Failure)
{
    public static MoveOutcome Settled(LevelState state) => new(state, false, null);

    public static MoveOutcome Complete { get; } = new(null, true, null);

    public static MoveOutcome Failed(string why) => new(null, false, why);

    /// <summary>The key of where it led, to compare two plays of the same move.</summary>
    public string Where => Completed ? "(completed)" : State?.Key ?? "(failed)";
}
