namespace Vesperin.Development.Solver;

/// <summary>A reachable state from which the level can no longer be completed.</summary>
/// <param name="Path">The shortest way there from the start.</param>
/// <param name="Changes">How it differs from the start ("+carried ...", "-off ...").</param>
public sealed record DeadEnd(IReadOnlyList<PlayerAction> Path, IReadOnlyList<string> Changes);
