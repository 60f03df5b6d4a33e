namespace Stagehand.Input;

/// <summary>What a started, performed or canceled callback is told: the action, the control, the phase, the value.</summary>
public readonly struct InputActionCallbackContext
{
    private readonly ActionValue _value;

    internal InputActionCallbackContext(InputAction action, InputControl? control, InputActionPhase phase, ActionValue value, double time)
    {
        Action = action;
        Control = control;
        Phase = phase;
        _value = value;
        Time = time;
    }

    public InputAction Action { get; }

    /// <summary>The control that caused the callback (null when the action was disabled).</summary>
    public InputControl? Control { get; }

    public InputActionPhase Phase { get; }

    /// <summary>Real time since start, in seconds, of the input update that made the callback.</summary>
    public double Time { get; }

    public bool Started => Phase == InputActionPhase.Started;

    public bool Performed => Phase == InputActionPhase.Performed;

    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The action's value at the callback (zero when canceled).</summary>
    public T ReadValue<T>()
        where T : struct => _value.Read<T>(Action);

    public bool ReadValueAsButton() => _value.Magnitude >= InputActionSystem.ButtonPressPoint;

    public override string ToString() => $"{Action} {Phase} by {Control?.Path ?? "nothing"}";
}
