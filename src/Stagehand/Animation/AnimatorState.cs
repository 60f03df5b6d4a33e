namespace Stagehand.Animation;

/// <summary>A state of a controller: the clip it plays (none for an empty state), how fast, and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed for this state; negative plays the clip backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Tried in order; the first that holds is taken.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Seconds of one pass: the clip's length, or one second for an empty state.</summary>
    public float Length => Clip?.TimingLength ?? 1f;

    public bool IsLooping => Clip is { IsLooping: true, Length: > 1e-6f };

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        _transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
