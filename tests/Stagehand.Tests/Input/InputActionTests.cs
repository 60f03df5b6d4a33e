/*
 * Drives input actions frame by frame with made-up device states and checks their events, phases
 * and values. A test sets fields on the host's devices, calls RunFrame so the actions see them,
 * and then reads the action or the list that Record fills from its callbacks. Assets are built
 * from JSON put together by the rig's helpers, or by rig.Single for an asset with one action. The
 * per-frame answers, such as WasPerformedThisFrame, must be read before the next RunFrame.
 */
using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Input;
using static Stagehand.Tests.Input.InputTestRig;

namespace Stagehand.Tests.Input;

public sealed class InputActionTests
{
    [Theory]
    [InlineData(true, "performed 1,performed 0,performed 1")]
    [InlineData(false, "performed 0,performed 1")]
    public void A_pass_through_action_performs_exactly_on_the_frames_a_control_changes(bool initialStateCheck, string expected)
    {
        using var rig = new InputTestRig();
        // The key goes down and a frame passes before the action exists, so holding it is not a
        // change. Only the initial state check can make the action notice it.
        rig.Host.Devices.KeysDown.Add(Key.Space);
        rig.Host.RunFrame();
        var action = rig.Single("PassThrough", "Button", initialStateCheck, "<Keyboard>/space");
        var events = Record(action);
        // The key changes at index 2 (released) and index 4 (pressed). With the initial check,
        // index 0 performs too, which gives frames 0, 2 and 4; the repeated values in between
        // perform nothing.
        bool[] held = [true, true, false, false, true, true];
        var performedFrames = new List<int>();

        for (int frame = 0; frame < held.Length; frame++)
        {
            if (held[frame])
            {
                rig.Host.Devices.KeysDown.Add(Key.Space);
            }
            else
            {
                rig.Host.Devices.KeysDown.Remove(Key.Space);
            }
            rig.Host.RunFrame();
            if (action.WasPerformedThisFrame())
            {
                performedFrames.Add(frame);
            }
        }

        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(initialStateCheck ? [0, 2, 4] : [2, 4], performedFrames);
        // A pass-through action has no cancel, so it stays in the performed phase even after a
        // release has been reported.
        Assert.Equal(InputActionPhase.Performed, action.Phase);
    }

    [Fact]
    public void A_button_action_starts_on_actuation_performs_at_the_press_point_and_cancels_at_rest()
    {
        using var rig = new InputTestRig();
        rig.Host.Devices.GamepadPresent = true;
        var action = rig.Single("Button", "Button", false, "<Gamepad>/rightTrigger");
        var events = Record(action);
        // 0.3 starts the action without pressing it, and 0.7 passes the press point. At 0.4 it
        // still counts as pressed and at 0.2 it is released, so the release point lies below the
        // press point. Only 0 cancels. The jump to 1 then starts and performs in a single frame.
        float[] trigger = [0.3f, 0.7f, 0.9f, 0.4f, 0.2f, 0f, 1f];
        var flags = new List<string>();

        foreach (float value in trigger)
        {
            rig.Host.Devices.GamepadRightTrigger = value;
            rig.Host.RunFrame();
            // Encodes one frame as text: P for pressed in this frame, R for released in this
            // frame, then + or - for whether it is held now. "R-" is thus the frame of the
            // release.
            flags.Add((action.WasPressedThisFrame() ? "P" : "") + (action.WasReleasedThisFrame() ? "R" : "") + (action.IsPressed() ? "+" : "-"));
        }

        Assert.Equal(["started 0.3", "performed 0.7", "canceled 0", "started 1", "performed 1"], events);
        Assert.Equal(["-", "P+", "+", "+", "R-", "-", "P+"], flags);
    }

