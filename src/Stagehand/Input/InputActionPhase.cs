/*
 * Marks how far an action's actuation has progressed.
 */
namespace Stagehand.Input;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    /// <summary>
    /// Held only while Canceled callbacks run.
    /// </summary>
    Canceled,
}
