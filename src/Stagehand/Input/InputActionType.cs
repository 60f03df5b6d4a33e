namespace Stagehand.Input;

/// <summary>How an action turns its controls' values into started/performed/canceled.</summary>
public enum InputActionType
{
    /// <summary>
    /// Follows the most actuated control: started and performed when it leaves zero, performed again on every
    /// change, canceled when it returns to zero. Always looks at the controls' state when enabled.
    /// </summary>
    Value,

    /// <summary>Started when actuated, performed at the press point, canceled when back at zero.</summary>
    Button,

    /// <summary>
    /// No phases: performed on every change of any bound control, taking that control's value (the last one to
    /// change wins). Canceled only when disabled.
    /// </summary>
    PassThrough,
}