    [Fact]
    public void A_value_action_follows_the_most_actuated_control_and_checks_the_state_when_enabled()
    {
        using var rig = new InputTestRig();
        var d = rig.Host.Devices;
        d.GamepadPresent = true;
        // Set before the action is created and with its initial check off, yet the first frame
        // reports it: a value action looks at the current state in any case.
        d.GamepadLeftStick = new Vector2(0.3f, 0f);
        var action = rig.Single("Value", "Vector2", false, "<Gamepad>/leftStick", "<Gamepad>/rightStick");
        var events = Record(action);

        rig.Host.RunFrame();
        d.GamepadRightStick = new Vector2(0f, 0.9f);
        rig.Host.RunFrame();
        Assert.Same(rig.Runtime.InputActions.Gamepad.RightStick, action.ActiveControl);
        // 0.5 is still less than the right stick's 0.9, so the left stick does not take over and
        // no event is raised. At 1 it does.
        d.GamepadLeftStick = new Vector2(0.5f, 0f);
        rig.Host.RunFrame();
        d.GamepadLeftStick = new Vector2(1f, 0f);
        rig.Host.RunFrame();
        d.GamepadLeftStick = Vector2.Zero;
        d.GamepadRightStick = Vector2.Zero;
        rig.Host.RunFrame();

        // The vectors are formatted by Vector2 itself, so the expected text follows the same
        // number format as the recorded text.
        Assert.Equal(
            [
                $"started {new Vector2(0.3f, 0)}", $"performed {new Vector2(0.3f, 0)}",
                $"performed {new Vector2(0, 0.9f)}",
                $"performed {new Vector2(1, 0)}",
                $"canceled {Vector2.Zero}",
            ],
            events);
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
    }

