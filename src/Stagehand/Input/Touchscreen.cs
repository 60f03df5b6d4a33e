namespace Stagehand.Input;

/// <summary>
/// A touch screen with up to <see cref="MaxTouches"/> fingers at once: touch0, touch1, ... are the finger slots of
/// the frame's <see cref="PointerList"/> (a finger holds its slot from its press until the frame after its release,
/// and a slot keeps its last position after the finger lifts). The primary touch is the finger that went down while
/// no other primary finger was down; the screen's own position and press follow it.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    public const int MaxTouches = PointerList.MaxTouches;

    private readonly PointerList _pointers;
    private readonly InputControl[] _touches = new InputControl[MaxTouches];
    private int _primary;

    internal Touchscreen(InputState input) : base(input, "Touchscreen", "Pointer")
    {
        _pointers = input.Pointers;
        PrimaryTouch = TouchGroup("primaryTouch", () => _primary);
        for (int i = 0; i < MaxTouches; i++)
        {
            int slot = i;
            _touches[i] = TouchGroup("touch" + i, () => slot);
        }
        Position = Vector(null, "position", () => Primary.Position, usages: ["Point"]).ForPointer(PointerRole.Position, () => Primary);
        Delta = Vector(null, "delta", () => Primary.Delta);
        Press = Button(null, "press", () => Bit(Primary.Pressed)).ForPointer(PointerRole.Press, () => Primary);
    }

    public override bool Present => true;

    public InputControl PrimaryTouch { get; }

    /// <summary>touch0 ... touch9, each with press, position, delta, startPosition and touchId.</summary>
    public IReadOnlyList<InputControl> Touches => _touches;

    public InputControl Position { get; }

    public InputControl Delta { get; }

    public InputControl Press { get; }

    private Pointer Primary => _pointers.Touch(_primary);

    internal override void Update()
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            if (_pointers.Touch(i).PressedThisFrame && (!Primary.Pressed || _primary == i))
            {
                _primary = i;
            }
        }
    }

    private InputControl TouchGroup(string name, Func<int> slot)
    {
        Pointer Finger() => _pointers.Touch(slot());
        var touch = Group(null, name, ControlLayouts.Touch);
        Button(touch, "press", () => Bit(Finger().Pressed)).ForPointer(PointerRole.Press, Finger);
        Vector(touch, "position", () => Finger().Position).ForPointer(PointerRole.Position, Finger);
        Vector(touch, "delta", () => Finger().Delta);
        Vector(touch, "startPosition", () => Finger().StartPosition);
        Axis(touch, "touchId", () => Finger().IsActive ? Finger().Id : 0f, layout: ControlLayouts.Integer);
        return touch;
    }
}
