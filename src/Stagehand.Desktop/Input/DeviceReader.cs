using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stagehand.Input;
using Joystick = Microsoft.Xna.Framework.Input.Joystick;
using Keyboard = Microsoft.Xna.Framework.Input.Keyboard;
using Mouse = Microsoft.Xna.Framework.Input.Mouse;
using Vector2 = System.Numerics.Vector2;

namespace Stagehand.Desktop.Input;

/// <summary>
/// Reads the window's devices into a <see cref="DeviceSnapshot"/> once per frame: every press, release and move
/// since the last frame from SDL's event queue, in order (mouse with wheel, keys, touch screens, gamepad buttons),
/// and the gamepad's sticks and a joystick as they are now. Positions come out in screen space (origin
/// bottom-left). Input reaches the snapshot only while the window has the keyboard focus, and the mouse only where
/// the window itself is hit, since SDL sends this window only what lands on it.
/// </summary>
internal sealed class DeviceReader : IDisposable
{
    private const float WheelUnitsPerNotch = 120f;

    private readonly IInputEventSource? _sdl;
    private readonly List<SdlEvent> _events = [];
    private readonly TouchTracker _tracker = new();
    private readonly TouchMouseFilter _mouseFilter = new();
    private readonly Dictionary<uint, GamepadButtons> _padButtons = [];
    private readonly HashSet<Key> _heldKeys = [];
    private readonly HashSet<Key> _polledKeys = [];
    private Keys[] _keys = new Keys[16];
    private MouseReading _mouse;
    private bool _focused;
    private int _lastWheel;
    private int _lastHorizontalWheel;
    private bool _wheelKnown;

    /// <param name="sdl">The window's event queue; without it the devices are polled as MonoGame reports them each frame.</param>
    public DeviceReader(IInputEventSource? sdl)
    {
        _sdl = sdl;
        _focused = sdl?.HasFocus ?? true;
    }

    /// <summary>
    /// Reads the frame's input. With <paramref name="writeDevices"/> false (a script owns the devices) nothing is
    /// written and only the window's own shortcuts are read.
    /// </summary>
    /// <param name="window">The window's client size in window pixels.</param>
    /// <param name="surface">The back buffer's size, which is the runtime's screen size.</param>
    /// <param name="windowActive">Whether MonoGame says the window is active (used only when SDL's events are out of reach).</param>
    /// <returns>How many times fullscreen was asked for (F11, Alt+Enter) since the last frame.</returns>
    public int Read(DeviceSnapshot into, bool writeDevices, Point window, Point surface, bool windowActive)
    {
        int toggles = _sdl is null ? Poll(into, writeDevices, window, surface, windowActive) : ReadEvents(into, writeDevices, window, surface);
        if (writeDevices)
        {
            into.MousePresent = true;
            ReadGamepad(into, buttons: _sdl is null);
            ReadJoystick(into);
            // SDL 2 has no pen API: tablets on Linux move the system pointer and arrive as the mouse.
            into.PenPresent = false;
        }
        return toggles;
    }

    public void Dispose() => (_sdl as IDisposable)?.Dispose();