    /// <summary>
    /// Each row gives the composite, its parts, the device state and the result. W and D together
    /// give (0.7071, 0.7071) by default but (1, 1) with mode=1, and W with S cancels out. Two
    /// bindings for "up" work as alternatives. The Dpad row shows that kind and part names ignore
    /// case and that the stick is read as on or off: 0.3 is too weak to count and -0.8 becomes -1.
    /// With mode=2 the same stick keeps its analogue values.
    /// </summary>
    public static TheoryData<string, string[], Action<Stagehand.Input.DeviceSnapshot>, Vector2> Composites => new()
    {
        { "2DVector", ["up <Keyboard>/w", "down <Keyboard>/s", "left <Keyboard>/a", "right <Keyboard>/d"], d => d.KeysDown.UnionWith([Key.W, Key.D]), Vector2.Normalize(Vector2.One) },
        { "2DVector(mode=1)", ["up <Keyboard>/w", "down <Keyboard>/s", "left <Keyboard>/a", "right <Keyboard>/d"], d => d.KeysDown.UnionWith([Key.W, Key.D]), Vector2.One },
        { "2DVector", ["up <Keyboard>/w", "down <Keyboard>/s"], d => d.KeysDown.UnionWith([Key.W, Key.S]), Vector2.Zero },
        { "2DVector", ["up <Keyboard>/w", "up <Keyboard>/upArrow", "left <Keyboard>/a"], d => d.KeysDown.Add(Key.UpArrow), Vector2.UnitY },
        { "Dpad", ["Up <Gamepad>/leftStick/up", "DOWN <Gamepad>/leftStick/down", "left <Gamepad>/leftStick/left", "right <Gamepad>/leftStick/right"], d => { d.GamepadPresent = true; d.GamepadLeftStick = new Vector2(0.3f, -0.8f); }, -Vector2.UnitY },
        { "2DVector(mode=2)", ["up <Gamepad>/leftStick/up", "down <Gamepad>/leftStick/down", "left <Gamepad>/leftStick/left", "right <Gamepad>/leftStick/right"], d => { d.GamepadPresent = true; d.GamepadLeftStick = new Vector2(0.3f, -0.8f); }, new Vector2(0.3f, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Two_dimensional_composites_combine_their_parts(string kind, string[] parts, Action<Stagehand.Input.DeviceSnapshot> press, Vector2 expected)
    {
        using var rig = new InputTestRig();
        // The composite has to come first in the list, since the parts that follow belong to it; a
        // part with no composite before it is reported and ignored.
        var bindings = new List<string> { Binding("Move", kind, "WASD", composite: true) };
        // A string such as "up <Keyboard>/w" splits into the part's name and its path, which
        // Binding takes in the opposite order.
        bindings.AddRange(parts.Select(p => p.Split(' ')).Select(p => Binding("Move", p[1], p[0], part: true)));
        var asset = InputActionAsset.FromJson(Json([Action("Move", "Value", "Vector2")], bindings));
        asset.Enable();
        var move = asset.FindAction("Move")!;

        press(rig.Host.Devices);
        rig.Host.RunFrame();

        var value = move.ReadValue<Vector2>();
        Assert.Equal(expected.X, value.X, 4);
        Assert.Equal(expected.Y, value.Y, 4);
        // Opposite keys that add up to zero leave the action at rest, so it must not perform even
        // though two keys went down.
        Assert.Equal(expected != Vector2.Zero, move.WasPerformedThisFrame());
    }

    /// <summary>
    /// A alone gives 0 - 1 = -1, D alone gives 1 - 0 = 1, and both together give 1 - 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    public void A_one_dimensional_composite_gives_positive_minus_negative(Key[] held, float expected)
    {
        using var rig = new InputTestRig();
        var asset = InputActionAsset.FromJson(Json([Action("Turn", "Value", "Axis")],
            [Binding("Turn", "1DAxis", composite: true), Binding("Turn", "<Keyboard>/a", "negative", part: true), Binding("Turn", "<Keyboard>/d", "positive", part: true)]));
        asset.Enable();
        rig.Host.Devices.KeysDown.UnionWith(held);

        rig.Host.RunFrame();

        Assert.Equal(expected, asset.FindAction("Turn")!.ReadValue<float>());
    }

    [Fact]
    public void Disabling_a_map_cancels_what_is_in_progress_and_stops_every_callback()
    {
        using var rig = new InputTestRig();
        var asset = InputActionAsset.FromJson(Json(
            [Action("Jump", "Button", "Button"), Action("Look", "Value", "Vector2")],
            [Binding("Jump", "<Keyboard>/space"), Binding("Look", "<Mouse>/delta")]));
        var map = asset.FindActionMap("M")!;
        map.Enable();
        var jump = map.FindAction("Jump")!;
        var events = Record(jump);
        rig.Host.Devices.KeysDown.Add(Key.Space);
        rig.Host.RunFrame();
        Assert.True(jump.WasPerformedThisFrame());

        // Takes effect at once: the cancel is raised and the answers for this frame are withdrawn
        // without another frame being run.
        map.Disable();
        Assert.False(jump.WasPerformedThisFrame());
        Assert.False(jump.IsPressed());
        // Releases and presses the key in turn while the mouse moves 5 units a frame, so both
        // actions would have something to report if they were still listening.
        for (int i = 0; i < 4; i++)
        {
            if (i % 2 == 0)
            {
                rig.Host.Devices.KeysDown.Remove(Key.Space);
            }
            else
            {
                rig.Host.Devices.KeysDown.Add(Key.Space);
            }
            rig.Host.Devices.MousePosition += new Vector2(5, 0);
            rig.Host.RunFrame();
        }

        Assert.Equal(["started 1", "performed 1", "canceled 0"], events);
        Assert.Equal(InputActionPhase.Disabled, jump.Phase);
        Assert.Equal(Vector2.Zero, map.FindAction("Look")!.ReadValue<Vector2>());
        Assert.Empty(rig.Runtime.InputActions.EnabledActions);
    }

    [Fact]
    public void Unknown_paths_are_reported_once_and_the_other_bindings_keep_working()
    {
        using var rig = new InputTestRig();
        // Seven entries must be reported: a misspelt control, an unknown device, text that is no
        // path, a position where a button is wanted, a part without a composite, an unknown
        // composite kind and an unknown part name. The left button and the D key are the sound
        // bindings that must still work. The "up" part under the unknown composite gets no warning
        // of its own.
        string[] bindings =
        [
            Binding("Fire", "<Mouse>/lefButton"),
            Binding("Fire", "<Wiimote>/a"),
            Binding("Fire", "garbage"),
            Binding("Fire", "<Mouse>/position"),
            Binding("Fire", "<Mouse>/leftButton"),
            Binding("Fire", "<Keyboard>/x", "up", part: true),
            Binding("Move", "3DVector", composite: true),
            Binding("Move", "<Keyboard>/w", "up", part: true),
            Binding("Move", "2DVector", composite: true),
            Binding("Move", "<Keyboard>/q", "sideways", part: true),
            Binding("Move", "<Keyboard>/d", "right", part: true),
        ];
        string json = Json([Action("Fire", "Button", "Button"), Action("Move", "Value", "Vector2")], bindings);

        var first = InputActionAsset.FromJson(json);
        // The same text is loaded and enabled twice, so the count further down also proves that a
        // second asset does not repeat the warnings.
        var second = InputActionAsset.FromJson(json);
        first.Enable();
        second.Enable();
        rig.Host.Devices.MouseLeft = true;
        rig.Host.Devices.KeysDown.Add(Key.D);
        rig.Host.RunFrame();

        Assert.True(first.FindAction("Fire")!.IsPressed());
        Assert.True(second.FindAction("Fire")!.WasPerformedThisFrame());
        Assert.Equal(Vector2.UnitX, first.FindAction("Move")!.ReadValue<Vector2>());
        var warnings = rig.Runtime.LogBook.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        string[] reported = ["'<Mouse>/lefButton'", "'<Wiimote>/a'", "'garbage'", "'<Mouse>/position'", "'<Keyboard>/x'", "'3DVector'", "'<Keyboard>/q'"];
        Assert.All(reported, path => Assert.Single(warnings, w => w.Contains(path)));
        // With one warning found for each path, the equal total rules out any further warnings.
        Assert.Equal(reported.Length, warnings.Count);
    }

    /// <summary>
    /// Some rows are less obvious. The type "1" is refused, so a number cannot stand for a type
    /// name. "A" and "a" count as the same name, and the second one is blamed. A missing name is
    /// reported at the map itself. Text that breaks off has no better place than the root.
    /// </summary>
    [Theory]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ] } ] }", "$.maps[0].actions[0].type")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"1\" } ] } ] }", "$.maps[0].actions[0].type")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"a\" } ] } ] }", "$.maps[0].actions[1].name")]
    [InlineData("{ \"maps\": [ { \"actions\": [] } ] }", "$.maps[0]")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"bindings\": [ { \"path\": 3 } ] } ] }", "$.maps[0].bindings[0].path")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"initialStateCheck\": \"yes\" } ] } ] }", "$.maps[0].actions[0].initialStateCheck")]
    [InlineData("{ \"maps\": {} }", "$.maps")]
    [InlineData("[]", "$")]
    [InlineData("{ \"maps\": [ ", "$")]
    public void Text_that_is_not_an_asset_is_refused_with_the_place_of_each_problem(string json, string jsonPath)
    {
        using var rig = new InputTestRig();

        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));

        // The colon ends the path, so "$.maps[0]" cannot be satisfied by a message about something
        // deeper such as "$.maps[0].name".
        Assert.Contains(jsonPath + ":", e.Message);
    }

    [Fact]
    public void Callbacks_may_fail_or_switch_actions_without_disturbing_the_update()
    {
        using var rig = new InputTestRig();
        // All three actions listen to the same key, so one press reaches Open's callback while
        // Close is still waiting for its turn in that update.
        var asset = InputActionAsset.FromJson(Json(
            [Action("Open", "Button", "Button"), Action("Close", "Button", "Button"), Action("Later", "PassThrough", "Button", initialStateCheck: true)],
            [Binding("Open", "<Keyboard>/o"), Binding("Close", "<Keyboard>/o"), Binding("Later", "<Keyboard>/o")]));
        var open = asset.FindAction("Open")!;
        var close = asset.FindAction("Close")!;
        var later = asset.FindAction("Later")!;
        open.Enable();
        close.Enable();
        var closeEvents = Record(close);
        // Disables an action that is due later in the same update, enables another and then
        // throws. The update has to survive all three.
        open.Performed += _ =>
        {
            close.Disable();
            later.Enable();
            throw new InvalidOperationException("opener broke");
        };
        rig.Host.Devices.KeysDown.Add(Key.O);

        rig.Host.RunFrame();
        Assert.True(open.WasPerformedThisFrame());
        Assert.True(rig.Runtime.LogBook.Contains("opener broke"));
        // Close was enabled when the frame began, but it was disabled before its turn and so must
        // raise nothing, not even a start.
        Assert.Empty(closeEvents);
        Assert.False(later.WasPerformedThisFrame());

        // Enabled during the update, it joins at the next one and its initial state check sees the held key.
        rig.Host.RunFrame();
        Assert.True(later.WasPerformedThisFrame());
        Assert.True(open.IsPressed());
    }

    [Fact]
    public void Reading_a_value_as_the_wrong_type_is_reported_once_and_reads_zero()
    {
        using var rig = new InputTestRig();
        rig.Host.Devices.MousePosition = new Vector2(30, 40);
        var point = rig.Single("PassThrough", "Vector2", true, "<Mouse>/position");
        rig.Host.RunFrame();

        // A position is not a single number, so the read gives zero and logs an error instead of
        // throwing.
        Assert.Equal(0f, point.ReadValue<float>());
        Assert.Equal(0f, point.ReadValue<float>());
        Assert.Equal(0, point.ReadValue<int>());
        Assert.Equal(new Vector2(30, 40), point.ReadValue<Vector2>());
        // Three wrong reads make two errors: the second float read is silent, while int is a
        // different type and is reported for itself.
        Assert.Equal(2, rig.Runtime.LogBook.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_binding_mask_or_a_device_list_narrows_what_the_bindings_reach()
    {
        using var rig = new InputTestRig();
        var asset = InputActionAsset.FromJson(Json([Action("Go", "Button", "Button")],
            [Binding("Go", "<Keyboard>/enter", groups: "Keyboard"), Binding("Go", "<Gamepad>/buttonSouth", groups: "Gamepad;Touch")]));
        var go = asset.FindAction("Go")!;
        go.Enable();
        var d = rig.Host.Devices;
        d.GamepadPresent = true;
        // The button stays held for the whole test, so any change in IsPressed comes from the
        // filters and not from the device.
        d.GamepadButtons = GamepadButtons.South;

        asset.BindingMask = InputBinding.MaskByGroup("Keyboard");
        rig.Host.RunFrame();
        Assert.False(go.IsPressed());
        // The mask hides the binding but does not disable the action.
        Assert.True(go.Enabled);
        // "Gamepad;Touch" names two groups, so a search for Touch alone finds the second binding,
        // at index 1. The search is not limited by the mask that is set on the asset.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Touch"), out var found));
        Assert.Same(go, found);

        // The mask is lifted before the device list is set, so the list alone has to keep the
        // gamepad out.
        asset.BindingMask = null;
        asset.Devices = [rig.Runtime.InputActions.Keyboard];
        rig.Host.RunFrame();
        Assert.False(go.IsPressed());

        asset.Devices = null;
        rig.Host.RunFrame();
        Assert.True(go.IsPressed());
        // No binding has this path, and -1 says so.
        Assert.Equal(-1, asset.FindBinding(new InputBinding { Path = "<Mouse>/leftButton" }, out _));
    }

    [Fact]
    public void A_destroyed_asset_stops_its_actions_and_refuses_to_enable_them()
    {
        using var rig = new InputTestRig();
        var action = rig.Single("PassThrough", "Button", false, "<Mouse>/leftButton");
        var events = Record(action);

        Stagehand.Core.Object.Destroy(action.ActionMap.Asset);
        // A frame passes between the destruction and the press, so the asset is gone by the time
        // the button goes down.
        rig.Host.RunFrame();
        rig.Host.Devices.MouseLeft = true;
        rig.Host.RunFrame();
        // Enabling now is harmless to the caller: the action stays disabled and the log says why.
        action.Enable();

        Assert.Empty(events);
        Assert.False(action.Enabled);
        Assert.True(rig.Runtime.LogBook.Contains("destroyed asset"));
    }
}
