using System.Numerics;
using Stagehand.Diagnostics;

namespace Stagehand.Input;

/// <summary>
/// A named action of a map ("Default/Click"), fed by its bindings. While enabled it is updated once a frame, right
/// after the devices (frame step 2): its value, its phase, its callbacks and its this-frame flags all change there
/// and nowhere else. Disabled, it reads as zero and calls nothing.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = [];
    private BindingSource[] _sources = [];
    private InputControl[] _controls = [];
    private ActionValue _value;
    private int _activeSource = -1;
    private bool _enabled;
    private bool _pressed;
    private int _performedUpdate = -1;
    private int _pressedUpdate = -1;
    private int _releasedUpdate = -1;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        WantsInitialStateCheck = initialStateCheck;
        _value = new ActionValue(Vector2.Zero, ControlLayouts.ValueKindOf(expectedControlType));
    }

    public string Name { get; }

    public string Id { get; }

    public InputActionType Type { get; }

    /// <summary>The kind of control bindings must reach ("Button", "Vector2", "Axis"...; empty for any).</summary>
    public string ExpectedControlType { get; }

    /// <summary>
    /// When enabled, controls already actuated count as a change on the first update (value actions always do).
    /// Without it a button already held at enabling is noticed only when it changes.
    /// </summary>
    public bool WantsInitialStateCheck { get; }

    public InputActionMap ActionMap { get; }

    /// <summary>This action's bindings, in map order (a composite followed by its parts).</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>The controls the bindings reached.</summary>
    public IReadOnlyList<InputControl> Controls => _controls;

    public bool Enabled => _enabled;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>The control that gave the current value, if any.</summary>
    public InputControl? ActiveControl => _activeSource >= 0 ? _sources[_activeSource].ReportedControl : null;

    public event Action<InputActionCallbackContext>? Started;

    public event Action<InputActionCallbackContext>? Performed;

    public event Action<InputActionCallbackContext>? Canceled;

    internal InputActionSystem System => ActionMap.Asset.System;

    /// <summary>Kept in the system's update list (set and cleared by the system).</summary>
    internal bool Listed { get; set; }

    /// <summary>The current value as float (or double) or Vector2; zero while disabled.</summary>
    public T ReadValue<T>()
        where T : struct => _value.Read<T>(this);

    /// <summary>Actuated at least to the press point (0.5) and not yet let go below the release point.</summary>
    public bool IsPressed() => _enabled && _pressed;

    /// <summary>Crossed the press point in this frame's update.</summary>
    public bool WasPressedThisFrame() => _enabled && _pressedUpdate == System.UpdateCount;

    /// <summary>Went from pressed to below the release point in this frame's update.</summary>
    public bool WasReleasedThisFrame() => _enabled && _releasedUpdate == System.UpdateCount;

    /// <summary>Was performed in this frame's update (for a pass-through action: a bound control changed).</summary>
    public bool WasPerformedThisFrame() => _enabled && _performedUpdate == System.UpdateCount;

    public bool Triggered => WasPerformedThisFrame();

    /// <summary>Starts updating from the next frame's input step (where an initial state check happens).</summary>
    public void Enable() => Enable(Type == InputActionType.Value || WantsInitialStateCheck);

    private void Enable(bool checkInitialState)
    {
        if (_enabled)
        {
            return;
        }
        if (ActionMap.Asset.IsDestroyed)
        {
            Log.ErrorOnce("input-destroyed|" + ActionMap.Asset.InstanceId, "Input", $"Action '{this}' belongs to a destroyed asset and cannot be enabled.");
            return;
        }
        ResetState();
        // The baseline is the state as of enabling: a change before the next update counts, a control already
        // held does not, unless the action checks the initial state (then everything starts from zero).
        for (int i = 0; i < _sources.Length; i++)
        {
            _sources[i].Last = checkInitialState ? default : _sources[i].Read();
        }
        _enabled = true;
        Phase = InputActionPhase.Waiting;
        System.Add(this);
    }

    /// <summary>Stops updating; an action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!_enabled)
        {
            return;
        }
        _enabled = false;
        System.NoteRemoval();
        bool inProgress = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        var control = ActiveControl;
        ResetState();
        if (inProgress)
        {
            Phase = InputActionPhase.Canceled;
            Fire(Canceled, InputActionPhase.Canceled, control);
        }
        if (!_enabled)
        {
            Phase = InputActionPhase.Disabled;
        }
    }

    public override string ToString() => ActionMap.Name + "/" + Name;

    internal bool Answers(string nameOrId) =>
        string.Equals(nameOrId, Name, StringComparison.OrdinalIgnoreCase)
        || string.Equals(nameOrId, ToString(), StringComparison.OrdinalIgnoreCase)
        || InputActionAsset.SameId(nameOrId, Id);

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    /// <summary>
    /// Finds the controls again (after the asset's mask or devices changed). An enabled action is canceled and
    /// starts over from the controls' current state, since what it held before may no longer be bound.
    /// </summary>
    internal void Resolve()
    {
        bool wasEnabled = _enabled;
        Disable();
        var controls = new List<InputControl>();
        _sources = BindingResolver.Resolve(this, controls);
        _controls = [.. controls.Distinct()];
        if (wasEnabled)
        {
            Enable(checkInitialState: true);
        }
    }

    /// <summary>One input update: reads every source and turns changes into phases and callbacks.</summary>
    internal void Process(int update)
    {
        var sources = _sources;
        bool changed = false;
        for (int i = 0; i < sources.Length; i++)
        {
            var v = sources[i].Read();
            if (v.Value == sources[i].Last.Value)
            {
                continue;
            }
            sources[i].Last = v;
            changed = true;
            if (Type == InputActionType.PassThrough)
            {
                _activeSource = i;
                _value = v;
                TrackPress(update);
                Perform(update);
                if (!_enabled || sources != _sources)
                {
                    // A callback disabled the action or changed its bindings.
                    return;
                }
            }
        }
        if (changed && Type != InputActionType.PassThrough)
        {
            Settle(update, sources);
        }
    }

    /// <summary>Button and value actions follow the most actuated source; ties keep the current one.</summary>
    private void Settle(int update, BindingSource[] sources)
    {
        int best = -1;
        float bestMagnitude = 0f;
        for (int i = 0; i < sources.Length; i++)
        {
            float m = sources[i].Last.Magnitude;
            if (m > bestMagnitude || m > 0f && m == bestMagnitude && i == _activeSource)
            {
                best = i;
                bestMagnitude = m;
            }
        }
        var previousControl = ActiveControl;
        var value = best >= 0 ? sources[best].Last : new ActionValue(Vector2.Zero, _value.Kind);
        bool valueChanged = value.Value != _value.Value;
        _activeSource = best;
        _value = value;
        TrackPress(update);
        float a = value.Magnitude;

        if (a == 0f)
        {
            if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
            {
                Cancel(previousControl);
            }
            return;
        }
        if (Phase == InputActionPhase.Waiting)
        {
            Phase = InputActionPhase.Started;
            Fire(Started, InputActionPhase.Started, ActiveControl);
            if (!_enabled || Type == InputActionType.Button && a < InputActionSystem.ButtonPressPoint)
            {
                return;
            }
            Perform(update);
            return;
        }
        if (Type == InputActionType.Button ? Phase == InputActionPhase.Started && a >= InputActionSystem.ButtonPressPoint : valueChanged)
        {
            Perform(update);
        }
    }

    private void Perform(int update)
    {
        Phase = InputActionPhase.Performed;
        _performedUpdate = update;
        Fire(Performed, InputActionPhase.Performed, ActiveControl);
    }

    private void Cancel(InputControl? control)
    {
        Phase = InputActionPhase.Canceled;
        Fire(Canceled, InputActionPhase.Canceled, control);
        if (_enabled && Phase == InputActionPhase.Canceled)
        {
            Phase = InputActionPhase.Waiting;
        }
    }

    private void TrackPress(int update)
    {
        float a = _value.Magnitude;
        if (!_pressed && a >= InputActionSystem.ButtonPressPoint)
        {
            _pressed = true;
            _pressedUpdate = update;
        }
        else if (_pressed && a < InputActionSystem.ButtonReleasePoint)
        {
            _pressed = false;
            _releasedUpdate = update;
        }
    }

    private void ResetState()
    {
        _value = new ActionValue(Vector2.Zero, ControlLayouts.ValueKindOf(ExpectedControlType));
        _activeSource = -1;
        _pressed = false;
        _performedUpdate = _pressedUpdate = _releasedUpdate = -1;
    }

    private void Fire(Action<InputActionCallbackContext>? handlers, InputActionPhase phase, InputControl? control)
    {
        if (handlers is null)
        {
            return;
        }
        try
        {
            handlers(new InputActionCallbackContext(this, control, phase, _value, System.UpdateTime));
        }
        catch (Exception e)
        {
            Log.Error("Input", $"Exception in a {phase} callback of action '{this}': {e}");
        }
    }
}
