/*
 * Checks how control paths are matched to the controls of the built-in devices, and what those
 * controls read from the device state of a frame. The path tests only need a Runtime, whose
 * devices exist whether or not hardware is present. The reading tests add a HeadlessHost: they
 * change its Devices and then call RunFrame, since controls show the state taken at the last
 * frame. Touch contacts have ids from the host, which the touchscreen maps to fixed slots.
 */
using System.Numerics;
using Stagehand.Hosting;
using Stagehand.Input;

namespace Stagehand.Tests.Input;

public sealed class InputControlPathTests
{
    /// <summary>
    /// Matching ignores case but the result has the control's own spelling. A layout such as
    /// &lt;Pointer&gt; covers several devices, {Submit} matches by usage, and an alias such as "a"
    /// leads to buttonSouth. The text in #(...) has no effect on the match. Where several controls
    /// match, their order is part of what is checked.
    /// </summary>
    [Theory]
    [InlineData("<Mouse>/leftButton", "/Mouse/leftButton")]
    [InlineData("<mouse>/LEFTBUTTON", "/Mouse/leftButton")]
    [InlineData("/Mouse/position/x", "/Mouse/position/x")]
    [InlineData("<Pointer>/position", "/Mouse/position /Pen/position /Touchscreen/position")]
    [InlineData("<Touchscreen>/primaryTouch/position", "/Touchscreen/primaryTouch/position")]
    [InlineData("<Touchscreen>/touch*/press", "/Touchscreen/touch0/press /Touchscreen/touch1/press /Touchscreen/touch2/press /Touchscreen/touch3/press /Touchscreen/touch4/press /Touchscreen/touch5/press /Touchscreen/touch6/press /Touchscreen/touch7/press /Touchscreen/touch8/press /Touchscreen/touch9/press")]
    [InlineData("<Gamepad>/leftStick/up", "/Gamepad/leftStick/up")]
    [InlineData("<Gamepad>/a", "/Gamepad/buttonSouth")]
    [InlineData("<Gamepad>/*Shoulder", "/Gamepad/leftShoulder /Gamepad/rightShoulder")]
    [InlineData("*/{Submit}", "/Keyboard/enter /Keyboard/numpadEnter /Gamepad/buttonSouth")]
    [InlineData("*/{Cancel}", "/Keyboard/escape /Gamepad/buttonEast")]
    [InlineData("<Keyboard>/1", "/Keyboard/1")]
    [InlineData("<Keyboard>/leftWindows", "/Keyboard/leftMeta")]
    [InlineData("<Joystick>/stick/left", "/Joystick/stick/left")]
    [InlineData("<Gamepad>/dpad/<Button>", "/Gamepad/dpad/up /Gamepad/dpad/down /Gamepad/dpad/left /Gamepad/dpad/right")]
    [InlineData("<Mouse>/leftButton#(Left Button)", "/Mouse/leftButton")]
    public void Paths_find_controls_by_layout_name_wildcard_alias_and_usage(string path, string expected)
    {
        using var runtime = new Runtime();

        // A null reason means success. The list of found controls is thrown away here because the
        // next line compares the paths.
        Assert.Null(InputControlPath.Resolve(path, runtime.InputActions.Devices, []));
        Assert.Equal(expected, string.Join(" ", InputControlPath.FindControls(path, runtime.InputActions.Devices).Select(c => c.Path)));
    }

    /// <summary>
    /// The first row has no reason although nothing is found: the kind of device is known but never
    /// present, so the path is not a mistake. The others are mistakes and must be explained.
    /// </summary>
    [Theory]
    [InlineData("<XRController>/trigger", null)]
    [InlineData("<Mouse>/lefButton", "matches no control")]
    [InlineData("<Wiimote>/a", "names no known kind of device '<Wiimote>'")]
    [InlineData("Mouse", "is not a control path")]
    [InlineData("<Mouse/leftButton", "is not a control path")]
    [InlineData("<Mouse>/{}", "has an unreadable part")]
    [InlineData("<Gamepad>{LeftHand}/buttonSouth", "asks for a device used as '{LeftHand}'")]
    public void Paths_that_reach_nothing_say_why_unless_the_device_kind_is_simply_never_present(string path, string? problem)
    {
        using var runtime = new Runtime();
        var found = new List<InputControl>();

        var reason = InputControlPath.Resolve(path, runtime.InputActions.Devices, found);

        Assert.Empty(found);
        if (problem is null)
        {
            Assert.Null(reason);
        }
        else
        {
            // Only the beginning of the message is fixed, so what follows it may change.
            Assert.StartsWith(problem, reason);
        }
    }

