using System.Numerics;

namespace Stagehand.Input;

/// <summary>One touch contact as the host saw it this frame. Positions are screen pixels, origin bottom-left.</summary>
public record struct TouchContact(int Id, Vector2 Position, bool Pressed);

/// <summary>Gamepad buttons, by their position on a standard pad.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    Start = 1 << 6,
    Select = 1 << 7,
    LeftStickPress = 1 << 8,
    RightStickPress = 1 << 9,
    DpadUp = 1 << 10,
    DpadDown = 1 << 11,
    DpadLeft = 1 << 12,
    DpadRight = 1 << 13,
}

/// <summary>
/// The state of every device at one moment, written by the host (the window, or scripted input headless) and read
/// by the input system once per frame. Screen positions are pixels with the origin bottom-left, y up.
/// <para>
/// A host that only samples the devices sets the properties. A host that sees every change as it happens (the
/// window's event queue) writes through <see cref="MoveMouse"/>, <see cref="SetMouseButton"/>, <see cref="SetKey"/>,
/// the touch methods and <see cref="SetGamepadButton"/>: they set the same state and also log each change in
/// <see cref="Events"/>, in order, so a press and release between two frames both reach the game, each in a frame
/// of its own: a key's or gamepad button's release in the frame after its press, a pointer's (mouse button, finger)
/// in the frame after that, since <see cref="InputState"/> holds a pointer's press two frames at least. While the
/// host has no focus (<see cref="SetFocus"/>) those methods change nothing, and losing focus lets go of everything held.
/// </para>
/// </summary>
public sealed class DeviceSnapshot
{
    private readonly List<InputEvent> _events = [];
    private readonly List<Key> _keysToRelease = [];
    private readonly List<int> _touchesToRelease = [];

    /// <summary>The changes written through the methods since the input system last took them, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>False while the host's window is not focused: nothing it writes through the methods counts then.</summary>
    public bool HasFocus { get; internal set; } = true;

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public bool MouseLeft { get; set; }

    public bool MouseRight { get; set; }

    public bool MouseMiddle { get; set; }

    /// <summary>Scroll this frame, in notches (y up).</summary>
    public Vector2 MouseScroll { get; set; }

    public HashSet<Key> KeysDown { get; } = [];

    public List<TouchContact> Touches { get; } = [];

    public bool GamepadPresent { get; set; }

    public GamepadButtons GamepadButtons { get; set; }

    public Vector2 GamepadLeftStick { get; set; }

    public Vector2 GamepadRightStick { get; set; }

    public float GamepadLeftTrigger { get; set; }

    public float GamepadRightTrigger { get; set; }

    public bool PenPresent { get; set; }

    public Vector2 PenPosition { get; set; }

    /// <summary>The pen's tip touches the surface.</summary>
    public bool PenTip { get; set; }

    /// <summary>Tip pressure, 0 to 1.</summary>
    public float PenPressure { get; set; }

    public bool PenEraser { get; set; }

    public bool PenBarrelButton { get; set; }

    /// <summary>The pen hovers close enough to be tracked.</summary>
    public bool PenInRange { get; set; }

    public bool JoystickPresent { get; set; }

    /// <summary>The main stick, each axis -1 to 1 (y up).</summary>
    public Vector2 JoystickStick { get; set; }

    public bool JoystickTrigger { get; set; }

    public void MoveMouse(Vector2 position)
    {
        if (!HasFocus || position == MousePosition)
        {
            return;
        }
        MousePosition = position;
        if (_events.Count > 0 && _events[^1].Kind == InputEventKind.MouseMove)
        {
            // Only the last of several moves in a row matters: the queue stays as short as the presses in it.
            _events[^1] = new InputEvent(InputEventKind.MouseMove, 0, position);
            return;
        }
        _events.Add(new InputEvent(InputEventKind.MouseMove, 0, position));
    }

