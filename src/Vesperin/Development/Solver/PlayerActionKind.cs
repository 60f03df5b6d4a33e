namespace Vesperin.Development.Solver;

/// <summary>What the player does in one move.</summary>
public enum PlayerActionKind
{
    /// <summary>A press and release on an object: an interaction (a pick-up, a flip, a teleport, a target...) or a level's goal.</summary>
    Tap,

    /// <summary>An item pressed in its slot of the bar, carried over a drop target and let go there.</summary>
    Drag,
}
