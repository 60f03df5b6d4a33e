using System.Numerics;

namespace Stagehand.Input;

/// <summary>A pen or stylus: position, tip contact and pressure, eraser, barrel button.</summary>
public sealed class Pen : InputDevice
{
    internal Pen(InputState input) : base(input, "Pen", "Pointer")
    {
        Position = Vector(null, "position", () => State.PenPosition, usages: ["Point"]);
        Delta = Vector(null, "delta", () => PreviousState.PenPresent ? State.PenPosition - PreviousState.PenPosition : Vector2.Zero);
        Tip = Button(null, "tip", () => Bit(State.PenTip), usages: ["PrimaryAction"]);
        Press = Button(null, "press", () => Bit(State.PenTip));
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
