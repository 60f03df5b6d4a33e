using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Stagehand.Input;
using Joystick = Microsoft.Xna.Framework.Input.Joystick;
using Keyboard = Microsoft.Xna.Framework.Input.Keyboard;
using Mouse = Microsoft.Xna.Framework.Input.Mouse;
using Vector2 = System.Numerics.Vector2;

namespace Stagehand.Desktop.Input;

/// <summary>
/// Reads every device once per frame into a <see cref="DeviceSnapshot"/>: mouse (with wheel), keyboard, the first
/// gamepad, and touch through SDL. Positions come out in screen space (origin bottom-left).
/// </summary>
internal sealed class DeviceReader
{
    private const float WheelUnitsPerNotch = 120f;

    private readonly SdlTouch? _touch;
    private readonly TouchTracker _tracker = new();
    private readonly TouchMouseFilter _mouseFilter = new();
    private readonly List<RawFinger> _fingers = [];
    private Keys[] _keys = new Keys[16];
    private int _lastWheel;
    private int _lastHorizontalWheel;
    private bool _wheelKnown;

    public DeviceReader(SdlTouch? touch)
    {
        _touch = touch;
    }

    /// <summary>Keys held this frame, as MonoGame names them (the host's own shortcuts read these).</summary>
    public ReadOnlySpan<Keys> HeldKeys => _keys.AsSpan(0, HeldKeyCount);

    public int HeldKeyCount { get; private set; }

    /// <summary>Reads the keyboard only; <see cref="Read"/> calls it too.</summary>
    public void ReadKeyboard()
    {
        var keyboard = Keyboard.GetState();
        int count = keyboard.GetPressedKeyCount();
        if (count > _keys.Length)
        {
            _keys = new Keys[Math.Max(count, _keys.Length * 2)];
        }
        keyboard.GetPressedKeys(_keys);
        HeldKeyCount = count;
    }

    /// <param name="window">The window's client size in window pixels.</param>
    /// <param name="surface">The back buffer's size, which is the runtime's screen size.</param>
    public void Read(DeviceSnapshot into, Point window, Point surface)
    {
        ReadKeyboard();
        into.KeysDown.Clear();
        foreach (var key in HeldKeys)
        {
            var mapped = KeyMap.ToKey(key);
            if (mapped != Key.None)
            {
                into.KeysDown.Add(mapped);
            }
        }

        if (_touch is null)
        {
            _fingers.Clear();
        }
        else
        {
            _touch.Poll(_fingers);
        }
        _tracker.Update(_fingers, surface.X, surface.Y, into.Touches);

        var mouse = Mouse.GetState();
        var raw = new MouseReading(
            ScreenPoints.FromWindowPixel(mouse.X, mouse.Y, window.X, window.Y, surface.X, surface.Y),
            mouse.LeftButton == ButtonState.Pressed,
            mouse.RightButton == ButtonState.Pressed,
            mouse.MiddleButton == ButtonState.Pressed);
        var filtered = _mouseFilter.Filter(raw, into.Touches.Count > 0);
        into.MousePresent = true;
        into.MousePosition = filtered.Position;
        into.MouseLeft = filtered.Left;
        into.MouseRight = filtered.Right;
        into.MouseMiddle = filtered.Middle;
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

        ReadGamepad(into);
        ReadJoystick(into);
        // SDL 2 has no pen API: tablets on Linux move the system pointer and arrive as the mouse.
        into.PenPresent = false;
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

    private static void ReadGamepad(DeviceSnapshot into)
    {
        var pad = GamePad.GetState(PlayerIndex.One);
        into.GamepadPresent = pad.IsConnected;
        if (!pad.IsConnected)
        {
            into.GamepadButtons = GamepadButtons.None;
            into.GamepadLeftStick = Vector2.Zero;
            into.GamepadRightStick = Vector2.Zero;
            into.GamepadLeftTrigger = 0f;
            into.GamepadRightTrigger = 0f;
            return;
        }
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
        into.GamepadButtons = buttons;
        // MonoGame's sticks already point y up, like screen space.
        into.GamepadLeftStick = new Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
        into.GamepadRightStick = new Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
        into.GamepadLeftTrigger = pad.Triggers.Left;
        into.GamepadRightTrigger = pad.Triggers.Right;
    }
}
