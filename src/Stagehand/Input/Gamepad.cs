/*
 * Describes a gamepad as a set of named controls, each built once in the constructor around a
 * small function that reads the device state. The controls hold no values themselves: a read runs
 * its function, so it reflects the state at that moment. Face builds the on/off buttons from
 * single flags, while sticks and triggers are clamped and the d-pad is computed from four flags.
 */
using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// A standard gamepad: two sticks and a d-pad (each with x, y, up, down, left, right), four face buttons named by
/// position (buttonSouth also answers to "a" and "cross", and so on), shoulders, analogue triggers, start, select
/// and stick presses.
/// </summary>
public sealed class Gamepad : InputDevice
{
    internal Gamepad(InputState input) : base(input, "Gamepad")
    {
        LeftStick = Vector(null, "leftStick", () => Clamp(State.GamepadLeftStick), ControlLayouts.Stick, ["Primary2DMotion"]);
        RightStick = Vector(null, "rightStick", () => Clamp(State.GamepadRightStick), ControlLayouts.Stick, ["Secondary2DMotion"]);
        Dpad = Vector(null, "dpad", ReadDpad, ControlLayouts.Dpad, ["Hatswitch"]);
        ButtonSouth = Face("buttonSouth", GamepadButtons.South, ["PrimaryAction", "Submit"], ["a", "cross"]);
        ButtonEast = Face("buttonEast", GamepadButtons.East, ["Back", "Cancel"], ["b", "circle"]);
        ButtonWest = Face("buttonWest", GamepadButtons.West, ["SecondaryAction"], ["x", "square"]);
        ButtonNorth = Face("buttonNorth", GamepadButtons.North, null, ["y", "triangle"]);
        LeftShoulder = Face("leftShoulder", GamepadButtons.LeftShoulder, null, null);
        RightShoulder = Face("rightShoulder", GamepadButtons.RightShoulder, null, null);
        // Triggers are buttons with an analogue value, held to 0 to 1 whatever the host writes:
        // 1.3 reads as 1.
        LeftTrigger = Button(null, "leftTrigger", () => Math.Clamp(State.GamepadLeftTrigger, 0f, 1f));
        RightTrigger = Button(null, "rightTrigger", () => Math.Clamp(State.GamepadRightTrigger, 0f, 1f));
        Start = Face("start", GamepadButtons.Start, ["Menu"], null);
        Select = Face("select", GamepadButtons.Select, null, null);
        LeftStickPress = Face("leftStickPress", GamepadButtons.LeftStickPress, null, null);
        RightStickPress = Face("rightStickPress", GamepadButtons.RightStickPress, null, null);
    }

    public override bool Present => State.GamepadPresent;

    public InputControl LeftStick { get; }

    public InputControl RightStick { get; }

    public InputControl Dpad { get; }

    public InputControl ButtonSouth { get; }

    public InputControl ButtonEast { get; }

    public InputControl ButtonWest { get; }

    public InputControl ButtonNorth { get; }

    public InputControl LeftShoulder { get; }

    public InputControl RightShoulder { get; }

    public InputControl LeftTrigger { get; }

    public InputControl RightTrigger { get; }

    public InputControl Start { get; }

    public InputControl Select { get; }

    public InputControl LeftStickPress { get; }

    public InputControl RightStickPress { get; }

    /// <summary>
    /// The flag is captured by the function, so each control tests its own bit on every read.
    /// </summary>
    private InputControl Face(string name, GamepadButtons button, string[]? usages, string[]? aliases) =>
        Button(null, name, () => Bit((State.GamepadButtons & button) != 0), usages, aliases);

    private Vector2 ReadDpad()
    {
        var b = State.GamepadButtons;
        // Opposite directions cancel: left, right and up held together give (0, 1).
        var v = new Vector2(Bit((b & GamepadButtons.DpadRight) != 0) - Bit((b & GamepadButtons.DpadLeft) != 0),
            Bit((b & GamepadButtons.DpadUp) != 0) - Bit((b & GamepadButtons.DpadDown) != 0));
        // A diagonal such as (1, 1) becomes about (0.71, 0.71). Zero is returned as it is, since
        // normalising it would give NaN.
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>
    /// Limits each axis separately, not the length: (1.2, -0.3) becomes (1, -0.3), and (1, 1) stays
    /// as it is.
    /// </summary>
    private static Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, -Vector2.One, Vector2.One);
}
