using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// The devices as of this frame and the last: what is held, what went down or up this frame, and the frame's
/// <see cref="Pointers"/>. The frame loop hands it the host's snapshot once per frame.
/// <para>
/// The changes the host logged since the last frame are taken in order, but a button, key or finger changes at most
/// once a frame: at its second press or release in a frame the rest of the log waits for the next frame. A pointer's
/// press (a mouse button, a finger, the pen's tip) lasts two frames at least: its release waits while the press is
/// younger, so a click shorter than a frame is pressed in this frame and the next and released in the one after, and
/// readers that compare the last two frames' states (the game's pointer does) see it held. Keys and gamepad buttons
/// keep one frame: a tap is a press this frame and a release the next. What the host did not log (or has nothing
/// left waiting) is taken as the host's state now, and a pointer's press the host reports that way is held as long.
/// While the host has no focus nothing is held, once the log has played out and the last press has had its two
/// frames.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _pending = [];
    private readonly HashSet<long> _changedThisFrame = [];
    private readonly HashSet<int> _waitingKeys = [];
    private readonly HashSet<int> _waitingTouches = [];
    private readonly List<Key> _keys = [];
    private DeviceSnapshot _current = new();
    private DeviceSnapshot _previous = new();
    private bool _mouseWaiting;
    private GamepadButtons _waitingGamepad;

    public DeviceSnapshot Current => _current;

    public DeviceSnapshot Previous => _previous;

    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>The mouse, the pen and every finger this frame.</summary>
    public PointerList Pointers { get; } = new();

    internal void Apply(DeviceSnapshot fromHost)
    {
        (_previous, _current) = (_current, _previous);
        _previous.CopyTo(_current);
        Pointers.BeginFrame();
        fromHost.TakeEvents(_pending);
        Replay();
        NoteWaiting();
        if (fromHost.HasFocus)
        {
            TakeState(fromHost);
        }
        else
        {
            LetGo(fromHost);
        }
        _current.Touches.Clear();
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = Pointers.Touch(i);
            if (finger.IsActive)
            {
                _current.Touches.Add(new TouchContact(finger.Id, finger.Position, finger.Pressed));
            }
        }
        Pointers.EndFrame();
    }

    public bool GetKey(Key key) => _current.KeysDown.Contains(key);

    public bool GetKeyDown(Key key) => _current.KeysDown.Contains(key) && !_previous.KeysDown.Contains(key);

    public bool GetKeyUp(Key key) => !_current.KeysDown.Contains(key) && _previous.KeysDown.Contains(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => _current.IsDown((MouseButton)button);

    public bool GetMouseButtonDown(int button) => _current.IsDown((MouseButton)button) && !_previous.IsDown((MouseButton)button);

    public bool GetMouseButtonUp(int button) => !_current.IsDown((MouseButton)button) && _previous.IsDown((MouseButton)button);

    /// <summary>
    /// Takes the logged changes in order, up to the first that would press or release a control a second time,
    /// release a pointer's press before its second frame, or move a pointer after its press or release (so a frame
    /// shows a press where it happened).
    /// </summary>
    private void Replay()
    {
        _changedThisFrame.Clear();
        int taken = 0;
        for (; taken < _pending.Count; taken++)
        {
            var e = _pending[taken];
            if (e.IsEdge ? HoldsPress(e) || !_changedThisFrame.Add(e.Control) : _changedThisFrame.Contains(e.Pointer))
            {
                break;
            }
            if (e.IsEdge && e.Pointer >= 0)
            {
                _changedThisFrame.Add(e.Pointer);
            }
            Apply(e);
        }
        _pending.RemoveRange(0, taken);
    }

    /// <summary>A pointer's release that must wait for its press's second frame.</summary>
    private bool HoldsPress(InputEvent e) => e.Kind switch
    {
        InputEventKind.MouseUp => Pointers.Mouse.HoldsPress((MouseButton)e.Code),
        InputEventKind.TouchUp => Pointers.FindTouch(e.Code)?.HoldsPress(MouseButton.Left) == true,
        _ => false,
    };

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                MoveMouse(e.Position);
                break;
            case InputEventKind.MouseDown or InputEventKind.MouseUp:
                MoveMouse(e.Position);
                SetMouseButton((MouseButton)e.Code, e.Kind == InputEventKind.MouseDown);
                break;
            case InputEventKind.KeyDown:
                _current.KeysDown.Add((Key)e.Code);
                break;
            case InputEventKind.KeyUp:
                _current.KeysDown.Remove((Key)e.Code);
                break;
            case InputEventKind.TouchDown:
                Pointers.SetTouch(e.Code, e.Position, pressed: true);
                break;
            case InputEventKind.TouchMove:
                if (Pointers.FindTouch(e.Code) is { Pressed: true })
                {
                    Pointers.SetTouch(e.Code, e.Position, pressed: true);
                }
                break;
            case InputEventKind.TouchUp:
                Pointers.SetTouch(e.Code, e.Position, pressed: false);
                break;
            case InputEventKind.GamepadDown:
                _current.GamepadButtons |= (GamepadButtons)e.Code;
                break;
            case InputEventKind.GamepadUp:
                _current.GamepadButtons &= ~(GamepadButtons)e.Code;
                break;
        }
    }

    /// <summary>Controls with changes still waiting keep what the log made of them until the log has caught up.</summary>
    private void NoteWaiting()
    {
        _mouseWaiting = false;
        _waitingGamepad = GamepadButtons.None;
        _waitingKeys.Clear();
        _waitingTouches.Clear();
        foreach (var e in _pending)
        {
            switch (e.Kind)
            {
                case InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp:
                    _mouseWaiting = true;
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    _waitingKeys.Add(e.Code);
                    break;
                case InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp:
                    _waitingTouches.Add(e.Code);
                    break;
                default:
                    _waitingGamepad |= (GamepadButtons)e.Code;
                    break;
            }
        }
    }

    /// <summary>The host's state now, for every control with nothing waiting.</summary>
    private void TakeState(DeviceSnapshot host)
    {
        var current = _current;
        current.MousePresent = host.MousePresent;
        Pointers.SetPresent(Pointers.Mouse, host.MousePresent);
        if (!_mouseWaiting)
        {
            MoveMouse(host.MousePosition);
            SetMouseButton(MouseButton.Left, host.MouseLeft);
            SetMouseButton(MouseButton.Right, host.MouseRight);
            SetMouseButton(MouseButton.Middle, host.MouseMiddle);
        }
        current.MouseScroll = host.MouseScroll;

        _keys.Clear();
        foreach (var key in current.KeysDown)
        {
            if (!host.KeysDown.Contains(key) && !_waitingKeys.Contains((int)key))
            {
                _keys.Add(key);
            }
        }
        foreach (var key in _keys)
        {
            current.KeysDown.Remove(key);
        }
        foreach (var key in host.KeysDown)
        {
            if (!_waitingKeys.Contains((int)key))
            {
                current.KeysDown.Add(key);
            }
        }

        foreach (var contact in host.Touches)
        {
            if (!_waitingTouches.Contains(contact.Id))
            {
                Pointers.SetTouch(contact.Id, contact.Position, contact.Pressed);
            }
        }
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = Pointers.Touch(i);
            if (finger.IsActive && finger.Pressed && !_waitingTouches.Contains(finger.Id) && !Reports(host, finger.Id))
            {
                // The host stopped reporting the finger: it lifted where it was last seen.
                Pointers.SetButton(finger, MouseButton.Left, false);
            }
        }

        current.GamepadPresent = host.GamepadPresent;
        current.GamepadButtons = (current.GamepadButtons & _waitingGamepad) | (host.GamepadButtons & ~_waitingGamepad);
        current.GamepadLeftStick = host.GamepadLeftStick;
        current.GamepadRightStick = host.GamepadRightStick;
        current.GamepadLeftTrigger = host.GamepadLeftTrigger;
        current.GamepadRightTrigger = host.GamepadRightTrigger;

        current.PenPresent = host.PenPresent;
        current.PenPosition = host.PenPosition;
        current.PenTip = host.PenTip;
        current.PenPressure = host.PenPressure;
        current.PenEraser = host.PenEraser;
        current.PenBarrelButton = host.PenBarrelButton;
        current.PenInRange = host.PenInRange;
        SyncPen();

        current.JoystickPresent = host.JoystickPresent;
        current.JoystickStick = host.JoystickStick;
        current.JoystickTrigger = host.JoystickTrigger;
        current.HasFocus = true;
    }

    /// <summary>Without focus nothing is held and nothing moves; what the log still has waiting plays out first.</summary>
    private void LetGo(DeviceSnapshot host)
    {
        var current = _current;
        current.MousePresent = host.MousePresent;
        Pointers.SetPresent(Pointers.Mouse, host.MousePresent);
        if (!_mouseWaiting)
        {
            SetMouseButton(MouseButton.Left, false);
            SetMouseButton(MouseButton.Right, false);
            SetMouseButton(MouseButton.Middle, false);
        }
        current.MouseScroll = Vector2.Zero;
        _keys.Clear();
        foreach (var key in current.KeysDown)
        {
            if (!_waitingKeys.Contains((int)key))
            {
                _keys.Add(key);
            }
        }
        foreach (var key in _keys)
        {
            current.KeysDown.Remove(key);
        }
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = Pointers.Touch(i);
            if (finger.IsActive && !_waitingTouches.Contains(finger.Id))
            {
                Pointers.SetButton(finger, MouseButton.Left, false);
            }
        }
        current.GamepadPresent = host.GamepadPresent;
        current.GamepadButtons &= _waitingGamepad;
        current.GamepadLeftStick = current.GamepadRightStick = Vector2.Zero;
        current.GamepadLeftTrigger = current.GamepadRightTrigger = 0f;
        current.PenPresent = host.PenPresent;
        current.PenTip = current.PenEraser = current.PenBarrelButton = false;
        current.PenPressure = 0f;
        SyncPen();
        current.JoystickPresent = host.JoystickPresent;
        current.JoystickStick = Vector2.Zero;
        current.JoystickTrigger = false;
        current.HasFocus = false;
    }

    private void SyncPen()
    {
        var pen = Pointers.Pen;
        Pointers.SetPresent(pen, _current.PenPresent);
        if (_current.PenPresent)
        {
            Pointers.Move(pen, _current.PenPosition);
        }
        Pointers.SetButton(pen, MouseButton.Left, _current.PenPresent && _current.PenTip);
        // A tip lifted before its press's second frame is still down.
        _current.PenTip |= pen.Pressed;
    }

    private void MoveMouse(Vector2 position)
    {
        _current.MousePosition = position;
        Pointers.Move(Pointers.Mouse, position);
    }

    /// <summary>Sets the button as the pointer has it: a release of a press still being held is not made yet.</summary>
    private void SetMouseButton(MouseButton button, bool down)
    {
        if (button is not (MouseButton.Left or MouseButton.Right or MouseButton.Middle))
        {
            return;
        }
        var mouse = Pointers.Mouse;
        Pointers.SetButton(mouse, button, down);
        bool pressed = mouse.IsPressed(button);
        switch (button)
        {
            case MouseButton.Left:
                _current.MouseLeft = pressed;
                break;
            case MouseButton.Right:
                _current.MouseRight = pressed;
                break;
            case MouseButton.Middle:
                _current.MouseMiddle = pressed;
                break;
        }
    }

    private static bool Reports(DeviceSnapshot host, int touchId)
    {
        foreach (var contact in host.Touches)
        {
            if (contact.Id == touchId)
            {
                return true;
            }
        }
        return false;
    }
}
