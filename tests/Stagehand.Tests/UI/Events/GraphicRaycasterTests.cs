/*
 * Checks which graphics a raycast finds at a point, and in what order. Most cases are rows of
 * Stacks: a row builds its graphics on a fresh UiRig, a frame is run, and the names hit at the
 * row's point are compared with the expected list, top-most first. The remaining tests call the
 * raycaster directly to check how it fills a result list, and switch the raycaster or its canvas
 * off.
 */
using System.Numerics;
using Stagehand.UI;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

public sealed class GraphicRaycasterTests
{
    /// <summary>A stack of graphics built on the rig, the point looked at, and what must be hit there, top-most first.</summary>
    public static TheoryData<string, Action<UiRig>, (float X, float Y), string[]> Stacks => new()
    {
        { "a later sibling is drawn over an earlier one", r =>
            {
                // Same rectangle for both, so drawing order alone decides which comes first.
                r.Box("A", 0, 0, 100, 100);
                r.Box("B", 0, 0, 100, 100);
            }, (50, 50), ["B", "A"] },
        { "children are drawn over their parent, and the parent's later sibling over both", r =>
            {
                // Drawing order is Parent, Child, After, and the hits are its reverse. The point
                // lies in all three: Child covers 10 to 90 on both axes.
                var parent = r.Box("Parent", 0, 0, 100, 100);
                r.Box("Child", 10, 10, 80, 80, parent.Transform);
                r.Box("After", 0, 0, 100, 100);
            }, (50, 50), ["After", "Child", "Parent"] },
        { "a graphic that is no raycast target lets the pointer through", r =>
            {
                r.Box("A", 0, 0, 100, 100);
                // Glass would be top-most if it counted, so its absence from the hits shows that
                // it was skipped and the search went on to A.
                r.Box("Glass", 0, 0, 100, 100).RaycastTarget = false;
            }, (50, 50), ["A"] },
        { "a group that does not block raycasts takes its whole branch out", r =>
            {
                r.Box("A", 0, 0, 100, 100);
                var group = r.Rect("Group", 0, 0, 100, 100);
                // The setting reaches past the direct child: Deeper is two levels below the group
                // and is left out as well.
                group.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                var inside = r.Box("Inside", 0, 0, 100, 100, group);
                r.Box("Deeper", 0, 0, 100, 100, inside.Transform);
            }, (50, 50), ["A"] },
        { "a group that ignores its parents blocks again inside one that does not", r =>
            {
                r.Box("A", 0, 0, 100, 100);
                var outer = r.Rect("Outer", 0, 0, 100, 100);
                outer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                r.Box("Passed", 0, 0, 100, 100, outer);
                var inner = r.Rect("Inner", 0, 0, 100, 100, outer);
                // Both groups lie above Caught, but the inner one cuts off the outer one's
                // BlocksRaycasts = false and applies its own default, which blocks. Passed sits
                // directly under the outer group and stays out.
                inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                r.Box("Caught", 0, 0, 100, 100, inner);
            }, (50, 50), ["Caught", "A"] },
        { "a disabled group has no say", r =>
            {
                var group = r.Rect("Group", 0, 0, 100, 100);
                var canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
                canvasGroup.BlocksRaycasts = false;
                // While enabled, this group would let the pointer through to nothing; once
                // disabled, its BlocksRaycasts value must not count, and A is hit.
                canvasGroup.Enabled = false;
                r.Box("A", 0, 0, 100, 100, group);
            }, (50, 50), ["A"] },
        { "alpha does not matter: a faded group still blocks and a clear image still catches", r =>
            {
                var group = r.Rect("Group", 0, 0, 100, 100);
                // Invisible in two ways, by a group's alpha and by a graphic's own colour, and
                // both still catch the pointer. Taking something out of raycasts needs
                // RaycastTarget or BlocksRaycasts.
                group.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                r.Box("Faded", 0, 0, 100, 100, group);
                r.Box("Clear", 0, 0, 100, 100).Color = Stagehand.Mathematics.Color.Clear;
            }, (50, 50), ["Clear", "Faded"] },
        { "switched-off objects and disabled graphics are not drawn, so not hit", r =>
            {
                r.Box("A", 0, 0, 100, 100);
                r.Box("Off", 0, 0, 100, 100).GameObject.SetActive(false);
                r.Box("Disabled", 0, 0, 100, 100).Enabled = false;
            }, (50, 50), ["A"] },
        { "a mask's children are hit only inside its rectangle", r =>
            {
                r.Box("A", 0, 0, 200, 200);
                // The window covers 0 to 40, so (50,50) is outside it. Behind is 200 wide and
                // would contain the point, but as a child of the mask it is cut to the window.
                var mask = r.Box("Window", 0, 0, 40, 40);
                mask.GameObject.AddComponent<Mask>();
                r.Box("Behind", 0, 0, 200, 200, mask.Transform);
            }, (50, 50), ["A"] },
        { "inside the mask's rectangle its children are hit over it", r =>
            {
                // The same window and child, now asked at (20,20) inside both. The mask's own
                // image is hit too, below its child.
                var mask = r.Box("Window", 0, 0, 40, 40);
                mask.GameObject.AddComponent<Mask>();
                r.Box("Behind", 0, 0, 200, 200, mask.Transform);
            }, (20, 20), ["Behind", "Window"] },
        { "a canvas with a higher sorting order is on top, whatever the order of creation", r =>
            {
                // The canvases are created in the order main, Top, Bottom, but the hits run from
                // order 5 down to -1, with the rig's own canvas in between.
                var top = r.AddCanvas("Top", sortingOrder: 5);
                r.Box("OnTop", 0, 0, 100, 100, top.Transform);
                r.Box("OnMain", 0, 0, 100, 100);
                var bottom = r.AddCanvas("Bottom", sortingOrder: -1);
                r.Box("Underneath", 0, 0, 100, 100, bottom.Transform);
            }, (50, 50), ["OnTop", "OnMain", "Underneath"] },
        { "a nested canvas answers through its own raycaster, in its root's draw order", r =>
            {
                r.Box("Before", 0, 0, 100, 100);
                var nested = r.Rect("Nested", 0, 0, 100, 100);
                nested.GameObject.AddComponent<Canvas>();
                // Hits inside a nested canvas come from a raycaster on that canvas. They still
                // have to be merged between Before and After, where the nested canvas stands among
                // its siblings.
                nested.GameObject.AddComponent<GraphicRaycaster>();
                r.Box("InNested", 0, 0, 100, 100, nested);
                r.Box("After", 0, 0, 100, 100);
            }, (50, 50), ["After", "InNested", "Before"] },
        { "a rotated box is hit in its own rotated space", r =>
            {
                r.Box("Back", 0, 0, 300, 300);
                // Unturned, the box spans (100,100) to (200,200) and would contain (160,120).
                // After the 45 degree turn that point falls outside it, so a test against the
                // unturned rectangle would wrongly add "Turned".
                var turned = r.Box("Turned", 100, 100, 100, 100);
                turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            }, (160, 120), ["Back"] },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Hits_come_top_most_first_and_only_for_drawn_raycast_targets_in_blocking_groups(string what, Action<UiRig> build, (float X, float Y) point, string[] expected)
    {
        using var rig = UiRig.Start();
        // The stack is finished before the frame runs, so the hits are asked of graphics that have
        // been through a frame with their final settings.
        build(rig);
        rig.Frame();

        // Compares the whole sequence, so a wrong order, a missing hit and a surplus hit all fail.
        // The row's description goes into the message to tell which stack it was.
        Assert.True(expected.SequenceEqual(rig.HitsAt(point.X, point.Y)), $"{what}: expected [{string.Join(", ", expected)}], hit [{string.Join(", ", rig.HitsAt(point.X, point.Y))}]");
    }

    [Fact]
    public void A_raycaster_appends_to_the_list_it_is_handed_and_names_itself()
    {
        using var rig = UiRig.Start();
        rig.Box("A", 0, 0, 100, 100);
        rig.Box("B", 50, 50, 100, 100);
        rig.Frame();
        var raycaster = rig.Canvas.GetComponent<GraphicRaycaster>()!;
        // Starts with an entry of its own, which would be lost if the raycaster cleared the list.
        var results = new List<RaycastResult> { new() { GameObject = rig.Canvas.GameObject } };

        // (75,75) lies in the overlap of A, 0 to 100, and B, 50 to 150. The second cast at
        // (500,500) meets nothing and must leave the list as it was.
        raycaster.Raycast(new PointerEventData(rig.Events) { Position = new Vector2(75, 75) }, results);
        raycaster.Raycast(new PointerEventData(rig.Events) { Position = new Vector2(500, 500) }, results);

        Assert.Equal(["Canvas", "B", "A"], results.Select(r => r.GameObject!.Name));
        // Index is the place in the shared list, so the seeded entry pushes the first real hit to
        // 1.
        Assert.Equal([1, 2], results.Skip(1).Select(r => r.Index));
        Assert.All(results.Skip(1), r => Assert.Same(raycaster, r.Module));
        // results[1] is B, drawn after A, so a greater Depth means nearer to the top.
        Assert.True(results[1].Depth > results[2].Depth);
        Assert.False(default(RaycastResult).IsValid);
    }

    [Fact]
    public void A_disabled_raycaster_or_canvas_finds_nothing()
    {
        using var rig = UiRig.Start();
        rig.Box("A", 0, 0, 100, 100);
        rig.Frame();

        rig.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Empty(rig.HitsAt(50, 50));
        // Switched on again so that the second empty result can be due to the disabled canvas
        // alone.
        rig.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        rig.Canvas.Enabled = false;
        Assert.Empty(rig.HitsAt(50, 50));
    }
}
