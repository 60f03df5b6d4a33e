/*
 * Tests how the mouse and the fingers combine into one pointer, and how fingers are given slots.
 * The rule cases are small scripts: the theory splits them into frames and steps, Play turns each
 * step into device writes, and Describe turns the pointer into text to compare. Each script runs
 * twice, once through the logging methods of the device snapshot and once by setting its state
 * directly, and both must give the same result. The slot test uses the logging methods only.
 */
using System.Globalization;
using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Tests.Input;

public sealed class PointerListTests
{
    /// <summary>
    /// Frames separated by "|", steps by ",": "mouse X Y" moves the mouse, "down"/"up" its left button, "touch N X Y"
    /// puts finger N down there (or moves it), "lift N" lifts it where it is; an empty frame writes nothing. A press
    /// lasts two frames at least, so a finger lifted in the frame after its touch is seen lifting a frame later.
    /// </summary>
    public static TheoryData<string, string, string[]> Rules => new()
    {
        {
            "a mouse click after a touch elsewhere is at the mouse",
            "mouse 100 100 | touch 1 500 400 | lift 1 | | down",
            ["up 100,100", "down 500,400", "down 500,400", "up 500,400", "down 100,100"]
        },
        {
            "lifting one of two fingers keeps the pointer pressed",
            "touch 1 100 100 | touch 2 300 100 | lift 1 | lift 2",
            ["down 100,100", "down 300,100", "down 100,100", "up 300,100"]
        },
        {
            "ending a touch while the mouse button is held keeps the pointer pressed",
            "mouse 50 50, down | touch 1 400 300 | lift 1 | | up",
            ["down 50,50", "down 400,300", "down 400,300", "down 400,300", "up 50,50"]
        },
        {
            "the finger that moved last gives the position",
            "touch 1 100 100, touch 2 300 100 | touch 1 120 100 | touch 2 330 100",
            ["down 300,100", "down 120,100", "down 330,100"]
        },
        {
            "the mouse hovering after a touch takes the position back",
            "touch 1 500 400 | lift 1 | | mouse 20 20",
            ["down 500,400", "down 500,400", "up 500,400", "up 20,20"]
        },
        {
            "a touch while the mouse is held moves the pointer to the finger and back when the mouse moves",
            "mouse 10 10, down | touch 1 600 300 | mouse 30 10",
            ["down 10,10", "down 600,300", "down 30,10"]
        },
    };

