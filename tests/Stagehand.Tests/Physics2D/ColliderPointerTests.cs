/*
 * Tests how the pointer, moved by mouse, finger or script, turns into enter, exit and down
 * messages on the colliders beneath it. Most tests place targets with Target, aim with Screen,
 * queue device changes on the host and run frames so that they take effect. The Recorder
 * components of a test write to one shared list, so an assertion checks the order of messages
 * across objects as well as their number. FrameWatcher instead notes frame numbers, to compare
 * messages with Update.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Input;
using Stagehand.Mathematics;
using Stagehand.Physics2D;
using Stagehand.Timing;

namespace Stagehand.Tests.Physics2D;

public sealed class ColliderPointerTests
{
    private sealed class Recorder : Behaviour, IMouseEnterHandler, IMouseExitHandler, IMouseDownHandler
    {
        public List<string> Events { get; set; } = [];

        public bool Throws { get; set; }

        public void OnMouseEnter() => Note("enter");

        public void OnMouseExit() => Note("exit");

        public void OnMouseDown() => Note("down");

        private void Note(string what)
        {
            // Noted before the throw, so a failing handler still leaves its trace in the list.
            Events.Add(Name + " " + what);
            if (Throws)
            {
                throw new InvalidOperationException("handler failed");
            }
        }
    }

    private sealed class FrameWatcher : Behaviour, IMouseDownHandler
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Must be set before the first frame runs, because Update reads it without a null check.
        /// </summary>
        public InputAction? Click { get; set; }

        public void OnMouseDown() => Events.Add($"down {Time.FrameCount}");

        protected override void Update()
        {
            if (Click!.WasPerformedThisFrame())
            {
                Events.Add($"update sees click {Time.FrameCount}");
            }
        }
    }

    /// <summary>
    /// Builds a square collider with a Recorder that writes to the caller's list. The recorder is
    /// returned so that a test can make it throw, disable its collider or add a second one beside
    /// it.
    /// </summary>
    private static Recorder Target(List<string> events, string name, Vector3 position, float size = 1f, string layer = "Interaction")
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size);
        var recorder = go.AddComponent<Recorder>();
        recorder.Events = events;
        return recorder;
    }

    /// <summary>
    /// Aims at a point on the plane z = 0. If the world has no screen position for it, reading
    /// Value throws and the test fails here.
    /// </summary>
    private static Vector2 Screen(PhysicsTestContent t, float x, float y) => t.World.WorldToScreen(new Vector3(x, y, 0))!.Value;

    [Fact]
    public void Enter_press_and_exit_reach_the_nearest_collider_under_the_pointer()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        // Back spans x from -2 to 2 and Front from 1 to 2 at a smaller depth. So x = -4 meets
        // neither, -1 meets Back alone, and 1.5 meets both, where Front must win.
        Target(events, "Back", new Vector3(0, 0, 1), size: 4f);
        Target(events, "Front", new Vector3(1.5f, 0, -1));
        var host = t.Host;

        host.PointerMove(Screen(t, -4, 0));
        host.RunFrame();
        host.PointerMove(Screen(t, -1, 0));
        // Resting for several frames must not repeat the enter message, just as holding the button
        // below must not repeat the press.
        host.RunFrames(3);
        host.PointerPress(Screen(t, -1, 0));
        host.RunFrames(2);
        host.PointerMove(Screen(t, 1.5f, 0));
        host.RunFrame();
        host.PointerRelease();
        host.RunFrame();
        host.PointerPress(Screen(t, 1.5f, 0));
        host.RunFrame();
        host.PointerRelease();
        host.PointerMove(Screen(t, 4, 4));
        // The release is seen where it happened once the press has had its two frames, the move away a frame later.
        host.RunFrames(3);

        // Moving onto Front with the button already held is no press.
        Assert.Equal(["Back enter", "Back down", "Back exit", "Front enter", "Front down", "Front exit"], events);
        Assert.Null(t.World.PointerCollider);
    }

    [Fact]
    public void Switched_off_targets_get_exit_while_disabled_handlers_and_ignored_layers_get_nothing()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        var hovered = Target(events, "Hovered", Vector3.Zero);
        // A second recorder on the same object and list: if it were heard while disabled, the
        // Hovered entries would appear twice.
        var asleep = hovered.GameObject.AddComponent<Recorder>();
        asleep.Events = events;
        asleep.Enabled = false;
        Target(events, "Ignored", new Vector3(3, 0, -5), layer: "Ignore Raycast");
        var doomed = Target(events, "Doomed", new Vector3(-3, 0, 0));

        t.Host.PointerMove(Screen(t, 0, 0));
        t.Host.RunFrame();
        // The pointer does not move here; losing the collider under it is enough to cause the
        // exit.
        hovered.GetComponent<Collider2D>()!.Enabled = false;
        t.Host.RunFrame();
        t.Host.PointerMove(Screen(t, 3, 0));
        t.Host.RunFrame();
        t.Host.PointerMove(Screen(t, -3, 0));
        t.Host.RunFrame();
        // No exit is expected for Doomed: its recorder is destroyed along with the collider, yet
        // the world must still let go of it.
        Stagehand.Core.Object.Destroy(doomed.GameObject);
        t.Host.RunFrames(2);

        Assert.Equal(["Hovered enter", "Hovered exit", "Doomed enter"], events);
        Assert.Null(t.World.PointerCollider);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_on_the_object_still_hear()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        var first = Target(events, "Lamp", Vector3.Zero);
        first.Throws = true;
        // Both recorders share the object's name, so two equal entries prove that the second was
        // called in spite of the exception.
        first.GameObject.AddComponent<Recorder>().Events = events;

        t.Host.PointerMove(Screen(t, 0, 0));
        t.Host.RunFrame();

        Assert.Equal(["Lamp enter", "Lamp enter"], events);
        Assert.True(t.Runtime.LogBook.Contains("handler failed"));
    }

    [Fact]
    public void The_pointer_is_the_last_to_change_of_mouse_and_fingers_and_presses_when_the_first_goes_down()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        Target(events, "Lamp", new Vector3(-2, 0, 0));
        Target(events, "Door", new Vector3(2, 0, 0));
        var host = t.Host;
        var devices = host.Devices;
        host.PointerMove(Screen(t, -2, 0));
        host.RunFrame();

        // A finger on the door while the mouse rests on the lamp: the finger is the pointer, and it presses.
        devices.PressTouch(7, Screen(t, 2, 0));
        host.RunFrame();
        // It lifts: the pointer stays where it lifted, until the mouse clicks (without moving) back on the lamp.
        devices.ReleaseTouch(7);
        // (A press lasts two frames: the finger lifts in the second.)
        host.RunFrames(2);
        // Same position as the mouse's last move, so the press alone must make the mouse the
        // pointer again and bring Door exit, Lamp enter and Lamp down.
        host.PointerPress(Screen(t, -2, 0));
        host.RunFrame();
        // A finger that touches while the mouse is held moves the pointer but is no new press.
        devices.PressTouch(8, Screen(t, 2, 0));
        host.RunFrames(2);
        // Mouse and finger let go together; the pointer stays on the door and no further message
        // follows.
        host.PointerRelease();
        devices.ReleaseTouch(8);
        host.RunFrame();

        Assert.Equal(["Lamp enter", "Lamp exit", "Door enter", "Door down", "Door exit", "Lamp enter", "Lamp down", "Lamp exit", "Door enter"], events);
    }

    [Fact]
    public void The_screen_to_ray_seam_decides_where_the_pointer_looks()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        Target(events, "Far", new Vector3(100, 100, 0));
        // Screen points left of x = 10 get no ray, which must count as pointing at nothing. The
        // others look straight at the target from one unit in front of it, wherever on the screen
        // they are.
        t.World.ScreenToRay = screen => screen.X < 10 ? null : new Ray(new Vector3(100, 100, -1), Vector3.UnitZ);

        t.Host.PointerMove(new Vector2(50, 50));
        t.Host.RunFrame();
        t.Host.PointerMove(new Vector2(5, 5));
        t.Host.RunFrame();
        // Back to the camera-less view, where (50, 50) is far from the target.
        t.World.ScreenToRay = null!;
        t.Host.PointerMove(new Vector2(50, 50));
        t.Host.RunFrame();

        Assert.Equal(["Far enter", "Far exit"], events);
        // Assigning null brought back the built-in view, so the property does not read as null.
        Assert.NotNull(t.World.ScreenToRay);
    }

    [Fact]
    public void Scripted_taps_aim_at_colliders_by_object_name()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        Target(events, "Key", new Vector3(-2, 1, 0));
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(3, -1, 0);
        var hitBox = Target(events, "HitBox", Vector3.Zero);
        // Keeps the local position of zero, so the box sits at the door's (3, -1). The door has no
        // collider of its own, and a tap on its name has to find the one on its child.
        hitBox.Transform.SetParent(door.Transform, false);

        var script = InputScript.Parse("0.1 tap @Key\n0.5 tap @Door\n", out var errors);
        Assert.Empty(errors);
        t.Host.PlayScript(script);
        t.Host.RunSeconds(1.0);

        // The second tap leaves the pointer over the box, so no HitBox exit ends the list.
        Assert.Equal(["Key enter", "Key down", "Key exit", "HitBox enter", "HitBox down"], events);
        Assert.Equal(Screen(t, 3, -1), t.Runtime.LocateOnScreen(door));
        // This object has a position but no collider on or below it, and that gives it no place on
        // the screen.
        Assert.Null(t.Runtime.LocateOnScreen(new GameObject("Nothing")));
    }

    [Fact]
    public void Actions_and_pointer_messages_of_a_press_land_in_its_own_frame_before_the_updates()
    {
        using var t = PhysicsTestContent.Start();
        var asset = InputActionAsset.FromJson(Stagehand.Tests.Input.InputTestRig.PlayerInputActionsText);
        asset.Enable();
        var go = new GameObject("Switch") { Layer = LayerMask.NameToLayer("Interaction") };
        go.AddComponent<CircleCollider2D>();
        var watcher = go.AddComponent<FrameWatcher>();
        watcher.Click = asset.FindAction("Default/Click");
        t.Host.RunFrames(2);

        t.Host.PointerPress(Screen(t, 0, 0));
        t.Host.RunFrame();

        // Read after the frame has run, it is the number of the frame that took the press. Both
        // entries must carry it, with the message ahead of the update.
        int frame = t.Runtime.Time.FrameCount;
        Assert.Equal([$"down {frame}", $"update sees click {frame}"], watcher.Events);
    }
}
