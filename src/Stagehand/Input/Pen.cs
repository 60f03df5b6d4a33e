/*
 * Exposes the pen as controls set up once in the constructor, each given a delegate that looks up
 * the current value. Position, delta, tip and press go through the pen's entry in the PointerList,
 * while pressure, eraser, barrel button and range come straight from the input state.
 */
namespace Stagehand.Input;

/// <summary>A pen or stylus: position, tip contact and pressure, eraser, barrel button. Position and tip are the pen's pointer.</summary>
public sealed class Pen : InputDevice
{
    internal Pen(InputState input) : base(input, "Pen", "Pointer")
    {
        // Captured once: PointerList keeps the same pen object for its whole life, so the
        // delegates below see each frame's changes.
        var pointer = input.Pointers.Pen;
        Position = Vector(null, "position", () => pointer.Position, usages: ["Point"]).ForPointer(PointerRole.Position, () => pointer);
        Delta = Vector(null, "delta", () => pointer.Delta);
        Tip = Button(null, "tip", () => Bit(pointer.Pressed), usages: ["PrimaryAction"]).ForPointer(PointerRole.Press, () => pointer);
        Press = Button(null, "press", () => Bit(pointer.Pressed)).ForPointer(PointerRole.Press, () => pointer);
        // A raw pressure of 1.2 reads as 1, and -0.1 as 0.
        Pressure = Axis(null, "pressure", () => Math.Clamp(State.PenPressure, 0f, 1f), usages: ["Pressure"]);
        Eraser = Button(null, "eraser", () => Bit(State.PenEraser), usages: ["Eraser"]);
        FirstBarrelButton = Button(null, "firstBarrelButton", () => Bit(State.PenBarrelButton), usages: ["SecondaryAction"]);
        InRange = Button(null, "inRange", () => Bit(State.PenInRange));
    }

    public override bool Present => State.PenPresent;

    public InputControl Position { get; }

    public InputControl Delta { get; }

    public InputControl Tip { get; }

    /// <summary>The pointer's press: the tip.</summary>
    public InputControl Press { get; }

    public InputControl Pressure { get; }

    public InputControl Eraser { get; }

    public InputControl FirstBarrelButton { get; }

    public InputControl InRange { get; }
}
