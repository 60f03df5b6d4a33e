using System.Numerics;

namespace Stagehand.Input;

/// <summary>What one <see cref="InputEvent"/> did.</summary>
public enum InputEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    KeyDown,
    KeyUp,
    TouchDown,
    TouchMove,
    TouchUp,
    GamepadDown,
    GamepadUp,
}

/// <summary>
/// One change of a device, in the order the host saw it: a move, or a press or release (an edge). The code says
/// which button, key, finger or gamepad button: a <see cref="MouseButton"/>, a <see cref="Key"/>, a touch id or a
/// <see cref="GamepadButtons"/> flag. Positions are screen pixels, origin bottom-left.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position)
{
    /// <summary>A press or release; moves are not edges.</summary>
    public bool IsEdge => Kind is not (InputEventKind.MouseMove or InputEventKind.TouchMove);

    /// <summary>The pointer a mouse or touch event belongs to, as one number; -1 for keys and gamepad buttons.</summary>
    internal long Pointer => Kind switch
    {
        InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp => 5L << 32,
        InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp => Control,
        _ => -1,
    };

    /// <summary>The control this event changes, as one number: two edges with the same key change the same control.</summary>
    internal long Control => Kind switch
    {
        InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp => (1L << 32) | (uint)Code,
        InputEventKind.KeyDown or InputEventKind.KeyUp => (2L << 32) | (uint)Code,
        InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp => (3L << 32) | (uint)Code,
        _ => (4L << 32) | (uint)Code,
    };
}