    /// <summary>Presses or releases a mouse button where the mouse is now.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        if (!HasFocus || IsDown(button) == down)
        {
            return;
        }
        switch (button)
        {
            case MouseButton.Left:
                MouseLeft = down;
                break;
            case MouseButton.Right:
                MouseRight = down;
                break;
            case MouseButton.Middle:
                MouseMiddle = down;
                break;
            default:
                return;
        }
        _events.Add(new InputEvent(down ? InputEventKind.MouseDown : InputEventKind.MouseUp, (int)button, MousePosition));
    }

    public void SetKey(Key key, bool down)
    {
        if (!HasFocus || key == Key.None || (down ? !KeysDown.Add(key) : !KeysDown.Remove(key)))
        {
            return;
        }
        _events.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key, default));
    }

    /// <summary>Presses or releases one gamepad button (a single flag).</summary>
    public void SetGamepadButton(GamepadButtons button, bool down)
    {
        if (!HasFocus || button == GamepadButtons.None || (GamepadButtons & button) == (down ? button : GamepadButtons.None))
        {
            return;
        }
        GamepadButtons = down ? GamepadButtons | button : GamepadButtons & ~button;
        _events.Add(new InputEvent(down ? InputEventKind.GamepadDown : InputEventKind.GamepadUp, (int)button, default));
    }

    /// <summary>A finger touches the screen; a finger already down just moves.</summary>
    public void PressTouch(int id, Vector2 position)
    {
        if (!HasFocus)
        {
            return;
        }
        int index = FindTouch(id);
        if (index >= 0 && Touches[index].Pressed)
        {
            MoveTouch(id, position);
            return;
        }
        var contact = new TouchContact(id, position, Pressed: true);
        if (index >= 0)
        {
            Touches[index] = contact;
        }
        else
        {
            Touches.Add(contact);
        }
        _events.Add(new InputEvent(InputEventKind.TouchDown, id, position));
    }

    /// <summary>A finger that is down moves; unknown fingers are ignored.</summary>
    public void MoveTouch(int id, Vector2 position)
    {
        int index = FindTouch(id);
        if (!HasFocus || index < 0 || !Touches[index].Pressed || Touches[index].Position == position)
        {
            return;
        }
        Touches[index] = Touches[index] with { Position = position };
        if (_events.Count > 0 && _events[^1] is { Kind: InputEventKind.TouchMove } last && last.Code == id)
        {
            _events[^1] = new InputEvent(InputEventKind.TouchMove, id, position);
            return;
        }
        _events.Add(new InputEvent(InputEventKind.TouchMove, id, position));
    }

    /// <summary>A finger lifts where it was last seen; the host stops reporting it.</summary>
    public void ReleaseTouch(int id)
    {
        int index = FindTouch(id);
        if (index < 0)
        {
            return;
        }
        var contact = Touches[index];
        Touches.RemoveAt(index);
        if (contact.Pressed)
        {
            _events.Add(new InputEvent(InputEventKind.TouchUp, id, contact.Position));
        }
    }

    /// <summary>
    /// The host's window gains or loses focus. Losing it releases every button, key and finger held (logged like any
    /// release), so nothing stays stuck down while another program has the input.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }
        if (!focused)
        {
            ReleaseAll();
        }
        HasFocus = focused;
    }

    /// <summary>Moves the logged changes to <paramref name="into"/>, oldest first; the log starts empty again.</summary>
    internal void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    internal bool IsDown(MouseButton button) => button switch
    {
        MouseButton.Left => MouseLeft,
        MouseButton.Right => MouseRight,
        MouseButton.Middle => MouseMiddle,
        _ => false,
    };

    private int FindTouch(int id)
    {
        for (int i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void ReleaseAll()
    {
        foreach (var button in (ReadOnlySpan<MouseButton>)[MouseButton.Left, MouseButton.Right, MouseButton.Middle])
        {
            SetMouseButton(button, false);
        }
        _keysToRelease.Clear();
        foreach (var key in KeysDown)
        {
            _keysToRelease.Add(key);
        }
        foreach (var key in _keysToRelease)
        {
            SetKey(key, false);
        }
        _touchesToRelease.Clear();
        foreach (var touch in Touches)
        {
            _touchesToRelease.Add(touch.Id);
        }
        foreach (int id in _touchesToRelease)
        {
            ReleaseTouch(id);
        }
        for (var button = GamepadButtons.South; button <= GamepadButtons.DpadRight; button = (GamepadButtons)((int)button << 1))
        {
            SetGamepadButton(button, false);
        }
    }

    /// <summary>Copies the state (not the logged changes).</summary>
    public void CopyTo(DeviceSnapshot other)
    {
        other.MousePresent = MousePresent;
        other.MousePosition = MousePosition;
        other.MouseLeft = MouseLeft;
        other.MouseRight = MouseRight;
        other.MouseMiddle = MouseMiddle;
        other.MouseScroll = MouseScroll;
        // Copied through the struct enumerator: UnionWith walks the set as an interface and allocates every frame.
        other.KeysDown.Clear();
        foreach (var key in KeysDown)
        {
            other.KeysDown.Add(key);
        }
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.GamepadPresent = GamepadPresent;
        other.GamepadButtons = GamepadButtons;
        other.GamepadLeftStick = GamepadLeftStick;
        other.GamepadRightStick = GamepadRightStick;
        other.GamepadLeftTrigger = GamepadLeftTrigger;
        other.GamepadRightTrigger = GamepadRightTrigger;
        other.PenPresent = PenPresent;
        other.PenPosition = PenPosition;
        other.PenTip = PenTip;
        other.PenPressure = PenPressure;
        other.PenEraser = PenEraser;
        other.PenBarrelButton = PenBarrelButton;
        other.PenInRange = PenInRange;
        other.JoystickPresent = JoystickPresent;
        other.JoystickStick = JoystickStick;
        other.JoystickTrigger = JoystickTrigger;
        other.HasFocus = HasFocus;
    }
}
