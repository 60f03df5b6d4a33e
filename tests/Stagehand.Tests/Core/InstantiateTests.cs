/*
 * Exercises Object.Instantiate on whole objects, single components and UI trees. Each test opens a
 * TestSession, builds a source by hand, copies it and compares the copy with the source by
 * identity and by value. The behaviour and data types at the end exist to give the copier one
 * field of each kind to handle: object and component references, a list, a plain class, a struct,
 * a private serialized field and an excluded one. Hook order is read from the shared Journal,
 * which the tests expect to be empty when a session begins.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Tests.Support;
using Stagehand.UI;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Core;

public class InstantiateTests
{
    [Fact]
    public void A_copy_points_inside_itself_where_the_original_pointed_inside_and_keeps_outside_references()
    {
        using var session = new TestSession();
        var outside = new GameObject("Outside");
        var template = Make.Inactive("Template");
        var child = Make.Child("Child", template);
        var peer = child.AddComponent<Linker>();
        var linker = template.AddComponent<Linker>();
        linker.Target = child;
        linker.Peer = peer;
        linker.Outside = outside;
        // One element lies inside the copied tree and one outside, so references have to be
        // redirected element by element; line for line the copy should hold its own child, then
        // the very same outside object.
        linker.Many = [child, outside];
        linker.Record = new LinkRecord { Target = child, Names = ["a"] };
        linker.Value = new LinkValue { Target = child, Weight = 2 };
        linker.SetCount(7);
        linker.RunState = 99;
        // Closes a loop between the two linkers, root to child and back. Whichever is copied first
        // refers to one not yet filled in, so the copier can't rely on visiting order.
        peer.Peer = linker;

        var copy = Object.Instantiate(template);
        var copyLinker = copy.GetComponent<Linker>()!;
        var copyChild = copy.Transform.Find("Child")!.GameObject;

        Assert.NotSame(template, copy);
        Assert.Same(copyChild, copyLinker.Target);
        Assert.Same(copyChild.GetComponent<Linker>(), copyLinker.Peer);
        Assert.Same(copyLinker, copyChild.GetComponent<Linker>()!.Peer);
        Assert.Same(outside, copyLinker.Outside);
        Assert.NotSame(linker.Many, copyLinker.Many);
        Assert.Equal([copyChild, outside], copyLinker.Many);
        Assert.NotSame(linker.Record, copyLinker.Record);
        Assert.Same(copyChild, copyLinker.Record!.Target);
        Assert.NotSame(linker.Record.Names, copyLinker.Record.Names);
        // The reference sits inside a struct field, so redirecting it means writing the changed
        // struct back into the copy's field.
        Assert.Same(copyChild, copyLinker.Value.Target);
        Assert.Equal(2, copyLinker.Value.Weight);
        Assert.Equal(7, copyLinker.Count);
        // The source holds 99, but the field is marked NonSerializedField, so the copy keeps the
        // default 0 while the private _count arrives as 7.
        Assert.Equal(0, copyLinker.RunState);
        // The original is untouched by the copy.
        Assert.Same(child, linker.Target);
        Assert.Same(child, linker.Value.Target);
    }

    [Fact]
    public void A_copy_lands_active_and_awake_only_when_its_source_is_active_itself()
    {
        using var session = new TestSession();
        var template = Make.Inactive("T");
        template.AddComponent<LifeRecorder>();
        var inactiveCopy = Object.Instantiate(template);
        // No hook has run for the template or for its copy, since both are inactive.
        Assert.Empty(Journal.Entries);
        Assert.False(inactiveCopy.ActiveSelf);

        var source = new GameObject("Live");
        source.AddComponent<LifeRecorder>();
        // Taken after the source's own Awake and OnEnable, so only the copy's entries follow. They
        // still read "Live" because a copy keeps its source's name.
        int mark = Journal.Mark();
        var copy = Object.Instantiate(source);
        Assert.Equal(["Live.Awake", "Live.OnEnable"], Journal.Since(mark));
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void Under_a_parent_a_copy_keeps_its_local_pose_unless_asked_to_keep_the_world_pose()
    {
        using var session = new TestSession();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = new GameObject("T");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);

        var local = Object.Instantiate(template, parent.Transform);
        // With the parent at x = 10, the first copy keeps local x = 1 and so lands at world x =
        // 11. This one keeps world x = 1, which needs a local x of -9.
        var world = Object.Instantiate(template, parent.Transform, worldPositionStays: true);

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), world.Transform.Position);
    }

    [Fact]
    public void Copying_a_component_returns_the_copys_matching_component()
    {
        using var session = new TestSession();
        var template = new GameObject("T");
        var child = Make.Child("C", template);
        var inner = child.AddComponent<Linker>();

        // Passing a component copies the object that owns it and hands back the counterpart
        // component, not the new GameObject.
        var copy = Object.Instantiate(inner);

        Assert.NotSame(inner, copy);
        Assert.Equal("C", copy.GameObject.Name);
        // Only the component's own object is copied, placed at the root like any new object.
        Assert.Null(copy.Transform.Parent);
        Assert.Contains(copy.GameObject, session.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_ui_tree_copies_as_rect_transforms_with_their_layout()
    {
        using var session = new TestSession();
        var panel = GameObject.CreateUI("Panel");
        var rect = (RectTransform)panel.Transform;
        rect.AnchorMin = new Vector2(0, 0.25f);
        rect.AnchorMax = new Vector2(1, 0.75f);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(5, -5);
        rect.SizeDelta = new Vector2(-20, 40);
        rect.LocalScale = new Vector3(2, 2, 1);
        var button = GameObject.CreateUI("Button");
        // Passing false keeps the button's local layout instead of adjusting it to hold its world
        // pose under the scaled panel.
        button.Transform.SetParent(panel.Transform, false);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(160, 30);

        var copy = Object.Instantiate(panel);

        var copyRect = Assert.IsType<RectTransform>(copy.Transform);
        // The transform is also reachable as a component, and both routes must give one instance;
        // a second RectTransform added during copying would fail here.
        Assert.Same(copyRect, copy.GetComponent<RectTransform>());
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale),
            (copyRect.AnchorMin, copyRect.AnchorMax, copyRect.Pivot, copyRect.AnchoredPosition, copyRect.SizeDelta, copyRect.LocalScale));
        var copyButton = Assert.IsType<RectTransform>(copy.Transform.Find("Button"));
        Assert.Equal(new Vector2(160, 30), copyButton.SizeDelta);
        Assert.Equal(1, copy.Transform.ChildCount);
    }
}

/// <summary>
/// Carries the field kinds whose copying is tested; a new kind of field needs its own assignment
/// and assertion in the first test.
/// </summary>
internal class Linker : Behaviour
{
    public GameObject? Target;
    public Linker? Peer;
    public GameObject? Outside;
    public List<GameObject> Many = [];
    public LinkRecord? Record;
    public LinkValue Value;

    [NonSerializedField]
    public int RunState;

    /// <summary>
    /// The attribute opts a private field into copying, the reverse of what the attribute on
    /// RunState does for a public one.
    /// </summary>
    [SerializeField]
    private int _count;

    public int Count => _count;

    public void SetCount(int count) => _count = count;
}

/// <summary>
/// A plain class that is neither a Behaviour nor a GameObject, so the copier duplicates it, list
/// included, instead of sharing the instance.
/// </summary>
internal class LinkRecord
{
    public GameObject? Target;
    public List<string> Names = [];
}

internal struct LinkValue
{
    public GameObject? Target;
    public float Weight;
}
