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
/// </summary>
public sealed class DeviceSnapshot
{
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
    }
}