    /// <summary>The frame's events into the snapshot (without the devices SDL's events do not carry).</summary>
    internal int ReadEvents(DeviceSnapshot into, bool writeDevices, Point window, Point surface)
    {
        var sdl = _sdl!;
        sdl.Drain(_events);
        if (writeDevices)
        {
            // A script may have owned the devices until now, or the window started without focus.
            into.SetFocus(_focused);
        }
        int toggles = 0;
        bool touching = _tracker.ActiveCount > 0;
        var scroll = Vector2.Zero;
        foreach (var e in _events)
        {
            switch (e.Type)
            {
                case SdlEvent.WindowEvent when e.Window == sdl.WindowId && e.Code is SdlEvent.WindowFocusGained or SdlEvent.WindowFocusLost:
                    SetFocus(into, writeDevices, e.Code == SdlEvent.WindowFocusGained, window, surface);
                    break;
                case SdlEvent.KeyDown or SdlEvent.KeyUp when _focused:
                    var key = KeyMap.FromSdl(e.Code, e.Scancode);
                    bool down = e.Type == SdlEvent.KeyDown;
                    if (down && !e.Repeat && IsFullscreenShortcut(key, alt: (e.Modifiers & SdlEvent.AltModifiers) != 0))
                    {
                        toggles++;
                    }
                    if (writeDevices)
                    {
                        into.SetKey(key, down);
                    }
                    break;
                case SdlEvent.MouseMotion or SdlEvent.MouseButtonDown or SdlEvent.MouseButtonUp when _focused && e.Which != SdlEvent.TouchMouse:
                    var position = ScreenPoints.FromWindowPixel(e.X, e.Y, window.X, window.Y, surface.X, surface.Y);
                    _mouse = _mouse with { Position = position };
                    if (e.Type != SdlEvent.MouseMotion)
                    {
                        bool pressed = e.Type == SdlEvent.MouseButtonDown;
                        _mouse = e.Code switch
                        {
                            SdlEvent.ButtonLeft => _mouse with { Left = pressed },
                            SdlEvent.ButtonRight => _mouse with { Right = pressed },
                            SdlEvent.ButtonMiddle => _mouse with { Middle = pressed },
                            _ => _mouse,
                        };
                    }
                    if (writeDevices && !_mouseFilter.IsHolding)
                    {
                        WriteMouse(into, _mouse);
                    }
                    break;
                case SdlEvent.MouseWheel when _focused && e.Which != SdlEvent.TouchMouse:
                    // The precise steps (SDL 2.0.18 on) keep the fractions of a smooth wheel or touch pad.
                    var steps = e.FX != 0f || e.FY != 0f ? new Vector2(e.FX, e.FY) : new Vector2(e.X, e.Y);
                    scroll += e.Code == SdlEvent.WheelFlipped ? -steps : steps;
                    break;
                case SdlEvent.FingerDown or SdlEvent.FingerUp or SdlEvent.FingerMotion when _focused && sdl.IsTouchScreen(e.TouchDevice):
                    touching = true;
                    ReadFinger(into, writeDevices, e, surface);
                    break;
                case SdlEvent.ControllerButtonDown or SdlEvent.ControllerButtonUp when _focused:
                    var button = GamepadButton(e.Code);
                    _padButtons.TryGetValue(e.Which, out var held);
                    _padButtons[e.Which] = e.Type == SdlEvent.ControllerButtonDown ? held | button : held & ~button;
                    WriteGamepadButtons(into, writeDevices);
                    break;
                case SdlEvent.ControllerDeviceRemoved:
                    _padButtons.Remove(e.Which);
                    WriteGamepadButtons(into, writeDevices);
                    break;
            }
        }
        if (_mouseFilter.EndFrame(touching || _tracker.ActiveCount > 0, _mouse) && writeDevices)
        {
            // The touch is over: the mouse catches up with where it is now, as a move, never a click.
            WriteMouse(into, _mouse);
        }
        if (writeDevices)
        {
            into.MouseScroll = scroll;
        }
        return toggles;
    }

    private void SetFocus(DeviceSnapshot into, bool writeDevices, bool focused, Point window, Point surface)
    {
        if (_focused == focused)
        {
            return;
        }
        _focused = focused;
        if (!focused)
        {
            // Whatever is held now is let go (the snapshot releases it); what happens elsewhere is not the game's.
            _tracker.Clear();
            _padButtons.Clear();
            _mouse = _mouse with { Left = false, Right = false, Middle = false };
        }
        if (writeDevices)
        {
            into.SetFocus(focused);
        }
        if (focused && _sdl!.MouseInWindow() is var (x, y))
        {
            // The mouse may have moved while the window was not listening.
            _mouse = _mouse with { Position = ScreenPoints.FromWindowPixel(x, y, window.X, window.Y, surface.X, surface.Y) };
            if (writeDevices && !_mouseFilter.IsHolding)
            {
                WriteMouse(into, _mouse);
            }
        }
    }

