/*
 * Tests what becomes of input that changes faster than frames run. Writes go to the device
 * snapshot between frames; the input state then hands them out over the following frames, and the
 * tests compare the edges seen in each one. Named cases sit in dictionaries that pair the writes
 * with the expected frames, and Edges renders a frame as text in the same format. Further tests
 * cover actions, how long a press lasts, memory use and loss of focus. Most run a frame before
 * writing, so that start-up state is not mistaken for an edge.
 */
using System.Globalization;
using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Tests.Input;

/// <summary>
/// Changes the host logged between two frames: every press and release is seen, one per control and frame, and a
/// pointer's press (mouse button, finger, pen tip) lasts two frames at least.
/// </summary>
public sealed class ShortPressTests
{
    private static readonly Vector2 A = new(10, 10);
    private static readonly Vector2 B = new(50, 10);

    /// <summary>
    /// Write runs once and Frames holds one entry per frame after it, empty where no edge is
    /// expected. A click gives press, nothing, release, nothing: the press takes two frames, so its
    /// release comes in the third. A key needs no second frame, so its release comes in the next.
    /// </summary>
    private static readonly Dictionary<string, (Action<DeviceSnapshot> Write, string[] Frames)> _betweenFrames = new()
    {
        ["a click"] = (d => { d.MoveMouse(A); d.SetMouseButton(MouseButton.Left, true); d.SetMouseButton(MouseButton.Left, false); },
            ["press 10,10", "", "release 10,10", ""]),
        ["a double click"] = (d => { d.MoveMouse(A); Click(d); Click(d); },
            ["press 10,10", "", "release 10,10", "press 10,10", "", "release 10,10", ""]),
        ["pressed here, released there: the press frame stays where it was pressed"] = (d =>
        {
            d.MoveMouse(A);
            d.SetMouseButton(MouseButton.Left, true);
            // This move lies between press and release, so the press frame must still report A.
            // Edges prints the position only beside an edge, so B first shows with the release.
            d.MoveMouse(B);
            d.SetMouseButton(MouseButton.Left, false);
        }, ["press 10,10", "", "release 50,10", ""]),
        ["a right click beside a left click"] = (d =>
        {
            d.MoveMouse(A);
            d.SetMouseButton(MouseButton.Left, true);
            // Edges of different buttons can share a frame: both presses are seen in the first and
            // both releases in the third. Only a second edge of the same control has to wait.
            d.SetMouseButton(MouseButton.Right, true);
            d.SetMouseButton(MouseButton.Left, false);
            d.SetMouseButton(MouseButton.Right, false);
        }, ["press 10,10 right-press", "", "release 10,10 right-release", ""]),
        ["a key tap"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.A, false); }, ["keydown A", "keyup A", ""]),
        ["two keys rolled"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.B, true); d.SetKey(Key.A, false); d.SetKey(Key.B, false); },
            ["keydown A keydown B", "keyup A keyup B", ""]),
        ["what comes after a second edge waits behind it, in order"] = (d => { d.SetKey(Key.A, true); d.SetKey(Key.A, false); d.MoveMouse(A); Click(d); },
            ["keydown A", "press 10,10 keyup A", "", "release 10,10"]),
        ["a finger's tap"] = (d => { d.PressTouch(3, B); d.ReleaseTouch(3); }, ["touchdown 3 50,10", "", "touchup 3 50,10", ""]),
        ["a gamepad button's tap"] = (d => { d.SetGamepadButton(GamepadButtons.South, true); d.SetGamepadButton(GamepadButtons.South, false); },
            ["paddown South", "padup South", ""]),
    };

    /// <summary>
    /// Passes just the names; the test looks the delegates up by name, and the name appears in the
    /// failure message.
    /// </summary>
    public static TheoryData<string> BetweenFrames => [.. _betweenFrames.Keys];

    [Theory]
    [MemberData(nameof(BetweenFrames))]
    public void Presses_and_releases_between_two_frames_are_each_seen_in_a_frame_of_their_own(string what)
    {
        using var rig = new InputTestRig();
        // The pad is connected and a frame is run before the writes, so that connecting it is not
        // part of what the case measures.
        rig.Host.Devices.GamepadPresent = true;
        rig.Host.RunFrame();
        var (write, expected) = _betweenFrames[what];

        // The one time the devices are written to. Whatever the later frames show comes from
        // changes still waiting in the log.
        write(rig.Host.Devices);
        var seen = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            rig.Host.RunFrame();
            seen.Add(Edges(rig.Runtime.Input));
        }

        Assert.True(expected.SequenceEqual(seen), $"{what}: [{string.Join(" | ", seen)}]");
    }

    /// <summary>
    /// Mouse and touch release in the third frame, key and gamepad in the second. The trailing
    /// empty entries check that nothing more follows.
    /// </summary>
    public static TheoryData<string, string, string[]> ShortPresses => new()
    {
        { "<Mouse>/leftButton", "mouse", ["pressed", "", "released", ""] },
        { "<Keyboard>/space", "key", ["pressed", "released", "", ""] },
        { "<Touchscreen>/touch*/press", "touch", ["pressed", "", "released", ""] },
        { "<Gamepad>/start", "gamepad", ["pressed", "released", "", ""] },
    };

    [Theory]
    [MemberData(nameof(ShortPresses))]
    public void A_press_shorter_than_a_frame_reaches_the_actions_held_two_frames_by_a_pointer_and_one_by_a_key(string path, string device, string[] expected)
    {
        using var rig = new InputTestRig();
        // The action is enabled before the first frame runs and asks for no initial state check.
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
        for (int i = 0; i < expected.Length; i++)
        {
            rig.Host.RunFrame();
            // The two words are joined, so a press and a release in the same frame would read
            // "pressedreleased" and fail the comparison.
            frames.Add($"{(action.WasPressedThisFrame() ? "pressed" : "")}{(action.WasReleasedThisFrame() ? "released" : "")}");
        }

        Assert.Equal(expected, frames);
    }

    /// <summary>
    /// A pointer pressed before frame 1 and released before frame 1 + held (0: in the same gap, which only a host that
    /// logs can tell), and the frame its release is seen in.
    /// </summary>
    public static TheoryData<string, bool, int, int> Holds
    {
        get
        {
            // A release is seen in frame 3 or in frame 1 + held, whichever is later: held 0, 1 and
            // 2 all give 3, held 3 gives 4 and held 5 gives 6.
            var data = new TheoryData<string, bool, int, int>();
            (int Held, int ReleasedIn)[] lengths = [(0, 3), (1, 3), (2, 3), (3, 4), (5, 6)];
            // The pen and the finger reported as lifted are written as plain state only, so they
            // have no logged variant.
            bool[] both = [true, false], stateOnly = [false];
            (string Pointer, bool[] Logged)[] pointers =
                [("mouse", both), ("right button", both), ("finger", both), ("finger reported lifted", stateOnly), ("pen", stateOnly)];
            foreach (var (pointer, ways) in pointers)
            {
                foreach (bool logged in ways)
                {
                    foreach (var (held, releasedIn) in lengths)
                    {
                        // Leaves out held 0 for plain state, where down and up before the same
                        // frame cancel out and no trace remains. Three pointers then have 5 + 4
                        // cases and two have 4, which makes 35.
                        if (logged || held > 0)
                        {
                            data.Add(pointer, logged, held, releasedIn);
                        }
                    }
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_pointer_press_lasts_two_frames_at_least_and_otherwise_as_long_as_it_was_held(string pointer, bool logged, int held, int releasedIn)
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        var input = rig.Runtime.Input;
        rig.Host.RunFrame();
        // Picks the pointer to watch. The pen tip is asked for as the left button, and the finger
        // is found in slot 0 because it is the only one and takes the lowest free slot. The
        // pointer is fetched once and read after each frame, so the test relies on it staying
        // current.
        var (which, button) = pointer switch
        {
            "mouse" => (input.Pointers.Mouse, MouseButton.Left),
            "right button" => (input.Pointers.Mouse, MouseButton.Right),
            "pen" => (input.Pointers.Pen, MouseButton.Left),
            _ => (input.Pointers.Touch(0), MouseButton.Left),
        };

        var seen = new List<string>();
        var expected = new List<string>();
        // The latest release expected is in frame 6, so frame 7 shows that nothing follows it.
        for (int frame = 1; frame <= 7; frame++)
        {
            if (frame == 1)
            {
                Write(true);
            }
            // With held 0 this runs in the same pass as the press above, so the order of the two
            // blocks matters: down must be written before up.
            if (frame == 1 + held)
            {
                Write(false);
            }
            rig.Host.RunFrame();
            seen.Add(which.WasPressedThisFrame(button) ? "press" : which.WasReleasedThisFrame(button) ? "release" : "");
            expected.Add(frame == 1 ? "press" : frame == releasedIn ? "release" : "");
            // The devices' state says the same as the pointer.
            bool down = which.IsPressed(button);
            // The state the input reports has to be stretched as well. With held 1 the device is
            // already up before frame 2, yet both the pointer and this state must still say down
            // in that frame.
            Assert.Equal(down, pointer switch
            {
                "mouse" or "right button" => input.GetMouseButton((int)button),
                "pen" => input.Current.PenTip,
                _ => input.Current.Touches.Exists(t => t.Pressed),
            });
        }

        Assert.True(expected.SequenceEqual(seen), $"{pointer}, {(logged ? "logged" : "state only")}, held {held}: [{string.Join(" | ", seen)}]");

        void Write(bool down)
        {
            switch (pointer)
            {
                case "mouse" or "right button" when logged:
                    // Both writes move the mouse to A, so the release is not accompanied by a
                    // change of place.
                    devices.MoveMouse(A);
                    devices.SetMouseButton(button, down);
                    break;
                case "mouse":
                    devices.MouseLeft = down;
                    break;
                case "right button":
                    devices.MouseRight = down;
                    break;
                case "finger" when logged:
                    if (down)
                    {
                        devices.PressTouch(4, A);
                    }
                    else
                    {
                        devices.ReleaseTouch(4);
                    }
                    break;
                // Reached only when not logged.
                case "finger":
                    // The host stops reporting the finger.
                    devices.Touches.Clear();
                    if (down)
                    {
                        devices.Touches.Add(new TouchContact(4, A, true));
                    }
                    break;
                case "finger reported lifted":
                    devices.Touches.Clear();
                    // The contact stays in the list with Pressed false for the remaining frames,
                    // and that must not cause a second release.
                    devices.Touches.Add(new TouchContact(4, A, down));
                    break;
                default:
                    devices.PenPresent = true;
                    devices.PenPosition = A;
                    devices.PenTip = down;
                    break;
            }
        }
    }

    [Fact]
    public void Holding_presses_allocates_nothing_however_many_fingers_come_and_go()
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        var input = rig.Runtime.Input;

        // Calls Apply directly instead of running a host frame, so the measurement covers the
        // input state and the device writes and nothing else of the runtime.
        void Step(int frame)
        {
            // Clicks and taps shorter than a frame, each tap by a finger with an id never seen before. Each press
            // holds the rest of the log back for two frames, so they come no faster than the log can pass them.
            if (frame % 6 == 0)
            {
                devices.MoveMouse(new Vector2(frame % 50, 10));
                Click(devices);
                devices.PressTouch(100 + frame, B);
                devices.ReleaseTouch(100 + frame);
            }
            input.Apply(devices);
        }

        // Warm-up: buffers can grow to their working size and code can be compiled before counting
        // starts.
        for (int frame = 0; frame < 200; frame++)
        {
            Step(frame);
        }
        int presses = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 200; frame < 2000; frame++)
        {
            Step(frame);
            // Counts with plain integers, as building strings or asserting in this loop could
            // itself allocate.
            presses += (input.Pointers.Mouse.PressedThisFrame ? 1 : 0) + (input.Pointers.Touch(0).PressedThisFrame ? 1 : 0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the frames did real work. The measured range has 300 multiples of six, 204
        // to 1998, each with a click and a tap. A tap waits behind its click's release and is seen
        // two frames later, so the one written at 198 is counted and the one written at 1998 is
        // not: 300 clicks and 300 taps.
        Assert.Equal(600, presses);
    }

    /// <summary>What the host writes before each frame, and the edges of that frame.</summary>
    private static readonly Dictionary<string, (Action<DeviceSnapshot>[] Writes, string[] Frames)> _focus = new()
    {
        ["everything held is let go when the focus goes"] = (
        [
            d =>
            {
                // Presses one control of each kind in the same gap. They are different controls,
                // so their edges all fit in the first frame.
                d.MoveMouse(A);
                d.SetMouseButton(MouseButton.Left, true);
                d.SetKey(Key.A, true);
                d.PressTouch(2, B);
                d.SetGamepadButton(GamepadButtons.South, true);
            },
            d => d.SetFocus(false),
            // The mouse's release waits for its press's second frame, and what the log has after it waits behind it.
            _ => { },
        ], ["press 10,10 keydown A touchdown 2 50,10 paddown South", "", "release 10,10 keyup A touchup 2 50,10 padup South"]),
        ["nothing the host writes without focus counts, logged or not"] = (
        [
            d =>
            {
                // Focus goes first, so what follows is written without it: first through the
                // logging methods, then straight into the state. Neither way may show up.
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
            [d => { d.MoveMouse(A); Click(d); d.SetFocus(false); }, _ => { }, _ => { }],
            ["press 10,10", "", "release 10,10"]),
        ["input counts again once the focus is back"] = (
            [d => { d.SetFocus(false); d.KeysDown.Add(Key.B); }, d => { d.SetFocus(true); d.SetKey(Key.A, true); }],
            ["", "keydown A keydown B"]),
    };

    /// <summary>
    /// Names only, looked up again in the test as with BetweenFrames.
    /// </summary>
    public static TheoryData<string> Focus => [.. _focus.Keys];

    /// <summary>
    /// Runs one write before each frame, so a case needs as many writes as expected frames, with an
    /// empty write where the host stays silent. In the case where focus returns, B was put into
    /// KeysDown while focus was away and is still there, so it counts as pressed in the same frame
    /// as the newly logged A.
    /// </summary>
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
        // Edges does not cover sticks, so this is the check for the case that pushes the left
        // stick without focus. The other cases leave the stick alone and pass it too.
        Assert.Equal(Vector2.Zero, rig.Runtime.InputActions.Gamepad.LeftStick.ReadVector2());
    }

    /// <summary>
    /// Both edges fall in one gap and the button ends up where it began, so the click can be known
    /// only from the log.
    /// </summary>
    private static void Click(DeviceSnapshot devices)
    {
        devices.SetMouseButton(MouseButton.Left, true);
        devices.SetMouseButton(MouseButton.Left, false);
    }

    /// <summary>This frame's presses and releases: the mouse (with where it is), keys, fingers, gamepad buttons.</summary>
    private static string Edges(InputState input)
    {
        // The order is fixed: mouse, keys in enum order, fingers by slot, then gamepad buttons.
        // Expected strings have to follow it, whatever order the case wrote its changes in.
        var edges = new List<string>();
        var mouse = input.Pointers.Mouse;
        // The position is the one the mouse has in this frame, not the latest the host wrote.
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
        // Goes through the slots, so two fingers are listed by slot and not by id.
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = input.Pointers.Touch(i);
            string where = string.Create(CultureInfo.InvariantCulture, $"{finger.Id} {finger.Position.X},{finger.Position.Y}");
            // A free slot keeps its last position, so only active slots are reported.
            if (finger.IsActive && finger.PressedThisFrame)
            {
                edges.Add("touchdown " + where);
            }
            if (finger.IsActive && finger.ReleasedThisFrame)
            {
                edges.Add("touchup " + where);
            }
        }
        // Gamepad edges are worked out here by comparing this frame's button flags with the
        // previous frame's: South set now and clear before gives "paddown South", and the reverse
        // gives "padup South".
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
