using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameters, the current state (and the next
/// one during a cross-fade), takes transitions, writes the clips' members on the object and the objects below it,
/// and calls the clips' events on the object's behaviours. Advanced by the runtime once a frame, after the updates
/// and routines and before the late updates.
/// <para>
/// A state entered during a frame shows its start pose in that frame and moves from the next. Disabling the
/// animator (or deactivating its object) sends it back to its default state and default parameters unless
/// <see cref="KeepStateOnDisable"/> is set; calls made while it is disabled are kept for when it runs again.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private const string LogCategory = "Animation";

    /// <summary>Frame times are sums of floats: an exit time this close counts as reached.</summary>
    private const double ExitTolerance = 1e-6;

    /// <summary>A frame that crosses more loops than this (a clip of a few milliseconds) fires the events of the last ones only.</summary>
    private const long MaxEventCycles = 1000;

    private readonly List<BoundProperty> _touched = [];
    private readonly List<Behaviour> _receivers = [];
    private AnimatorController? _controller;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool _parametersReady;
    private StatePlayback _current = new();
    private StatePlayback _next = new();
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _generation;
    private int _stamp;
    private Dictionary<AnimationClip, BoundProperty?[]>? _clipTargets;
    private Dictionary<(string, Type, string), BoundProperty?>? _properties;
    private HashSet<AnimationEvent>? _unheardEvents;

    [SerializeField]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value)
            {
                return;
            }
            _controller = value;
            ResetPlayback();
            if (IsActiveAndEnabled)
            {
                EnsureStarted();
            }
        }
    }

    /// <summary>Multiplies the time every state advances by; 0 holds the pose, negative plays backwards.</summary>
    [SerializeField]
    public float Speed { get; set; } = 1f;

    [SerializeField]
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keep the state, its time and the parameters while disabled, instead of starting over.</summary>
    [SerializeField]
    public bool KeepStateOnDisable { get; set; }

    public bool HasController => _controller is not null;

    /// <summary>Set while the runtime advances it (enabled and active).</summary>
    internal bool IsRunning { get; set; }

    /// <summary>Held in the runtime's list of animators (possibly waiting to be dropped).</summary>
    internal bool IsListed { get; set; }

    /// <summary>The number that stands for a state or parameter name (FNV-1a of its characters); the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)hash;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInt(StringToHash(name), value, AnimatorControllerParameterType.Int, name, nameof(SetInteger));

    public void SetInteger(int id, int value) => SetInt(id, value, AnimatorControllerParameterType.Int, null, nameof(SetInteger));

    public int GetInteger(string name) => GetInt(StringToHash(name), AnimatorControllerParameterType.Int, name, nameof(GetInteger));

    public int GetInteger(int id) => GetInt(id, AnimatorControllerParameterType.Int, null, nameof(GetInteger));

    public void SetBool(string name, bool value) => SetInt(StringToHash(name), value ? 1 : 0, AnimatorControllerParameterType.Bool, name, nameof(SetBool));

    public void SetBool(int id, bool value) => SetInt(id, value ? 1 : 0, AnimatorControllerParameterType.Bool, null, nameof(SetBool));

    public bool GetBool(string name) => GetInt(StringToHash(name), AnimatorControllerParameterType.Bool, name, nameof(GetBool)) != 0;

    public bool GetBool(int id) => GetInt(id, AnimatorControllerParameterType.Bool, null, nameof(GetBool)) != 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetInt(StringToHash(name), 1, AnimatorControllerParameterType.Trigger, name, nameof(SetTrigger));

    public void SetTrigger(int id) => SetInt(id, 1, AnimatorControllerParameterType.Trigger, null, nameof(SetTrigger));

    public void ResetTrigger(string name) => SetInt(StringToHash(name), 0, AnimatorControllerParameterType.Trigger, name, nameof(ResetTrigger));

    public void ResetTrigger(int id) => SetInt(id, 0, AnimatorControllerParameterType.Trigger, null, nameof(ResetTrigger));

    /// <summary>Whether a trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(string name) => GetInt(StringToHash(name), AnimatorControllerParameterType.Trigger, name, nameof(IsTriggerSet)) != 0;

    /// <summary>Jumps to a state, starting at <paramref name="normalizedTime"/> of it (0 = its start), ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateNameHash, float normalizedTime = 0f) => Play(stateNameHash, normalizedTime, null);

    /// <summary>
    /// Fades from the current state into another over <paramref name="normalizedDuration"/> (a fraction of the current
    /// state's length; 0 switches at once), starting the new state at <paramref name="normalizedTimeOffset"/> of it.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedDuration, normalizedTimeOffset, stateName, fixedTime: false);

    public void CrossFade(int stateNameHash, float normalizedDuration, float normalizedTimeOffset = 0f) =>
        CrossFade(stateNameHash, normalizedDuration, normalizedTimeOffset, null, fixedTime: false);

    /// <summary>As <see cref="CrossFade(string, float, float)"/>, with the fade and the start offset in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, float fixedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), seconds, fixedTimeOffset, stateName, fixedTime: true);

    public void CrossFadeInFixedTime(int stateNameHash, float seconds, float fixedTimeOffset = 0f) =>
        CrossFade(stateNameHash, seconds, fixedTimeOffset, null, fixedTime: true);

    public bool HasState(int layer, int stateNameHash) => layer == 0 && _controller?.FindState(stateNameHash) is not null;

    public bool IsInTransition(int layer) => CheckLayer(layer) && _fading;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer))
        {
            return default;
        }
        EnsureStarted();
        return _current.State is { } state ? new AnimatorStateInfo(state, _current.Time) : default;
    }

    /// <summary>The state being faded into; invalid outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        CheckLayer(layer) && _fading && _next.State is { } state ? new AnimatorStateInfo(state, _next.Time) : default;

    /// <summary>The clip of the current state, if it has one (during a cross-fade, the one being left).</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var clips = new List<AnimatorClipInfo>(1);
        GetCurrentAnimatorClipInfo(layer, clips);
        return [.. clips];
    }

    /// <summary>Fills <paramref name="clips"/> (cleared first) without allocating.</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        clips.Clear();
        if (!CheckLayer(layer))
        {
            return;
        }
        EnsureStarted();
        if (_current.State?.Clip is { } clip)
        {
            clips.Add(new AnimatorClipInfo(clip, _fading ? 1f - FadeWeight : 1f));
        }
    }

    public void GetNextAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        clips.Clear();
        if (CheckLayer(layer) && _fading && _next.State?.Clip is { } clip)
        {
            clips.Add(new AnimatorClipInfo(clip, FadeWeight));
        }
    }

    /// <summary>Back to the default state and parameters, finding the animated objects again (after the hierarchy changed).</summary>
    public void Rebind()
    {
        _clipTargets = null;
        _properties = null;
        ResetPlayback();
        if (IsActiveAndEnabled)
        {
            EnsureStarted();
        }
    }

    protected override void OnEnable()
    {
        EnsureStarted();
        Runtime.Animators.Register(this);
    }

    protected override void OnDisable()
    {
        Runtime.Animators.Unregister(this);
        if (!KeepStateOnDisable)
        {
            ResetPlayback();
        }
    }

    /// <summary>One frame: time moves on, events fire, a transition may be taken, the pose is written.</summary>
    internal void Advance(float deltaTime, int frame)
    {
        if (_controller is null)
        {
            return;
        }
        EnsureStarted();
        if (_current.State is null)
        {
            return;
        }
        int generation = _generation;
        float delta = deltaTime * Speed;
        AdvancePlayback(_current, delta, frame);
        // An event may have started another state or switched this animator off; the pass then stops here.
        if (generation == _generation && IsActiveAndEnabled)
        {
            if (_fading)
            {
                AdvancePlayback(_next, delta, frame);
                if (generation == _generation && _next.EnteredFrame != frame)
                {
                    _fadeElapsed += MathF.Abs(delta);
                    if (_fadeElapsed >= _fadeDuration)
                    {
                        FinishFade();
                    }
                }
            }
            else
            {
                TryTransitions();
            }
        }
        if (IsActiveAndEnabled && _current.State is not null)
        {
            WritePose();
        }
    }

    private float FadeWeight => _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;

    private void Play(int hash, float normalizedTime, string? name)
    {
        if (FindState(hash, name, nameof(Play)) is { } state)
        {
            GoTo(state, normalizedTime * (double)state.Length, 0f);
        }
    }

    private void CrossFade(int hash, float duration, float offset, string? name, bool fixedTime)
    {
        if (FindState(hash, name, nameof(CrossFade)) is not { } state)
        {
            return;
        }
        EnsureStarted();
        float seconds = fixedTime ? duration : duration * (_current.State?.Length ?? 0f);
        double start = fixedTime ? offset : offset * (double)state.Length;
        GoTo(state, start, seconds);
    }

    private AnimatorState? FindState(int hash, string? name, string operation)
    {
        if (_controller is null)
        {
            WarnNoController(operation);
            return null;
        }
        var state = _controller.FindState(hash);
        if (state is null)
        {
            Log.WarningOnce($"animator-state:{_controller.Name}:{hash}", LogCategory,
                $"{operation}: {_controller.Name} has no state {(name is null ? $"with hash {hash}" : $"'{name}'")}; the animator carries on where it was.", this);
        }
        return state;
    }

    private void GoTo(AnimatorState state, double startTime, float fadeSeconds)
    {
        EnsureStarted();
        _generation++;
        if (_fading)
        {
            FinishFade();
        }
        if (fadeSeconds <= 0f || _current.State is null)
        {
            Enter(_current, state, startTime);
            return;
        }
        Enter(_next, state, startTime);
        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = fadeSeconds;
    }

    private void Enter(StatePlayback playback, AnimatorState state, double time) =>
        playback.Enter(state, time, Runtime.Time.FrameCount, TargetsFor(state.Clip));

    private void FinishFade()
    {
        (_current, _next) = (_next, _current);
        _next.Clear();
        _fading = false;
    }

    private void ResetPlayback()
    {
        _parametersReady = false;
        _current.Clear();
        _next.Clear();
        _fading = false;
        _generation++;
    }

    /// <summary>Parameters at their defaults and the default state entered, the first time either is needed.</summary>
    private void EnsureStarted()
    {
        if (_controller is null)
        {
            return;
        }
        if (!_parametersReady)
        {
            var parameters = _controller.Parameters;
            if (_floats.Length != parameters.Count)
            {
                _floats = new float[parameters.Count];
                _ints = new int[parameters.Count];
            }
            for (int i = 0; i < parameters.Count; i++)
            {
                var p = parameters[i];
                _floats[i] = p.DefaultFloat;
                _ints[i] = p.Type switch
                {
                    AnimatorControllerParameterType.Int => p.DefaultInt,
                    AnimatorControllerParameterType.Bool => p.DefaultBool ? 1 : 0,
                    _ => 0,
                };
            }
            _parametersReady = true;
        }
        if (_current.State is null && _controller.DefaultState is { } state)
        {
            Enter(_current, state, 0);
        }
    }

    private void AdvancePlayback(StatePlayback playback, float delta, int frame)
    {
        var state = playback.State!;
        double from = playback.Time;
        double to = playback.EnteredFrame == frame ? from : from + (double)delta * state.Speed;
        playback.PreviousTime = from;
        playback.Time = to;
        bool inclusive = playback.InclusiveStart;
        playback.InclusiveStart = false;
        if (state.Clip is { } clip && clip.EventArray.Length > 0)
        {
            FireEvents(clip, from, to, inclusive);
        }
    }

    /// <summary>
    /// Fires every event whose moment lies in the stretch of playback from <paramref name="from"/> (excluded unless
    /// the state was just entered) to <paramref name="to"/>, in playback order, once per loop crossed.
    /// </summary>
    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.EventArray;
        double length = clip.Length;
        bool loop = clip.IsLooping && length > 1e-6;
        if (!loop)
        {
            from = Math.Clamp(from, 0, length);
            to = Math.Clamp(to, 0, length);
        }
        if (from == to && !inclusive)
        {
            return;
        }
        bool forward = to >= from;
        // A loop's end and the next pass's start are one moment; the pass before the lower end is looked at too,
        // so its end event is not lost when a frame stops exactly on that moment.
        long entered = loop ? (long)Math.Floor(from / length) : 0;
        long first = loop ? (long)Math.Floor(Math.Min(from, to) / length) - 1 : 0;
        long last = loop ? (long)Math.Floor(Math.Max(from, to) / length) : 0;
        if (last - first > MaxEventCycles)
        {
            if (forward)
            {
                first = last - MaxEventCycles;
            }
            else
            {
                last = first + MaxEventCycles;
            }
        }
        int generation = _generation;
        int step = forward ? 1 : -1;
        for (long cycle = forward ? first : last; cycle >= first && cycle <= last; cycle += step)
        {
            double start = cycle * length;
            for (int n = 0; n < events.Length; n++)
            {
                var e = events[forward ? n : events.Length - 1 - n];
                double at = start + e.Time;
                // Just entered: events at the very start fire, but only those of the pass it starts in.
                bool atStart = inclusive && at == from && cycle == entered;
                bool crossed = forward
                    ? (at > from || atStart) && at <= to
                    : (at < from || atStart) && at >= to;
                if (!crossed)
                {
                    continue;
                }
                Dispatch(e);
                if (generation != _generation || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        _receivers.Clear();
        GameObject.GetComponents(_receivers);
        bool heard = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver == this || receiver.IsDestroyed)
            {
                continue;
            }
            var call = AnimationEventReceivers.Find(receiver.GetType(), e.FunctionName);
            if (call is null)
            {
                continue;
            }
            heard = true;
            try
            {
                call(receiver, e);
            }
            catch (Exception ex)
            {
                receiver.ReportException(ex, $"animation event {e.FunctionName}");
            }
        }
        _receivers.Clear();
        if (!heard && (_unheardEvents ??= []).Add(e))
        {
            Log.Warning(LogCategory, $"Animation event '{e.FunctionName}' at {e.Time}s has no receiver: no behaviour on {GameObject.Name} has a method of that name taking nothing, an int, a bool, a float, a string or an object.", this);
        }
    }

    private void TryTransitions()
    {
        var current = _current.State!;
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || t.Destination != current) && Holds(t))
            {
                Take(t);
                return;
            }
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorStateTransition transition)
    {
        if (transition.HasExitTime && !ExitTimeReached(transition.ExitTime))
        {
            return false;
        }
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!ConditionHolds(conditions[i]))
            {
                return false;
            }
        }
        return true;
    }

    private bool ExitTimeReached(float exitTime)
    {
        var state = _current.State!;
        double length = state.Length;
        double now = _current.Time / length + ExitTolerance;
        if (exitTime >= 1f || !state.IsLooping)
        {
            return now >= exitTime;
        }
        // Looping, below one pass: reached when this frame passed n + exitTime for some pass n.
        double before = Math.Floor(_current.PreviousTime / length + ExitTolerance - exitTime);
        double after = Math.Floor(now - exitTime);
        return after > before && after >= 0;
    }

    private bool ConditionHolds(AnimatorCondition condition)
    {
        var parameter = _controller!.FindParameter(condition.ParameterHash);
        if (parameter is null)
        {
            return false;
        }
        bool isFloat = parameter.Type == AnimatorControllerParameterType.Float;
        float value = isFloat ? _floats[parameter.Index] : _ints[parameter.Index];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => isFloat ? value == condition.Threshold : (int)value == (int)MathF.Round(condition.Threshold),
            AnimatorConditionMode.NotEqual => isFloat ? value != condition.Threshold : (int)value != (int)MathF.Round(condition.Threshold),
            _ => false,
        };
    }

    private void Take(AnimatorStateTransition transition)
    {
        // The triggers a transition tests are used up by taking it.
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (_controller!.FindParameter(conditions[i].ParameterHash) is { Type: AnimatorControllerParameterType.Trigger } trigger)
            {
                _ints[trigger.Index] = 0;
            }
        }
        var from = _current.State!;
        float seconds = transition.HasFixedDuration ? transition.Duration : transition.Duration * from.Length;
        GoTo(transition.Destination, transition.Offset * (double)transition.Destination.Length, seconds);
    }

    private void WritePose()
    {
        int stamp = ++_stamp;
        if (_fading)
        {
            float weight = FadeWeight;
            Sample(_current, 1f - weight, stamp);
            Sample(_next, weight, stamp);
        }
        else
        {
            Sample(_current, 1f, stamp);
        }
        for (int i = 0; i < _touched.Count; i++)
        {
            _touched[i].Flush();
        }
        _touched.Clear();
    }

    private void Sample(StatePlayback playback, float weight, int stamp)
    {
        if (playback.State?.Clip is not { } clip)
        {
            return;
        }
        float time = SampleTime(clip, playback.Time);
        var bindings = clip.Bindings;
        var targets = playback.Targets;
        for (int i = 0; i < targets.Length; i++)
        {
            var property = targets[i];
            if (property is null)
            {
                continue;
            }
            var binding = bindings[i];
            if (binding.IsReference)
            {
                property.AddReference(binding.EvaluateReference(time), weight);
            }
            else
            {
                var channels = binding.Channels;
                for (int c = 0; c < channels.Length; c++)
                {
                    if (channels[c] is { } curve)
                    {
                        property.Add(c, curve.Evaluate(time), weight);
                    }
                }
            }
            if (property.Stamp != stamp)
            {
                property.Stamp = stamp;
                _touched.Add(property);
            }
        }
    }

    private static float SampleTime(AnimationClip clip, double time)
    {
        double length = clip.Length;
        if (clip.IsLooping && length > 1e-6)
        {
            double local = time % length;
            return (float)(local < 0 ? local + length : local);
        }
        return (float)Math.Clamp(time, 0, length);
    }

    /// <summary>The members a clip writes, found on this animator's objects the first time the clip plays here.</summary>
    private BoundProperty?[] TargetsFor(AnimationClip? clip)
    {
        if (clip is null)
        {
            return [];
        }
        _clipTargets ??= [];
        if (_clipTargets.TryGetValue(clip, out var targets))
        {
            return targets;
        }
        _properties ??= [];
        var bindings = clip.Bindings;
        targets = new BoundProperty?[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var key = (binding.Path, binding.Accessor.TargetType, binding.Accessor.MemberName);
            if (!_properties.TryGetValue(key, out var property))
            {
                property = Bind(binding);
                _properties[key] = property;
                if (property is null)
                {
                    Log.Warning(LogCategory, $"Clip '{clip.Name}' animates {binding}, which {GameObject.Name} does not have; that part of the clip is skipped.", this);
                }
            }
            targets[i] = property;
        }
        _clipTargets[clip] = targets;
        return targets;
    }

    private BoundProperty? Bind(ClipBinding binding)
    {
        var transform = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
        if (transform is null)
        {
            return null;
        }
        Core.Object? target = binding.Accessor.TargetType == typeof(GameObject)
            ? transform.GameObject
            : transform.GameObject.GetComponent(binding.Accessor.TargetType);
        return target is null ? null : new BoundProperty(target, binding.Accessor);
    }

    private bool CheckLayer(int layer)
    {
        if (layer == 0)
        {
            return true;
        }
        Log.WarningOnce("animator-layer", LogCategory, $"Animators have one layer (0); layer {layer} was asked for.", this);
        return false;
    }

    private void WarnNoController(string operation) =>
        Log.WarningOnce($"animator-no-controller:{InstanceId}", LogCategory, $"{operation}: the animator on {Name} has no controller.", this);

    private AnimatorControllerParameter? Parameter(int id, AnimatorControllerParameterType type, string? name, string operation)
    {
        if (_controller is null)
        {
            WarnNoController(operation);
            return null;
        }
        EnsureStarted();
        var parameter = _controller.FindParameter(id);
        if (parameter is null)
        {
            Log.WarningOnce($"animator-param:{_controller.Name}:{id}", LogCategory,
                $"{operation}: {_controller.Name} has no parameter {(name is null ? $"with hash {id}" : $"'{name}'")}.", this);
            return null;
        }
        if (parameter.Type != type)
        {
            Log.WarningOnce($"animator-param-type:{_controller.Name}:{id}:{type}", LogCategory,
                $"{operation}: parameter '{parameter.Name}' of {_controller.Name} is a {parameter.Type}, not a {type}.", this);
            return null;
        }
        return parameter;
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (Parameter(id, AnimatorControllerParameterType.Float, name, nameof(SetFloat)) is { } p)
        {
            _floats[p.Index] = value;
        }
    }

    private float GetFloat(int id, string? name) =>
        Parameter(id, AnimatorControllerParameterType.Float, name, nameof(GetFloat)) is { } p ? _floats[p.Index] : 0f;

    private void SetInt(int id, int value, AnimatorControllerParameterType type, string? name, string operation)
    {
        if (Parameter(id, type, name, operation) is { } p)
        {
            _ints[p.Index] = value;
        }
    }

    private int GetInt(int id, AnimatorControllerParameterType type, string? name, string operation) =>
        Parameter(id, type, name, operation) is { } p ? _ints[p.Index] : 0;
}