    private void ReadFinger(DeviceSnapshot into, bool writeDevices, SdlEvent e, Point surface)
    {
        var at = ScreenPoints.FromNormalized(e.FX, e.FY, surface.X, surface.Y);
        int id;
        switch (e.Type)
        {
            case SdlEvent.FingerDown:
                id = _tracker.Down(e.TouchDevice, e.Finger);
                _mouseFilter.TouchBegan();
                if (writeDevices)
                {
                    into.PressTouch(id, at);
                }
                break;
            case SdlEvent.FingerMotion when _tracker.TryFind(e.TouchDevice, e.Finger, out id):
                if (writeDevices)
                {
                    into.MoveTouch(id, at);
                }
                break;
            case SdlEvent.FingerUp when _tracker.Up(e.TouchDevice, e.Finger, out id):
                if (writeDevices)
                {
                    into.MoveTouch(id, at);
                    into.ReleaseTouch(id);
                }
                break;
        }
    }

    private static void WriteMouse(DeviceSnapshot into, MouseReading mouse)
    {
        into.MoveMouse(mouse.Position);
        into.SetMouseButton(MouseButton.Left, mouse.Left);
        into.SetMouseButton(MouseButton.Right, mouse.Right);
        into.SetMouseButton(MouseButton.Middle, mouse.Middle);
    }

    /// <summary>Every pad counts as the one gamepad: a button is held while any pad holds it.</summary>
    private void WriteGamepadButtons(DeviceSnapshot into, bool writeDevices)
    {
        if (!writeDevices)
        {
            return;
        }
        var held = GamepadButtons.None;
        foreach (var buttons in _padButtons.Values)
        {
            held |= buttons;
        }
        for (var button = GamepadButtons.South; button <= GamepadButtons.DpadRight; button = (GamepadButtons)((int)button << 1))
        {
            into.SetGamepadButton(button, (held & button) != 0);
        }
    }

    /// <summary>SDL's game controller buttons, by their number.</summary>
    private static GamepadButtons GamepadButton(int sdlButton) => sdlButton switch
    {
        0 => GamepadButtons.South,
        1 => GamepadButtons.East,
        2 => GamepadButtons.West,
        3 => GamepadButtons.North,
        4 => GamepadButtons.Select,
        6 => GamepadButtons.Start,
        7 => GamepadButtons.LeftStickPress,
        8 => GamepadButtons.RightStickPress,
        9 => GamepadButtons.LeftShoulder,
        10 => GamepadButtons.RightShoulder,
        11 => GamepadButtons.DpadUp,
        12 => GamepadButtons.DpadDown,
        13 => GamepadButtons.DpadLeft,
        14 => GamepadButtons.DpadRight,
        _ => GamepadButtons.None,
    };

    private static bool IsFullscreenShortcut(Key key, bool alt) => key == Key.F11 || alt && key is Key.Enter or Key.NumpadEnter;