    /// <summary>
    /// The same expected list is held against the pointer list and against Click and Point, so the
    /// actions may not drift from the pointer they are bound to. The rig is new for each way of
    /// writing, since leftover touches or positions would change the outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void The_pointer_is_where_the_last_change_was_and_pressed_while_any_pointer_is(string what, string script, string[] expected)
    {
        // The host may log every change or only report what holds now; the pointer follows the same rules either way.
        foreach (bool logged in (ReadOnlySpan<bool>)[true, false])
        {
            using var rig = new InputTestRig();
            var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);
            asset.FindActionMap("Default")!.Enable();
            var click = asset.FindAction("Default/Click")!;
            var point = asset.FindAction("Default/Point")!;
            // Runs one frame before the script, so that the state at start-up is not taken for the
            // script's first result.
            rig.Host.RunFrame();
            var pointers = rig.Runtime.Input.Pointers;
            var seen = new List<string>();
            var actionsSaw = new List<string>();

            foreach (string frame in script.Split('|'))
            {
                // Empty entries are dropped, so the blank part in "lift 1 | | down" has no steps
                // but still runs a frame. The held-back release is seen in that frame.
                foreach (string step in frame.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    Play(rig.Host.Devices, step, logged);
                }
                rig.Host.RunFrame();
                seen.Add(Describe(pointers.Pressed, pointers.Position));
                actionsSaw.Add(Describe(click.ReadValue<float>() != 0f, point.ReadValue<Vector2>()));
            }

            string how = logged ? "logged changes" : "state only";
            // Assert.True with a message is used so that a failure names the rule, the way of
            // writing and the frames actually seen.
            Assert.True(expected.SequenceEqual(seen), $"{what} ({how}): [{string.Join(", ", seen)}]");
            Assert.True(expected.SequenceEqual(actionsSaw), $"{what} ({how}), Click and Point: [{string.Join(", ", actionsSaw)}]");
        }
    }

    [Fact]
    public void A_finger_keeps_its_slot_from_press_to_the_frame_after_release_and_the_next_takes_the_lowest_free_slot()
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        var pointers = rig.Runtime.Input.Pointers;
        // Lists active slots in slot order, with "+" for pressed this frame, "-" for released this
        // frame and no sign for held. "7- 8" means slot 0 is lifting finger 7 while slot 1 holds
        // finger 8. The slot numbers are not shown, so the order carries them.
        string Slots() => string.Join(" ", Enumerable.Range(0, PointerList.MaxTouches).Select(pointers.Touch)
            .Where(p => p.IsActive).Select(p => $"{p.Id}{(p.PressedThisFrame ? "+" : p.ReleasedThisFrame ? "-" : "")}"));

        devices.PressTouch(7, new Vector2(10, 10));
        devices.PressTouch(8, new Vector2(20, 10));
        rig.Host.RunFrame();
        Assert.Equal("7+ 8+", Slots());
        Assert.True(pointers.PressedThisFrame);

        devices.ReleaseTouch(7);
        rig.Host.RunFrame();
        // A press lasts two frames: the finger lifts in the next.
        Assert.Equal("7 8", Slots());
        rig.Host.RunFrame();
        Assert.Equal("7- 8", Slots());
        // Finger 8 is still down, so the combined pointer has no edge although finger 7 has one.
        Assert.False(pointers.PressedThisFrame || pointers.ReleasedThisFrame);

        // Slot 0 became free after the frame that showed finger 7 lifting, so finger 9 is listed
        // ahead of 8, which stays in slot 1.
        devices.PressTouch(9, new Vector2(30, 10));
        rig.Host.RunFrame();
        Assert.Equal("9+ 8", Slots());
        // The start position belongs to the new finger; nothing of finger 7 is left in the reused
        // slot.
        Assert.Equal(new Vector2(30, 10), pointers.Touch(0).StartPosition);

        devices.ReleaseTouch(8);
        devices.ReleaseTouch(9);
        // Finger 9 was pressed one frame ago, so its lift can show only in the second of these
        // frames. That leaves no finger down, and the combined pointer releases.
        rig.Host.RunFrames(2);
        Assert.True(pointers.ReleasedThisFrame);
        rig.Host.RunFrame();
        Assert.Equal("", Slots());
        // A free slot keeps where its finger lifted.
        Assert.Equal(new Vector2(30, 10), pointers.Touch(0).Position);
    }

    /// <summary>
    /// Carries out one script step. The cases guarded by "when logged" must stay ahead of their
    /// unguarded twins: with logged false the guard fails and the plain state write below is taken.
    /// </summary>
    private static void Play(DeviceSnapshot devices, string step, bool logged)
    {
        var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Reads two neighbouring words as a position: in "touch 1 500 400", At(2) gives (500,
        // 400), while "mouse 20 20" uses At(1).
        Vector2 At(int first) => new(float.Parse(words[first], CultureInfo.InvariantCulture), float.Parse(words[first + 1], CultureInfo.InvariantCulture));
        switch (words[0])
        {
            case "mouse" when logged:
                devices.MoveMouse(At(1));
                break;
            case "mouse":
                devices.MousePosition = At(1);
                break;
            case "down" or "up" when logged:
                devices.SetMouseButton(MouseButton.Left, words[0] == "down");
                break;
            case "down" or "up":
                devices.MouseLeft = words[0] == "down";
                break;
            case "touch" when logged:
                devices.PressTouch(int.Parse(words[1], CultureInfo.InvariantCulture), At(2));
                break;
            case "touch":
                int id = int.Parse(words[1], CultureInfo.InvariantCulture);
                // Removing the old contact first turns a second "touch" of the same finger into a
                // move. Without it the list would hold two contacts with one id.
                devices.Touches.RemoveAll(t => t.Id == id);
                devices.Touches.Add(new TouchContact(id, At(2), true));
                break;
            case "lift" when logged:
                devices.ReleaseTouch(int.Parse(words[1], CultureInfo.InvariantCulture));
                break;
            case "lift":
                // In state form a lift is just the contact's absence; no released contact is
                // reported.
                devices.Touches.RemoveAll(t => t.Id == int.Parse(words[1], CultureInfo.InvariantCulture));
                break;
            default:
                // A misspelt step fails the test instead of passing as a frame without input.
                throw new ArgumentException($"unknown step '{step}'");
        }
    }

    /// <summary>
    /// Uses the invariant culture, so a decimal comma cannot blend with the comma between the
    /// coordinates.
    /// </summary>
    private static string Describe(bool pressed, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{(pressed ? "down" : "up")} {at.X},{at.Y}");
}
