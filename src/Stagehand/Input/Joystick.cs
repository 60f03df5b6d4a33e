using System.Numerics;

namespace Stagehand.Input;

/// <summary>A joystick: its main stick (x, y, up, down, left, right) and its trigger.</summary>
public sealed class Joystick : InputDevice
{
    internal Joystick(InputState input) : base(input, "Joystick")
    {
        Stick = Vector(null, "stick", () => Vector2.Clamp(State.JoystickStick, -Vector2.One, Vector2.One), ControlLayouts.Stick, ["Primary2DMotion"]);
        Trigger = Button(null, "trigger", () => Bit(State.JoystickTrigger), ["PrimaryTrigger", "PrimaryAction"]);
    }

    public override bool Present => State.JoystickPresent;

    public InputControl Stick { get; }

    public InputControl Trigger { get; }
}
