using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// One pointer of the frame's <see cref="PointerList"/>: the mouse, the pen, or one finger. Its press is the mouse's
/// left button, the pen's tip or the finger's contact; the mouse also has its right and middle buttons.
/// </summary>
public sealed class Pointer
{
    /// <summary>The id of the mouse's pointer; a finger's id is the host's touch id.</summary>
    public const int MouseId = -1;

    public const int PenId = -4;

    private int _buttons;
    private int _previousButtons;
    private int _olderButtons;

    internal Pointer(PointerKind kind, int id)
    {
        Kind = kind;
        Id = id;
    }

    public PointerKind Kind { get; }

    public int Id { get; internal set; }

    /// <summary>
    /// The mouse or pen while the host reports it; a finger from the frame it touches to the frame after it lifts
    /// (so its release is seen once, where it lifted).
    /// </summary>
    public bool IsActive { get; internal set; }

    /// <summary>Where it is, in screen pixels (origin bottom-left); a lifted finger stays where it lifted.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta => Position - PreviousPosition;

    /// <summary>Where a finger touched down (for the mouse and pen, where the latest press began).</summary>
    public Vector2 StartPosition { get; internal set; }

    /// <summary>When it last moved, pressed or released: a larger number is a later change (0: never).</summary>
    public long LastChange { get; internal set; }

    /// <summary>The press (left button, tip, contact) is down.</summary>
    public bool Pressed => IsPressed(MouseButton.Left);

    /// <summary>The press went down this frame.</summary>
    public bool PressedThisFrame => WasPressedThisFrame(MouseButton.Left);

    /// <summary>The press let go this frame.</summary>
    public bool ReleasedThisFrame => WasReleasedThisFrame(MouseButton.Left);

    internal Vector2 PreviousPosition { get; set; }

    public bool IsPressed(MouseButton button) => (_buttons & Bit(button)) != 0;

    public bool WasPressedThisFrame(MouseButton button) => (_buttons & ~_previousButtons & Bit(button)) != 0;

    public bool WasReleasedThisFrame(MouseButton button) => (~_buttons & _previousButtons & Bit(button)) != 0;

    public override string ToString() => $"{Kind} {Id} at {Position}{(Pressed ? " pressed" : "")}";

    /// <summary>A new frame: what it is now becomes what it was.</summary>
    internal void BeginFrame()
    {
        PreviousPosition = Position;
        _olderButtons = _previousButtons;
        _previousButtons = _buttons;
    }

    /// <summary>
    /// The button is down but went down this frame or the last, so it may not let go yet: a press lasts two frames
    /// at least, and a reader that compares the last two frames' states sees even a click shorter than a frame held.
    /// </summary>
    internal bool HoldsPress(MouseButton button) => IsPressed(button) && (_previousButtons & _olderButtons & Bit(button)) == 0;

    /// <summary>Sets a button; true when that changed it. A release while <see cref="HoldsPress"/> changes nothing.</summary>
    internal bool SetButton(MouseButton button, bool down)
    {
        int buttons = down ? _buttons | Bit(button) : _buttons & ~Bit(button);
        if (buttons == _buttons || !down && HoldsPress(button))
        {
            return false;
        }
        if (down && button == MouseButton.Left)
        {
            StartPosition = Position;
        }
        _buttons = buttons;
        return true;
    }

    /// <summary>Starts over as a new finger (or a device that just appeared) at <paramref name="position"/>.</summary>
    internal void Reset(int id, Vector2 position)
    {
        Id = id;
        Position = PreviousPosition = StartPosition = position;
        _buttons = _previousButtons = _olderButtons = 0;
    }

    private static int Bit(MouseButton button) => 1 << (int)button;
}
