/*
 * Checks component lookup on an object, down its children, up its parents and across scenes, and
 * lookup of objects by path. Most tests share the tree from BuildTree, where the tags A1 to A4
 * follow depth-first order and A2 sits on an inactive object. Results are compared by tag or by
 * instance, so both the choice and the order of matches count. MarkedA and MarkedB share an
 * interface so that searches by interface can be compared with searches by class.
 */
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Core;

public class QueryTests
{
    /// <summary>Root(A1, B) / [Hidden(A2, inactive), Shown(A3) / [Leaf(A4, B)]]</summary>
    private static (GameObject Root, GameObject Hidden, GameObject Shown, GameObject Leaf) BuildTree()
    {
        // Creation order is part of the fixture: MarkedA before MarkedB fixes the component order,
        // and Hidden before Shown places A2 between A1 and A3.
        var root = new GameObject("Root");
        root.AddComponent<MarkedA>().Tag = "A1";
        root.AddComponent<MarkedB>();
        var hidden = Make.Inactive("Hidden", root.Transform);
        hidden.AddComponent<MarkedA>().Tag = "A2";
        var shown = Make.Child("Shown", root);
        shown.AddComponent<MarkedA>().Tag = "A3";
        var leaf = Make.Child("Leaf", shown);
        leaf.AddComponent<MarkedA>().Tag = "A4";
        leaf.AddComponent<MarkedB>();
        return (root, hidden, shown, leaf);
    }

    public static TheoryData<bool, string[]> InChildrenCases => new()
    {
        { false, ["A1", "A3", "A4"] },
        { true, ["A1", "A2", "A3", "A4"] },
    };

    [Theory]
    [MemberData(nameof(InChildrenCases))]
    public void Components_in_children_come_parent_first_then_children_in_order(bool includeInactive, string[] expected)
    {
        using var session = new TestSession();
        var (root, _, _, _) = BuildTree();

        Assert.Equal(expected, root.GetComponentsInChildren<MarkedA>(includeInactive).Select(a => a.Tag));
        // The interface search also returns the MarkedB components, which have no tag, so they are
        // filtered out before comparing.
        Assert.Equal(expected, root.GetComponentsInChildren<IMarked>(includeInactive).OfType<MarkedA>().Select(a => a.Tag));
    }

    [Fact]
    public void Interfaces_find_every_implementing_component_in_order()
    {
        using var session = new TestSession();
        var (root, _, _, leaf) = BuildTree();

        Assert.Equal([typeof(MarkedA), typeof(MarkedB)], root.GetComponents<IMarked>().Select(c => c.GetType()));
        // Both of the leaf's components implement the interface; the one added first is returned.
        Assert.IsType<MarkedA>(leaf.GetComponent<IMarked>());
        Assert.True(leaf.TryGetComponent<MarkedB>(out _));
        Assert.False(leaf.TryGetComponent<RoutineHost>(out _));
    }

    [Fact]
    public void An_inactive_object_is_searched_only_on_request()
    {
        using var session = new TestSession();
        var (_, hidden, _, _) = BuildTree();

        // The inactive object is the start of the search here, and even its own component is
        // passed over. GetComponent, checked last, ignores the active state.
        Assert.Null(hidden.GetComponentInChildren<MarkedA>());
        Assert.Empty(hidden.GetComponentsInChildren<MarkedA>());
        Assert.Equal("A2", hidden.GetComponentInChildren<MarkedA>(includeInactive: true)!.Tag);
        Assert.Equal("A2", hidden.GetComponent<MarkedA>()!.Tag);
    }

    [Fact]
    public void Parents_are_searched_nearest_first()
    {
        using var session = new TestSession();
        var (root, hidden, shown, leaf) = BuildTree();

        Assert.Equal("A4", leaf.GetComponentInParent<MarkedA>()!.Tag);
        Assert.Same(root.GetComponent<MarkedB>(), shown.GetComponentInParent<MarkedB>());
        Assert.Same(root.GetComponent<MarkedB>(), hidden.GetComponentInParent<MarkedB>());
        // Hidden has its own A2, but since it's inactive the search moves on to the root's A1;
        // with includeInactive it stops at A2.
        Assert.Equal("A1", hidden.GetComponentInParent<MarkedA>()!.Tag);
        Assert.Equal("A2", hidden.GetComponentInParent<MarkedA>(includeInactive: true)!.Tag);
        Assert.Null(root.GetComponentInParent<RoutineHost>());
    }

    [Fact]
    public void Scene_wide_searches_cover_every_scene_and_skip_destroyed_components()
    {
        using var session = new TestSession();
        var (root, _, _, leaf) = BuildTree();
        Stagehand.Core.Object.DontDestroyOnLoad(new GameObject("Kept").AddComponent<MarkedA>());
        Stagehand.Core.Object.Destroy(leaf.GetComponent<MarkedA>());
        // Destroy is deferred, so a frame has to end before A4 drops out of the search.
        session.Host.RunFrame();

        var found = new List<MarkedA>();
        session.Runtime.Scenes.FindObjectsOfType(found);
        // A2 is missing because its object is inactive, A4 because it was destroyed. The empty tag
        // belongs to the component on "Kept", which lives in the keep-alive scene and never had
        // its Tag set.
        Assert.Equal(["A1", "A3", ""], found.Select(a => a.Tag));
        Assert.Same(root, session.Runtime.Scenes.Find("Root"));
        // A path may start below the root. Each segment must still match a whole name, so
        // "hown/Leaf" finds nothing although it's a textual suffix of the real path.
        Assert.Same(leaf, session.Runtime.Scenes.Find("Shown/Leaf"));
        Assert.Same(leaf, session.Runtime.Scenes.Find("Root/Shown/Leaf"));
        Assert.Null(session.Runtime.Scenes.Find("hown/Leaf"));
    }
}

internal interface IMarked
{
}

internal class MarkedA : Behaviour, IMarked
{
    public string Tag = string.Empty;
}

internal class MarkedB : Behaviour, IMarked
{
}
