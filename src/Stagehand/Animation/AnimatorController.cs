using Stagehand.Core;

namespace Stagehand.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> plays: parameters, states (named like their clips), a default state,
/// transitions between states and from any state. One layer. Authored as <c>*.controller.json</c>; shared by every
/// animator that uses it, each with its own parameter values and current state.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly Dictionary<int, AnimatorControllerParameter> _parametersByHash = [];
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<int, AnimatorState> _statesByHash = [];
    private readonly List<AnimatorStateTransition> _anyState = [];
    private AnimatorState? _defaultState;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string AssetPath { get; internal set; } = string.Empty;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !_states.Contains(value))
            {
                throw new ArgumentException($"{value.Name} is not a state of {Name}.", nameof(value));
            }
            _defaultState = value;
        }
    }

    /// <summary>Transitions tried before the current state's own, whatever that state is.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>Every clip the states play, once each.</summary>
    public IEnumerable<AnimationClip> AnimationClips => _states.Select(static s => s.Clip).OfType<AnimationClip>().Distinct();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var parameter = new AnimatorControllerParameter(name, type, _parameters.Count);
        if (!_parametersByHash.TryAdd(parameter.NameHash, parameter))
        {
            throw new ArgumentException($"{Name} already has a parameter '{name}'.", nameof(name));
        }
        _parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a state; without a name it is named like its clip.</summary>
    public AnimatorState AddState(string? name, AnimationClip? clip = null)
    {
        name ??= clip?.Name;
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = new AnimatorState(name, clip);
        if (!_statesByHash.TryAdd(state.NameHash, state))
        {
            throw new ArgumentException($"{Name} already has a state '{name}'.", nameof(name));
        }
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int nameHash) => _statesByHash.GetValueOrDefault(nameHash);

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorControllerParameter? FindParameter(int nameHash) => _parametersByHash.GetValueOrDefault(nameHash);

    public AnimatorControllerParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));

    public override string ToString() => Name;
}
