/*
 * Drives the real interaction manager with a simulated pointer over a scene of probes, then checks
 * which probes were called and what the manager holds as active, previous and selected. The
 * constructor boots the game, announces the level so its interactions register, and empties the
 * call list, so a test starts from silence. The helpers move, press or release the pointer and
 * then run frames, because the manager reacts only in its updates. Probes write "Name.Operation"
 * strings to one static list, ProbeInteraction.Calls, and the tests read it whole or filtered by
 * operation through Of.
 */
using System.Numerics;
using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Interactions;

/// <summary>
/// The real interaction manager, brought up with the input and player managers, resolving the pointer over a level
/// of probes: stacks of pass-through and blocking objects, twins on one object, a proxy, a drag.
/// </summary>
public sealed class InteractionManagerTests : IDisposable
{
    private readonly TestGame _game;

    /// <summary>
    /// The order matters: the managers must be up before the level is announced, or nothing would
    /// be there to register its interactions. Parking the pointer over nothing and running a frame
    /// settles the hover state, and the list is cleared last because loading has already recorded
    /// calls such as Register and Init.
    /// </summary>
    public InteractionManagerTests()
    {
        _game = new TestGame("InteractionPlay", contentRoot: ServicesContent.Root);
        _game.BringUp();
        LoadingManager.NotifyObjectLoaded(Find("Level"));
        _game.Host.PointerMove(Empty);
        _game.RunFrames(1);
        ProbeInteraction.Calls.Clear();
    }

    /// <summary>A point over nothing at all.</summary>
    private static readonly Vector2 Empty = new(640, 680);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Usable only after BringUp, since the instance is taken as present without a check.
    /// </summary>
    private static InteractionManager Manager => InteractionManager.Instance!;

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    /// <summary>
    /// The position is worked out at each call, so an object that has moved is found where it is
    /// now. One that cannot be located makes Value throw and fails the test at once.
    /// </summary>
    private Vector2 At(string name) => _game.Runtime.LocateOnScreen(Find(name))!.Value;

    /// <summary>Presses on the object and holds for the two updates the manager needs to see the press.</summary>
    private void Press(string name)
    {
        _game.Host.PointerPress(At(name));
        _game.RunFrames(2);
    }

    private void HoverOver(string name)
    {
        _game.Host.PointerMove(At(name));
        _game.RunFrames(1);
    }

    /// <summary>
    /// Lets go wherever the pointer last was, then runs two frames, since the first update after a
    /// release does not yet deselect.
    /// </summary>
    private void Release()
    {
        _game.Host.PointerRelease();
        _game.RunFrames(2);
    }

    /// <summary>
    /// Yields a single component even where an object carries two, so the twins are compared
    /// through GetComponents instead.
    /// </summary>
    private InteractionBase Probe(string name) => Find(name).GetComponent<InteractionBase>()!;

    [Fact]
    public void A_press_on_a_pass_through_object_clicks_it_and_the_blocking_one_beneath_but_nothing_below_that()
    {
        Press("PassTop");

        // Of returns the names in call order, so this checks the sequence from top to bottom as
        // well as the set.
        Assert.Equal(["PassTop", "BlockMid"], ProbeInteraction.Of("Click"));
        Assert.Same(Probe("BlockMid"), InteractionManager.ActiveInteraction);
        Assert.Same(Probe("BlockMid"), Manager.SelectedInteraction);
    }

    [Fact]
    public void A_blocking_object_on_top_hides_the_pass_through_one_beneath()
    {
        Press("BlockTop");
        Release();
        HoverOver("BlockTop");

        Assert.Equal(["BlockTop"], ProbeInteraction.Of("Click"));
        // Cuts each entry at its dot, for example "BlockTop.Click" to "BlockTop", so the check
        // covers hover, unhover and other recorded calls, not just clicks.
        Assert.DoesNotContain("PassBelow", ProbeInteraction.Calls.Select(c => c[..c.IndexOf('.')]));
    }

    [Fact]
    public void Two_interactions_on_one_object_are_both_clicked_in_order_and_the_second_ends_active_and_selected()
    {
        Press("Twin");

        Assert.Equal(["TwinA", "TwinB"], ProbeInteraction.Of("Click"));
        var twins = Find("Twin").GetComponents<InteractionBase>();
        Assert.Same(twins[1], InteractionManager.ActiveInteraction);
        Assert.Same(twins[1], Manager.SelectedInteraction);
    }

    [Fact]
    public void Hovering_a_proxy_makes_its_linked_interaction_the_active_one_while_a_press_clicks_the_proxy()
    {
        // The hover goes straight through to the linked interaction, but the press selects the
        // proxy. The proxy then raises its own event and passes the click on, which is why one
        // press gives one proxy use and one "Linked" click.
        var proxy = Find("Proxy").GetComponent<InteractionProxy>()!;
        int proxyUses = 0;
        proxy.OnInteraction += () => proxyUses++;

        HoverOver("Proxy");
        Assert.Same(Probe("Linked"), InteractionManager.ActiveInteraction);
        // The hovered interaction is kept as the previous one too, so that a later move can
        // unhover it.
        Assert.Same(Probe("Linked"), Manager.PreviousInteraction);
        Assert.Contains("Linked.Hover", ProbeInteraction.Calls);

        _game.Host.PointerPress(At("Proxy"));
        _game.RunFrames(2);
        Assert.Equal(1, proxyUses);
        Assert.Same(proxy, Manager.SelectedInteraction);
        Assert.Equal(["Linked"], ProbeInteraction.Of("Click"));
    }

