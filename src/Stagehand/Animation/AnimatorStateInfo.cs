namespace Stagehand.Animation;

/// <summary>Where an animator is in a state: which state, how far (in passes of its clip), how long a pass is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, double time)
    {
        _state = state;
        NormalizedTime = (float)(time / state.Length);
    }

    /// <summary>False for the info of no state (no controller, or no next state).</summary>
    public bool IsValid => _state is not null;

    public string Name => _state?.Name ?? string.Empty;

    public int ShortNameHash => _state?.NameHash ?? 0;

    /// <summary>Passes of the clip played so far: 0.5 is half way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length => _state?.Length ?? 0f;

    public float Speed => _state?.Speed ?? 0f;

    public bool Loop => _state?.IsLooping ?? false;

    public bool IsName(string name) => _state is not null && _state.NameHash == Animator.StringToHash(name);

    public override string ToString() => _state is null ? "(no state)" : $"{Name} at {NormalizedTime:0.###}";
}