    [Fact]
    public void Controls_read_the_frames_snapshot_and_absent_devices_read_zero()
    {
        using var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var devices = runtime.InputActions;
        // The pad's state is filled in while GamepadPresent is still false, to show that presence
        // decides and not the values.
        host.Devices.GamepadLeftStick = new Vector2(-0.8f, 0.6f);
        host.Devices.GamepadButtons = GamepadButtons.DpadUp | GamepadButtons.DpadRight | GamepadButtons.South;
        host.Devices.KeysDown.Add(Key.RightShift);
        host.Devices.MousePosition = new Vector2(10, 20);
        host.RunFrame();

        // Not connected yet: everything on the pad reads zero.
        Assert.Equal(0f, devices.Gamepad["leftStick/left"]!.ReadFloat());
        host.Devices.GamepadPresent = true;
        host.Devices.MousePosition = new Vector2(15, 18);
        host.RunFrame();

        // Each direction of a stick reads only its own half of the axis: x = -0.8 gives 0.8 on the
        // left and 0 on the right.
        Assert.Equal(0.8f, devices.Gamepad["leftStick/left"]!.ReadFloat(), 5);
        Assert.Equal(0f, devices.Gamepad["leftStick/right"]!.ReadFloat());
        Assert.Equal(0.6f, devices.Gamepad.LeftStick["y"]!.ReadFloat(), 5);
        // Up and right together would be (1, 1); the pad scales the diagonal to length 1, about
        // (0.71, 0.71).
        Assert.Equal(Vector2.Normalize(Vector2.One), devices.Gamepad.Dpad.ReadVector2());
        Assert.True(devices.Gamepad["cross"]!.IsPressed);
        // The "shift" control answers for either key, while the two keys next to it in this test
        // stay distinct.
        Assert.True(devices.Keyboard["shift"]!.IsPressed);
        Assert.True(devices.Keyboard[Key.RightShift].IsPressed);
        Assert.False(devices.Keyboard[Key.LeftShift].IsPressed);
        // The difference between the last two frames: 15 - 10 = 5 and 18 - 20 = -2.
        Assert.Equal(new Vector2(5, -2), devices.Mouse.Delta.ReadVector2());
    }

    [Fact]
    public void Touches_keep_their_slot_from_press_to_release_and_the_first_finger_stays_primary()
    {
        using var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var screen = runtime.InputActions.Touchscreen;
        var touches = host.Devices.Touches;
        // Looks a touch up by its slot on the screen, which is not its index in the host's list:
        // the two differ as soon as a finger has been lifted.
        Vector2 Position(int slot) => screen.Touches[slot]["position"]!.ReadVector2();
        bool Pressed(int slot) => screen.Touches[slot]["press"]!.IsPressed;

        touches.Add(new TouchContact(41, new Vector2(100, 100), true));
        host.RunFrame();
        touches.Add(new TouchContact(42, new Vector2(300, 300), true));
        host.RunFrame();
        Assert.Equal(new Vector2(100, 100), screen.Position.ReadVector2());
        Assert.Equal(new Vector2(300, 300), Position(1));

        // The first finger moves and lifts (the host drops it); the second stays in its slot.
        touches[0] = new TouchContact(41, new Vector2(120, 90), true);
        host.RunFrame();
        // Movement since the previous frame: 120 - 100 = 20 and 90 - 100 = -10.
        Assert.Equal(new Vector2(20, -10), screen.Touches[0]["delta"]!.ReadVector2());
        // Contact 42 moves up to index 0 in the host's list but must stay in slot 1, because slots
        // follow the contact id.
        touches.RemoveAt(0);
        host.RunFrame();
        Assert.False(Pressed(0));
        // The second finger is still down but is not promoted; there is no primary touch until a
        // new finger arrives.
        Assert.False(screen.PrimaryTouch["press"]!.IsPressed);
        // A lifted slot keeps its last position, so code that handles the release can still read
        // where it happened.
        Assert.Equal(new Vector2(120, 90), Position(0));
        Assert.True(Pressed(1));

        // A new finger takes the freed slot and, with no primary finger down, becomes primary.
        touches.Add(new TouchContact(43, new Vector2(500, 50), true));
        host.RunFrame();
        Assert.True(Pressed(0));
        Assert.Equal(new Vector2(500, 50), Position(0));
        // The start position must be the new finger's, with nothing left over from the finger that
        // used the slot before.
        Assert.Equal(new Vector2(500, 50), screen.PrimaryTouch["startPosition"]!.ReadVector2());
        Assert.Equal(43f, screen.PrimaryTouch["touchId"]!.ReadFloat());

        // A contact reported as released lifts in that same frame.
        touches[0] = new TouchContact(42, new Vector2(300, 300), false);
        host.RunFrame();
        Assert.False(Pressed(1));
    }
}
