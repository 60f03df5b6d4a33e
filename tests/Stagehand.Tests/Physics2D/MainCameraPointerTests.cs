/*
 * Checks that pointer enter and exit events go to the 2D box the main camera shows under the
 * pointer. Each test starts a PhysicsTestContent runtime, places boxes through Target, puts the
 * pointer at the screen centre once, then runs a frame, changes the camera and runs another. The
 * Hover components of a test append to one list, so the asserts cover the order of events across
 * objects.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Physics2D;
using Stagehand.Rendering;

namespace Stagehand.Tests.Physics2D;

public sealed class MainCameraPointerTests
{
    private sealed class Hover : Behaviour, IMouseEnterHandler, IMouseExitHandler
    {
        public List<string> Events { get; set; } = [];

        public void OnMouseEnter() => Events.Add(Name + " enter");

        public void OnMouseExit() => Events.Add(Name + " exit");
    }

    private static void Target(List<string> events, string name, Vector3 position, string layer)
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f);
        go.AddComponent<Hover>().Events = events;
    }

    [Fact]
    public void The_pointer_looks_through_the_main_camera_wherever_it_is()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        Target(events, "Origin", Vector3.Zero, "Interaction");
        Target(events, "Far", new Vector3(20, 0, 0), "Interaction");
        var centre = new Vector2(t.Runtime.ScreenWidth / 2f, t.Runtime.ScreenHeight / 2f);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(20, 0, -10);

        t.Host.PointerMove(centre);
        t.Host.RunFrame();
        // The pointer stays put and the camera moves, so the screen centre goes from x = 20 to x =
        // 0. The boxes are 2 units wide and cannot both be under it.
        camera.Transform.Position = new Vector3(0, 0, -10);
        t.Host.RunFrame();

        Assert.Equal(["Far enter", "Far exit", "Origin enter"], events);
        Assert.Equal(centre, t.World.WorldToScreen(Vector3.Zero));
    }

    [Fact]
    public void What_the_main_camera_does_not_draw_cannot_be_pointed_at()
    {
        using var t = PhysicsTestContent.Start();
        var events = new List<string>();
        // The hidden one is nearer: with the culling mask ignored it would take the pointer.
        Target(events, "Hidden", new Vector3(0, 0, -1), "Interaction");
        Target(events, "Shown", Vector3.Zero, "Default");
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The mask has one bit per layer: Default is 0, giving 1, which leaves out Interaction
        // (layer 3, bit value 8).
        camera.CullingMask = 1 << LayerMask.NameToLayer("Default");

        t.Host.PointerMove(new Vector2(t.Runtime.ScreenWidth / 2f, t.Runtime.ScreenHeight / 2f));
        t.Host.RunFrame();
        // -1 sets every bit, so the box at z = -1 is drawn again and takes the pointer.
        camera.CullingMask = -1;
        t.Host.RunFrame();

        Assert.Equal(["Shown enter", "Shown exit", "Hidden enter"], events);
    }
}
