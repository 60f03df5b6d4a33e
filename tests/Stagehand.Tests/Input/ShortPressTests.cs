using System.Globalization;
using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Tests.Input;

/// <summary>Changes the host logged between two frames: every press and release is seen, one per control and frame.</summary>
public sealed class ShortPressTests
{
    private static readonly Vector2 A = new(10, 10);
    private static readonly Vector2 B = new(50, 10);

    private static readonly Dictionary<string, (Action<DeviceSnapshot> Write, string[] Frames)> _betweenFrames = new()
    {
        ["a click"] = (d => { d.MoveMouse(A); d.SetMouseButton(MouseButton.Left, true); d.SetMouseButton(MouseButton.Left, false); },
            ["press 10,10", "release 10,10", ""]),
        ["a double click"] = (d => { d.MoveMouse(A); Click(d); Click(d); },
            ["press 10,10", "release 10,10", "press 10,10", "release 10,10", ""]),
        ["pressed here, released there: the press frame stays where it was pressed"] = (d =>
        {
            d.MoveMouse(A);
            d.SetMouseButton(MouseButton.Left, true);
            d.MoveMouse(B);
            d.SetMouseButton(MouseButton.Left, false);
        }, ["press 10,10", "release 50,10", ""]),
        ["a right click beside a left click"] = (d =>
        {
            d.MoveMouse(A);
            d.SetMouseButton(MouseButton.Left, true);
            d.SetMouseButton(MouseButton.Right, true);
            d.SetMouseButton(MouseButton.Left, false);
            d.SetMouseButton(MouseButton.Right, false);
        }, ["press 10,10 right-press", "release 10,10 right-release", ""]),
        ["a key tap"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.A, false); }, ["keydown A", "keyup A", ""]),
        ["two keys rolled"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.B, true); d.SetKey(Key.A, false); d.SetKey(Key.B, false); },
            ["keydown A keydown B", "keyup A keyup B", ""]),
        ["what comes after a second edge waits behind it, in order"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.A, false); d.MoveMouse(A); Click(d); },
            ["keydown A", "press 10,10 keyup A", "release 10,10"]),
        ["a finger's tap"] = (d => { d.PressTouch(3, B); d.ReleaseTouch(3); }, ["touchdown 3 50,10", "touchup 3 50,10", ""]),
        ["a gamepad button's tap"] = (d => { d.SetGamepadButton(GamepadButtons.South, true); d.SetGamepadButton(GamepadButtons.South, false); },
            ["paddown South", "padup South", ""]),
    };

    public static TheoryData<string> BetweenFrames => [.. _betweenFrames.Keys];

    [Theory]
    [MemberData(nameof(BetweenFrames))]
    public void Presses_and_releases_between_two_frames_are_each_seen_in_a_frame_of_their_own(string what)
    {
        using var rig = new InputTestRig();
        rig.Host.Devices.GamepadPresent = true;
        rig.Host.RunFrame();
        var (write, expected) = _betweenFrames[what];

        write(rig.Host.Devices);
        var seen = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            rig.Host.RunFrame();
            seen.Add(Edges(rig.Runtime.Input));
        }

        Assert.True(expected.SequenceEqual(seen), $"{what}: [{string.Join(" | ", seen)}]");
    }

    public static TheoryData<string, string> ShortPresses => new()
    {
        { "<Mouse>/leftButton", "mouse" },
        { "<Keyboard>/space", "key" },
        { "<Touchscreen>/touch*/press", "touch" },
        { "<Gamepad>/start", "gamepad" },
    };

    [Theory]
    [MemberData(nameof(ShortPresses))]
    public void A_press_shorter_than_a_frame_is_pressed_in_one_frame_and_released_in_the_next_for_the_actions(string path, string device)
    {
        using var rig = new InputTestRig();
        var action = rig.Single("Button", "Button", false, path);
        var devices = rig.Host.Devices;
        devices.GamepadPresent = true;
        rig.Host.RunFrame();

        switch (device)
        {
            case "mouse":
                Click(devices);
                break;
            case "key":
                devices.SetKey(Key.Space, true);
                devices.SetKey(Key.Space, false);
                break;
            case "touch":
                devices.PressTouch(1, A);
                devices.ReleaseTouch(1);
                break;
            default:
                devices.SetGamepadButton(GamepadButtons.Start, true);
                devices.SetGamepadButton(GamepadButtons.Start, false);
                break;
        }
        var frames = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Host.RunFrame();
            frames.Add($"{(action.WasPressedThisFrame() ? "pressed" : "")}{(action.WasReleasedThisFrame() ? "released" : "")}");
        }

        Assert.Equal(["pressed", "released", ""], frames);
    }

    /// <summary>What the host writes before each frame, and the edges of that frame.</summary>
    private static readonly Dictionary<string, (Action<DeviceSnapshot>[] Writes, string[] Frames)> _focus = new()
    {
        ["everything held is let go when the focus goes"] = (
        [
            d =>
            {
                d.MoveMouse(A);
                d.SetMouseButton(MouseButton.Left, true);
                d.SetKey(Key.A, true);
                d.PressTouch(2, B);
                d.SetGamepadButton(GamepadButtons.South, true);
            },
            d => d.SetFocus(false),
        ], ["press 10,10 keydown A touchdown 2 50,10 paddown South", "release 10,10 keyup A touchup 2 50,10 padup South"]),
        ["nothing the host writes without focus counts, logged or not"] = (
        [
            d =>
            {
                d.SetFocus(false);
                d.MoveMouse(A);
                Click(d);
                d.SetKey(Key.A, true);
                d.PressTouch(2, B);
                d.MouseLeft = true;
                d.KeysDown.Add(Key.B);
                d.Touches.Add(new TouchContact(4, B, true));
                d.GamepadButtons = GamepadButtons.North;
                d.GamepadLeftStick = Vector2.UnitX;
            },
            _ => { },
        ], ["", ""]),
        ["a click just before the focus goes still counts"] = (
            [d => { d.MoveMouse(A); Click(d); d.SetFocus(false); }, _ => { }],
            ["press 10,10", "release 10,10"]),
        ["input counts again once the focus is back"] = (
            [d => { d.SetFocus(false); d.KeysDown.Add(Key.B); }, d => { d.SetFocus(true); d.SetKey(Key.A, true); }],
            ["", "keydown A keydown B"]),
    };

    public static TheoryData<string> Focus => [.. _focus.Keys];

    [Theory]
    [MemberData(nameof(Focus))]
    public void Input_counts_only_while_the_host_has_focus(string what)
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        devices.GamepadPresent = true;
        rig.Host.RunFrame();
        var (writes, expected) = _focus[what];

        var seen = new List<string>();
        foreach (var write in writes)
        {
            write(devices);
            rig.Host.RunFrame();
            seen.Add(Edges(rig.Runtime.Input));
        }

        Assert.True(expected.SequenceEqual(seen), $"{what}: [{string.Join(" | ", seen)}]");
        Assert.Equal(Vector2.Zero, rig.Runtime.InputActions.Gamepad.LeftStick.ReadVector2());
    }

    private static void Click(DeviceSnapshot devices)
    {
        devices.SetMouseButton(MouseButton.Left, true);
        devices.SetMouseButton(MouseButton.Left, false);
    }

    /// <summary>This frame's presses and releases: the mouse (with where it is), keys, fingers, gamepad buttons.</summary>
    private static string Edges(InputState input)
    {
        var edges = new List<string>();
        var mouse = input.Pointers.Mouse;
        string at = string.Create(CultureInfo.InvariantCulture, $"{mouse.Position.X},{mouse.Position.Y}");
        if (mouse.PressedThisFrame)
        {
            edges.Add("press " + at);
        }
        if (mouse.ReleasedThisFrame)
        {
            edges.Add("release " + at);
        }
        if (mouse.WasPressedThisFrame(MouseButton.Right))
        {
            edges.Add("right-press");
        }
        if (mouse.WasReleasedThisFrame(MouseButton.Right))
        {
            edges.Add("right-release");
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (input.GetKeyDown(key))
            {
                edges.Add("keydown " + key);
            }
            if (input.GetKeyUp(key))
            {
                edges.Add("keyup " + key);
            }
        }
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = input.Pointers.Touch(i);
            string where = string.Create(CultureInfo.InvariantCulture, $"{finger.Id} {finger.Position.X},{finger.Position.Y}");
            if (finger.IsActive && finger.PressedThisFrame)
            {
                edges.Add("touchdown " + where);
            }
            if (finger.IsActive && finger.ReleasedThisFrame)
            {
                edges.Add("touchup " + where);
            }
        }
        var buttons = input.Current.GamepadButtons;
        var before = input.Previous.GamepadButtons;
        foreach (var button in Enum.GetValues<GamepadButtons>())
        {
            if (button != GamepadButtons.None && (buttons & button) != 0 && (before & button) == 0)
            {
                edges.Add("paddown " + button);
            }
            if (button != GamepadButtons.None && (buttons & button) == 0 && (before & button) != 0)
            {
                edges.Add("padup " + button);
            }
        }
        return string.Join(" ", edges);
    }
}
