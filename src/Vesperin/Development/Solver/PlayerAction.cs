namespace Vesperin.Development.Solver;

/// <summary>
/// One move of the player, named by what it aims at so it means the same in every fresh load: the target's path in
/// the level scene, and for a drag the item's asset. A teleport is a tap on its interaction.
/// </summary>
/// <param name="TargetPath">The tapped object or the drop target, by its path in the level scene.</param>
/// <param name="TargetKind">The game components that answer on the target ("PickupItemInteraction").</param>
/// <param name="EndsLevel">The target is marked as the level's end (or is the level's goal).</param>
/// <param name="Item">The dragged item's asset; null for a tap.</param>
public sealed record PlayerAction(PlayerActionKind Kind, string TargetPath, string TargetKind, bool EndsLevel, string? Item = null)
{
    /// <summary>The move's identity in the solver's graph.</summary>
    public string Key => Kind == PlayerActionKind.Tap ? "tap " + TargetPath : $"drag {Item} onto {TargetPath}";

    public override string ToString()
    {
        return Kind == PlayerActionKind.Tap
            ? $"tap {LastPart(TargetPath)} ({TargetKind})"
            : $"drag {LastPart(Item ?? string.Empty)} onto {LastPart(TargetPath)} ({TargetKind})";
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];
}
