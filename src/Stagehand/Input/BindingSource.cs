using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// One thing an action reads: a bound control, a composite built from its parts, or the bound pointers' presses or
/// positions read as one pointer. Keeps what it read last, so the action can tell when it changed.
/// </summary>
internal struct BindingSource(InputControl? control, CompositeBinding? composite, PointerGroup? pointers = null)
{
    public readonly InputControl? Control = control;

    public readonly CompositeBinding? Composite = composite;

    public readonly PointerGroup? Pointers = pointers;

    public ActionValue Last;

    public readonly ActionValue Read()
    {
        if (Composite is not null)
        {
            return Composite.Evaluate();
        }
        if (Pointers is not null)
        {
            return Pointers.Read();
        }
        var c = Control!;
        return c.ValueKind == InputValueKind.Vector2
            ? new ActionValue(c.ReadVector2(), InputValueKind.Vector2)
            : new ActionValue(new Vector2(c.ReadFloat(), 0f), InputValueKind.Float);
    }

    /// <summary>The control to report for this source: the bound one, or the most actuated part of a composite.</summary>
    public readonly InputControl? ReportedControl => Control ?? Composite?.MostActuatedPart() ?? Pointers?.ReportedControl;
}
