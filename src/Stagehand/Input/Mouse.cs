namespace Stagehand.Input;

/// <summary>
/// The mouse: position and movement in screen pixels (origin bottom-left), wheel, three buttons. Its position and
/// buttons are the mouse's entry in the frame's <see cref="PointerList"/>.
/// </summary>
public sealed class Mouse : InputDevice
{
    internal Mouse(InputState input) : base(input, "Mouse", "Pointer")
    {
        var pointer = input.Pointers.Mouse;
        Position = Vector(null, "position", () => pointer.Position, usages: ["Point"]).ForPointer(PointerRole.Position, () => pointer);
        Delta = Vector(null, "delta", () => pointer.Delta);
        Scroll = Vector(null, "scroll", () => State.MouseScroll, usages: ["ScrollWheel"]);
        LeftButton = Button(null, "leftButton", () => Bit(pointer.IsPressed(MouseButton.Left)), usages: ["PrimaryAction"])
            .ForPointer(PointerRole.Press, () => pointer);
        RightButton = Button(null, "rightButton", () => Bit(pointer.IsPressed(MouseButton.Right)), usages: ["SecondaryAction"]);
        MiddleButton = Button(null, "middleButton", () => Bit(pointer.IsPressed(MouseButton.Middle)));
        Press = Button(null, "press", () => Bit(pointer.Pressed)).ForPointer(PointerRole.Press, () => pointer);
    }

    public override bool Present => State.MousePresent;

    public InputControl Position { get; }

    public InputControl Delta { get; }

    public InputControl Scroll { get; }

    public InputControl LeftButton { get; }

    public InputControl RightButton { get; }

    public InputControl MiddleButton { get; }

    /// <summary>The pointer's press: the left button.</summary>
    public InputControl Press { get; }
}
