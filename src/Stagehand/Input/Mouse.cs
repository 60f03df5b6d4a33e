using System.Numerics;

namespace Stagehand.Input;

/// <summary>The mouse: position and movement in screen pixels (origin bottom-left), wheel, three buttons.</summary>
public sealed class Mouse : InputDevice
{
    internal Mouse(InputState input) : base(input, "Mouse", "Pointer")
    {
        Position = Vector(null, "position", () => State.MousePosition, usages: ["Point"]);
        Delta = Vector(null, "delta", () => PreviousState.MousePresent ? State.MousePosition - PreviousState.MousePosition : Vector2.Zero);
        Scroll = Vector(null, "scroll", () => State.MouseScroll, usages: ["ScrollWheel"]);
        LeftButton = Button(null, "leftButton", () => Bit(State.MouseLeft), usages: ["PrimaryAction"]);
        RightButton = Button(null, "rightButton", () => Bit(State.MouseRight), usages: ["SecondaryAction"]);
        MiddleButton = Button(null, "middleButton", () => Bit(State.MouseMiddle));
        Press = Button(null, "press", () => Bit(State.MouseLeft));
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
