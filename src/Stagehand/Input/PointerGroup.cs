using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// The presses, or the positions, of all the pointers one action is bound to, read as one pointer with the rule of
/// <see cref="PointerList"/>: pressed while any of them is, at the position of the one that changed last. Without
/// it, a pass-through action would follow whichever control changed last, so lifting one of two fingers would
/// read as released, and a mouse click that did not move the mouse would leave the position at an old touch.
/// </summary>
internal sealed class PointerGroup(PointerRole role)
{
    private readonly List<InputControl> _members = [];

    public PointerRole Role { get; } = role;

    public void Add(InputControl control) => _members.Add(control);

    public ActionValue Read()
    {
        int index = Decider();
        if (Role == PointerRole.Press)
        {
            return new ActionValue(new Vector2(index >= 0 && Pointer(index).Pressed ? 1f : 0f, 0f), InputValueKind.Float);
        }
        return new ActionValue(index >= 0 ? Pointer(index).Position : Vector2.Zero, InputValueKind.Vector2);
    }

    /// <summary>The control of the pointer that gives the value.</summary>
    public InputControl? ReportedControl => Decider() is int index and >= 0 ? _members[index] : null;

    /// <summary>
    /// For presses, the last changed of the pressed pointers (else the last changed); for positions, the last
    /// changed. Pointers whose device is not there do not count; before any changed, the first member decides.
    /// </summary>
    private int Decider()
    {
        int best = -1;
        long bestChange = -1;
        bool bestPressed = false;
        for (int i = 0; i < _members.Count; i++)
        {
            if (!_members[i].Device.Present)
            {
                continue;
            }
            var pointer = Pointer(i);
            bool pressed = Role == PointerRole.Press && pointer.IsActive && pointer.Pressed;
            if (pressed && !bestPressed || pressed == bestPressed && pointer.LastChange > bestChange)
            {
                best = i;
                bestChange = pointer.LastChange;
                bestPressed = pressed;
            }
        }
        return best;
    }

    private Pointer Pointer(int member) => _members[member].PointerOf!();
}