    [Fact]
    public void Moving_off_onto_empty_scene_unhovers_and_clears_and_onto_another_object_unhovers_the_last()
    {
        HoverOver("Elsewhere");
        Assert.Same(Probe("Elsewhere"), InteractionManager.ActiveInteraction);

        HoverOver("BlockTop");
        Assert.Equal(["Elsewhere"], ProbeInteraction.Of("UnHover"));
        Assert.Same(Probe("BlockTop"), InteractionManager.ActiveInteraction);

        _game.Host.PointerMove(Empty);
        _game.RunFrames(1);
        // The list is cumulative: "Elsewhere" is still there from the earlier move, and only
        // "BlockTop" is new.
        Assert.Equal(["Elsewhere", "BlockTop"], ProbeInteraction.Of("UnHover"));
        Assert.Null(InteractionManager.ActiveInteraction);
        Assert.Null(Manager.PreviousInteraction);
    }

    [Fact]
    public void A_first_hit_that_is_no_interaction_leaves_everything_as_it_was()
    {
        HoverOver("Elsewhere");
        // Drops the hover call just made on "Elsewhere", so the empty list below speaks for the
        // press alone.
        ProbeInteraction.Calls.Clear();

        Press("Plain");

        Assert.Empty(ProbeInteraction.Calls);
        // Differs from empty scene: a hit on something that is no interaction ends the update
        // early, so the last active interaction stays instead of being cleared.
        Assert.Same(Probe("Elsewhere"), InteractionManager.ActiveInteraction);
    }

    [Fact]
    public void Colliders_off_the_interaction_layer_are_not_seen()
    {
        Press("OffLayer");

        Assert.Empty(ProbeInteraction.Calls);
        Assert.Null(InteractionManager.ActiveInteraction);
    }

    [Fact]
    public void A_pressed_drag_leaves_the_interaction_layer_until_it_is_deselected()
    {
        var draggable = Find("Draggable");

        Press("Draggable");
        // The press moves the object to the selection layer, which the pointer's ray does not look
        // at. That is what lets a drop target under the dragged object be found.
        Assert.Equal(InteractionManager.Selection_Layer, draggable.Layer);
        Assert.True(draggable.GetComponent<DragInteraction>()!.IsFollowing);

        // Dragged over another object: the ray passes through the drag to it.
        _game.Host.PointerMove(At("Elsewhere"));
        _game.RunFrames(1);
        Assert.Same(Probe("Elsewhere"), InteractionManager.ActiveInteraction);
        // Something handled without a click deselects.
        Assert.Null(Manager.SelectedInteraction);
        // Deselecting restores the layer. Without that the object could not be hit by the pointer
        // again.
        Assert.Equal(InteractionManager.Interaction_Layer, draggable.Layer);
    }

    [Fact]
    public void A_release_seen_over_empty_scene_deselects()
    {
        Press("BlockTop");
        Assert.NotNull(Manager.SelectedInteraction);

        _game.Host.PointerRelease(Empty);
        _game.RunFrames(1);
        // One frame after the release the selection still stands; the second update clears it. A
        // test that ran only one frame would see the old state.
        Assert.NotNull(Manager.SelectedInteraction);
        _game.RunFrames(1);
        Assert.Null(Manager.SelectedInteraction);
    }

    [Fact]
    public void A_scene_object_announced_twice_is_registered_once_and_once_more_after_it_left()
    {
        // Read from the manager and not written as a number, because the list also holds the
        // manager's own drag proxy besides the level's interactions.
        int count = Manager.Interactions.Count;

        LoadingManager.NotifyObjectLoaded(Find("Level"));
        Assert.Equal(count, Manager.Interactions.Count);
        // The second announcement neither registers nor initialises a probe again.
        Assert.Empty(ProbeInteraction.Calls);

        LoadingManager.NotifyObjectUnloaded(Find("Level"));
        // Eleven probes in the level record their unregistering. The same eleven must be
        // initialised once more when the level is announced again, so a probe added to the scene
        // changes both numbers.
        Assert.Equal(11, ProbeInteraction.Of("Unregister").Count);
        LoadingManager.NotifyObjectLoaded(Find("Level"));

        Assert.Equal(count, Manager.Interactions.Count);
        Assert.Equal(11, ProbeInteraction.Of("Init").Count);
        // Registered before initialised.
        Assert.True(ProbeInteraction.Calls.IndexOf("PassTop.Register") < ProbeInteraction.Calls.IndexOf("PassTop.Init"));
    }

    [Fact]
    public void Resetting_every_interaction_puts_each_back_where_it_was_registered()
    {
        var elsewhere = Find("Elsewhere").Transform;
        // The constructor has already registered the object here, so this is the position the
        // reset must return to.
        var start = elsewhere.Position;
        elsewhere.Position += new Vector3(2, 2, 0);

        InteractionManager.DEBUG_RESET_INTERACTIONS();

        Assert.Equal(start, elsewhere.Position);
    }

    [Fact]
    public void The_drag_proxy_is_the_managers_own_inactive_instance_and_registered_like_scene_content()
    {
        var proxy = Manager.DragProxy!;

        // The proxy must be a live copy under the manager, not the template it was made from, and
        // it stays inactive until an item is dragged out of the inventory.
        Assert.False(proxy.GameObject.IsTemplate);
        Assert.False(proxy.GameObject.ActiveSelf);
        Assert.Same(Manager.Transform, proxy.Transform.Parent);
        Assert.Contains(proxy, Manager.Interactions);
        Assert.Equal(InteractionManager.Selection_Layer, proxy.GameObject.Layer);
    }
}
