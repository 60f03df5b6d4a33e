namespace Stagehand.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, once the
/// source has played that far; then the destination fades in over <see cref="Duration"/>.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorStateTransition(AnimatorState destination)
    {
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Waits for the source state to reach <see cref="ExitTime"/> before it may be taken.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// In normalized time of the source. Below 1 it is reached at that point of every loop; from 1 on, once
    /// the source has played that long, and from then on it stays reached.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Length of the fade: seconds with <see cref="HasFixedDuration"/>, else a fraction of the source's length.</summary>
    public float Duration { get; set; }

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Where the destination starts, in its normalized time.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}