    /// <summary>
    /// Without SDL's events: the devices as MonoGame reports them at the frame's start. Clicks and taps shorter than
    /// a frame are missed this way, and the focus is only known per frame.
    /// </summary>
    private int Poll(DeviceSnapshot into, bool writeDevices, Point window, Point surface, bool windowActive)
    {
        var keyboard = Keyboard.GetState();
        int count = keyboard.GetPressedKeyCount();
        if (count > _keys.Length)
        {
            _keys = new Keys[Math.Max(count, _keys.Length * 2)];
        }
        keyboard.GetPressedKeys(_keys);
        _polledKeys.Clear();
        bool alt = false;
        for (int i = 0; i < count; i++)
        {
            var key = KeyMap.ToKey(_keys[i]);
            _polledKeys.Add(key);
            alt |= key is Key.LeftAlt or Key.RightAlt;
        }
        int toggles = 0;
        foreach (var key in _polledKeys)
        {
            if (!_heldKeys.Contains(key) && windowActive && IsFullscreenShortcut(key, alt))
            {
                toggles++;
            }
        }
        _heldKeys.Clear();
        foreach (var key in _polledKeys)
        {
            _heldKeys.Add(key);
        }
        if (!writeDevices)
        {
            return toggles;
        }

        into.SetFocus(windowActive);
        into.KeysDown.Clear();
        foreach (var key in _polledKeys)
        {
            if (key != Key.None)
            {
                into.KeysDown.Add(key);
            }
        }
        var mouse = Mouse.GetState();
        into.MousePosition = ScreenPoints.FromWindowPixel(mouse.X, mouse.Y, window.X, window.Y, surface.X, surface.Y);
        into.MouseLeft = mouse.LeftButton == ButtonState.Pressed;
        into.MouseRight = mouse.RightButton == ButtonState.Pressed;
        into.MouseMiddle = mouse.MiddleButton == ButtonState.Pressed;
        if (!_wheelKnown)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
            _wheelKnown = true;
        }
        into.MouseScroll = new Vector2(
            (mouse.HorizontalScrollWheelValue - _lastHorizontalWheel) / WheelUnitsPerNotch,
            (mouse.ScrollWheelValue - _lastWheel) / WheelUnitsPerNotch);
        _lastWheel = mouse.ScrollWheelValue;
        _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
        return toggles;
    }

    /// <summary>A stick that is not a known gamepad (a flight stick, an arcade stick): its first two axes and first button.</summary>
    private static void ReadJoystick(DeviceSnapshot into)
    {
        var joystick = into.GamepadPresent ? default : Joystick.GetState(0);
        into.JoystickPresent = joystick.IsConnected && joystick.Axes.Length >= 2;
        if (!into.JoystickPresent)
        {
            into.JoystickStick = Vector2.Zero;
            into.JoystickTrigger = false;
            return;
        }
        const float full = 32768f;
        // Joystick axes point y down; screen space and the gamepad's sticks point y up.
        into.JoystickStick = new Vector2(joystick.Axes[0] / full, -joystick.Axes[1] / full);
        into.JoystickTrigger = joystick.Buttons.Length > 0 && joystick.Buttons[0] == ButtonState.Pressed;
    }

    /// <param name="buttons">Also read the buttons (when SDL's events, which carry them, are out of reach).</param>
    private static void ReadGamepad(DeviceSnapshot into, bool buttons)
    {
        var pad = GamePad.GetState(PlayerIndex.One);
        into.GamepadPresent = pad.IsConnected;
        if (!pad.IsConnected)
        {
            if (buttons)
            {
                into.GamepadButtons = GamepadButtons.None;
            }
            into.GamepadLeftStick = Vector2.Zero;
            into.GamepadRightStick = Vector2.Zero;
            into.GamepadLeftTrigger = 0f;
            into.GamepadRightTrigger = 0f;
            return;
        }
        if (buttons)
        {
            into.GamepadButtons = PolledButtons(pad);
        }
        // MonoGame's sticks already point y up, like screen space.
        into.GamepadLeftStick = new Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
        into.GamepadRightStick = new Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
        into.GamepadLeftTrigger = pad.Triggers.Left;
        into.GamepadRightTrigger = pad.Triggers.Right;
    }

    private static GamepadButtons PolledButtons(GamePadState pad)
    {
        var b = pad.Buttons;
        var d = pad.DPad;
        var buttons = GamepadButtons.None;
        void Set(ButtonState state, GamepadButtons flag)
        {
            if (state == ButtonState.Pressed)
            {
                buttons |= flag;
            }
        }
        Set(b.A, GamepadButtons.South);
        Set(b.B, GamepadButtons.East);
        Set(b.X, GamepadButtons.West);
        Set(b.Y, GamepadButtons.North);
        Set(b.LeftShoulder, GamepadButtons.LeftShoulder);
        Set(b.RightShoulder, GamepadButtons.RightShoulder);
        Set(b.Start, GamepadButtons.Start);
        Set(b.Back, GamepadButtons.Select);
        Set(b.LeftStick, GamepadButtons.LeftStickPress);
        Set(b.RightStick, GamepadButtons.RightStickPress);
        Set(d.Up, GamepadButtons.DpadUp);
        Set(d.Down, GamepadButtons.DpadDown);
        Set(d.Left, GamepadButtons.DpadLeft);
        Set(d.Right, GamepadButtons.DpadRight);
        return buttons;
    }
}
