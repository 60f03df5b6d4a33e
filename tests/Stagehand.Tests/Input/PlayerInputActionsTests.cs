/*
 * Checks the PlayerInputActions fixture from loading to live input. The first test pins what the
 * parser makes of the file; the next three enable maps, write device state, run the host frame by
 * frame and compare the values of Click and Point after each frame. The last goes through the
 * content system instead, where assets are found by path and cached. The frame tests depend on
 * order: device writes must come before RunFrame, and the actions are read after it.
 */
using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Input;
using Stagehand.Tests.Physics2D;

namespace Stagehand.Tests.Input;

public sealed class PlayerInputActionsTests
{
    [Fact]
    public void The_asset_loads_as_authored_with_every_binding_usable_and_nothing_to_report()
    {
        using var rig = new InputTestRig();

        var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);

        Assert.Equal("PlayerInputActions", asset.Name);
        Assert.Equal(["Default", "Empty"], asset.ActionMaps.Select(m => m.Name));
        Assert.Empty(asset.ControlSchemes);
        var actions = asset.FindActionMap("Default", throwIfNotFound: true)!.Actions
            .Select(a => $"{a.Name} {a.Type} {a.ExpectedControlType} {a.WantsInitialStateCheck} {a.Bindings.Count} {a.Controls.Count}");
        // The two numbers are bindings, then resolved controls. They differ because one binding
        // can match several controls (Submit: 1 binding, 3 controls) and others may add none of
        // their own (Navigate: 24 bindings, 21 controls).
        Assert.Equal(
            [
                "Navigate PassThrough Vector2 False 24 21",
                "Submit Button Button False 1 3",
                "Cancel Button Button False 1 2",
                "Click PassThrough Button True 4 12",
                "Point PassThrough Vector2 True 3 12",
                "RightClick PassThrough Button False 1 1",
            ],
            actions);
        Assert.Equal("<Mouse>/rightButton", asset.ActionMaps[0].Bindings[0].Path);
        var empty = asset.FindActionMap("Empty")!.FindAction("New action", throwIfNotFound: true)!;
        Assert.Empty(empty.Controls);
        // The "Map/Action" path and the lookup through the map must give the same instance, or
        // state read through one would not be that of the other.
        Assert.Same(asset.FindAction("Default/Click"), asset.FindActionMap("Default")!.FindAction("Click"));
        // With throwIfNotFound an unknown name is an ArgumentException, not null.
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("Default")!.FindAction("Jump", throwIfNotFound: true));
        Assert.DoesNotContain(rig.Runtime.LogBook.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<string> PointerKinds => ["mouse", "pen", "touch"];

    [Theory]
    [MemberData(nameof(PointerKinds))]
    public void Click_and_Point_follow_each_kind_of_pointer_and_Click_performs_on_press_and_release_frames(string kind)
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        // Read before any frame runs, as it is the value Point should report while no finger has
        // touched yet.
        var centre = devices.MousePosition;
        var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);
        asset.FindActionMap("Default")!.Enable();
        var click = asset.FindAction("Default/Click")!;
        var point = asset.FindAction("Default/Point")!;
        Vector2 a = new(100, 200), b = new(400, 250), c = new(640, 80);
        (bool Pressed, Vector2 At)[] frames = [(false, a), (true, a), (true, b), (true, b), (false, c), (false, c)];
        var seen = new List<string>();

        for (int i = 0; i < frames.Length; i++)
        {
            var (pressed, at) = frames[i];
            switch (kind)
            {
                case "mouse":
                    devices.MousePosition = at;
                    devices.MouseLeft = pressed;
                    break;
                case "pen":
                    devices.PenPresent = true;
                    devices.PenPosition = at;
                    devices.PenTip = pressed;
                    break;
                case "touch":
                    // The contact list is rebuilt per frame. At index 4 the finger is up but was
                    // down at index 3, so it is added once more with Pressed false; at index 5 the
                    // list stays empty. The i > 0 test keeps index 0 from reading before the
                    // array.
                    devices.Touches.Clear();
                    // The host reports a lifting finger once, released, then no more.
                    if (pressed || i > 0 && frames[i - 1].Pressed)
                    {
                        devices.Touches.Add(new TouchContact(3, at, pressed));
                    }
                    break;
            }
            rig.Host.RunFrame();
            seen.Add($"{click.ReadValue<float>()} {(click.WasPerformedThisFrame() ? "performed" : "-")} {point.ReadValue<Vector2>()}");
        }

        // Before any touch, Point is the mouse (its initial state check reads it on the first frame).
        var first = kind == "touch" ? centre : a;
        // Click performs when its value changes, at indexes 1 and 4, and not while the button is
        // merely held or the pointer moves. In the touch case Point stays at c in the last frame
        // although the finger is gone.
        Assert.Equal(
            [$"0 - {first}", $"1 performed {a}", $"1 - {b}", $"1 - {b}", $"0 performed {c}", $"0 - {c}"],
            seen);
    }

    [Fact]
    public void Mouse_and_touches_drive_the_actions_as_one_pointer_and_Click_performs_only_when_the_pointer_presses_or_lets_go()
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);
        asset.Enable();
        var click = asset.FindAction("Click")!;
        var point = asset.FindAction("Point")!;
        var performedAt = new List<Vector2>();
        // Reads Point from inside Click's callback, which shows how far the update has come at
        // that moment; the list is checked at the end.
        click.Performed += _ => performedAt.Add(point.ReadValue<Vector2>());
        var frames = new List<string>();
        void Frame()
        {
            rig.Host.RunFrame();
            frames.Add($"{click.ReadValue<float>()} {(click.WasPerformedThisFrame() ? "performed" : "-")} {point.ReadValue<Vector2>()}");
        }

        devices.MousePosition = new Vector2(10, 10);
        devices.MouseLeft = true;
        Frame();
        devices.Touches.Add(new TouchContact(1, new Vector2(500, 400), true));
        devices.Touches.Add(new TouchContact(2, new Vector2(700, 300), true));
        Frame();
        // Same id at a new position, so this is finger 2 moving and not a new touch.
        devices.Touches[1] = new TouchContact(2, new Vector2(720, 310), true);
        Frame();
        // Drops finger 1 without a released contact. Finger 2 moves to index 0 of the list but
        // keeps its id.
        devices.Touches.RemoveAt(0);
        Frame();
        // Finger 2 is still down, so Click stays at 1 while the position goes to the mouse, where
        // the latest change was.
        devices.MouseLeft = false;
        Frame();
        // The last thing pressed goes away here, so Click falls to 0 and performs a second time.
        devices.Touches.Clear();
        Frame();

        Assert.Equal(
            [
                "1 performed <10, 10>",
                "1 - <700, 300>",
                "1 - <720, 310>",
                // The first finger lifted: still pressed by the mouse and the other finger, at the lifted finger.
                "1 - <500, 400>",
                "1 - <10, 10>",
                "0 performed <720, 310>",
            ],
            frames);
        // Actions update in map order, Click before Point: its callbacks see the Point of the update before.
        Assert.Equal([Vector2.Zero, new Vector2(10, 10)], performedAt);
    }

    [Fact]
    public void After_the_map_is_disabled_the_actions_deliver_nothing_until_enabled_again()
    {
        using var rig = new InputTestRig();
        var devices = rig.Host.Devices;
        var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);
        var map = asset.FindActionMap("Default")!;
        map.Enable();
        var click = map.FindAction("Click")!;
        var events = InputTestRig.Record(click);
        devices.MouseLeft = true;
        rig.Host.RunFrame();

        map.Disable();
        Assert.False(map.Enabled);
        // The value is already 0 right after Disable, before another frame has run, although the
        // mouse button is still down on the device.
        Assert.Equal(0f, click.ReadValue<float>());
        Assert.False(click.WasPerformedThisFrame());
        // Release and press again while the map is off: both changes have to pass without an event
        // or a value.
        devices.MouseLeft = false;
        rig.Host.RunFrame();
        devices.MouseLeft = true;
        rig.Host.RunFrame();
        Assert.Equal(0f, click.ReadValue<float>());
        Assert.Equal(Vector2.Zero, map.FindAction("Point")!.ReadValue<Vector2>());

        // Enabled again with the button held: the initial state check reports it.
        map.Enable();
        rig.Host.RunFrame();
        // The two frames run while the map was off add no press of their own. The entries are the
        // press before, the cancel that ended it, and the press found after enabling.
        Assert.Equal(["performed 1", "canceled 0", "performed 1"], events);
        // Only the Default map was enabled in this test, so the action in Empty is still in the
        // Disabled phase.
        Assert.Equal(InputActionPhase.Disabled, asset.FindAction("Empty/New action")!.Phase);
    }

    [Fact]
    public void Content_loads_action_assets_by_path_once_and_names_the_place_of_a_broken_one()
    {
        // "Toggle" is not accepted as an action type, which gives the asset one error at a known
        // JSON path.
        string broken = InputTestRig.Json([InputTestRig.Action("Jump", "Toggle")], []);
        using var t = PhysicsTestContent.Start(
            ("Input/PlayerInputActions.inputactions.json", InputTestRig.PlayerInputActionsText),
            ("Input/Broken.inputactions.json", broken));
        var content = t.Runtime.Content;

        // Single also proves that the valid asset contributes no error.
        var error = Assert.Single(content.ValidateAll());
        Assert.Equal("Input/Broken.inputactions.json", error.File);
        Assert.Equal("$.maps[0].actions[0].type", error.JsonPath);

        // The content path leaves out the ".inputactions.json" ending, and AssetPath reports it in
        // the same short form.
        var asset = content.Load<InputActionAsset>("Input/PlayerInputActions");
        Assert.NotNull(asset);
        Assert.Same(asset, content.Load<InputActionAsset>("Input/PlayerInputActions"));
        Assert.Equal("Input/PlayerInputActions", asset.AssetPath);
        Assert.Equal("PlayerInputActions", asset.Name);

        // Loading a broken asset returns null instead of throwing; the details come from
        // ValidateAll.
        Assert.Null(content.Load<InputActionAsset>("Input/Broken"));
    }
}
