/*
 * Runs the inventory bar together with the inventory, the interaction manager and its drag proxy,
 * from adding an item to dropping it on a target. Adding an item to the inventory fills the next
 * free slot. Pressing a filled slot hides the bar and hands the item to the proxy, which follows
 * the pointer, and the release offers it to the targets beneath and brings the bar back. Tests
 * must let the slot finish scaling in through Carry when they depend on its final size, and
 * DragOutTo leaves the pointer pressed so that each test makes the release itself.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.UI;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Interactions;

/// <summary>
/// The inventory bar with three slots, the real interaction manager and its drag proxy: items shown and removed,
/// and items dragged out of the bar with the real pointer onto drop targets.
/// </summary>
public sealed class InventoryBarTests : IDisposable
{
    private readonly TestGame _game;

    /// <summary>
    /// Sets the canvas up by hand: first its initial state, then its callbacks, then its setup, and
    /// only afterwards announces the level with the drop targets. The callbacks must be in place
    /// before a test adds an item, or the bar would not hear of it. The pointer is parked away from
    /// slots and targets.
    /// </summary>
    public InventoryBarTests()
    {
        _game = new TestGame("BarGame", contentRoot: ServicesContent.Root);
        _game.BringUp();
        Bar.InitializeCanvas();
        Bar.RegisterCallbacks();
        Bar.SetupCanvas();
        LoadingManager.NotifyObjectLoaded(Find("Level"));
        _game.Host.PointerMove(new Vector2(640, 700));
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private ItemInventoryUICanvas Bar => Find("Bar").GetComponent<ItemInventoryUICanvas>()!;

    private static ItemsInventory Inventory => InventoryManager.ItemsInventory!;

    private static DragInteraction Proxy => InteractionManager.Instance!.DragProxy!;

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    /// <summary>
    /// Repeated loads of one name give the same object, which the Same checks on ItemData rely on.
    /// </summary>
    private ItemData Item(string name) => _game.Runtime.Content.Load<ItemData>("Data/Items/" + name)!;

    /// <summary>
    /// The index is a place in the row, not a fixed display: removing an item reorders the
    /// children, so the same index can then mean another slot.
    /// </summary>
    private ItemInventoryUIDisplay Slot(int index) => Bar.ItemsParents!.GetChild(index).GetComponent<ItemInventoryUIDisplay>()!;

    private Vector2 ScreenOf(string name) => _game.Runtime.LocateOnScreen(Find(name))!.Value;

    /// <summary>
    /// Takes the centre of the slot's rectangle, using the canvas coordinates directly as pointer
    /// coordinates.
    /// </summary>
    private Vector2 SlotOnScreen(int index)
    {
        var rect = ((RectTransform)Slot(index).Transform).WorldRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    private bool Shows(string visual) => Find(visual).GetComponent<VisualObject>()!.IsVisible;

    /// <summary>Carries the items and lets their slots finish scaling in.</summary>
    private void Carry(params string[] items)
    {
        foreach (var item in items)
        {
            Inventory.AddItem(Item(item));
        }
        // Long enough for the whole entrance: the picture is still at zero scale after 0.5 seconds
        // and at full scale after 1.3.
        _game.Host.RunSeconds(1.3);
    }

    /// <summary>Presses the slot, drags over to a screen point and holds there.</summary>
    private void DragOutTo(int slot, Vector2 to)
    {
        // The pointer rests on the slot for a frame before the press, so the slot is hovered
        // first. Two frames let the press be seen and the drag begin, and twenty more give the
        // proxy time to catch up with the pointer.
        _game.Host.PointerMove(SlotOnScreen(slot));
        _game.RunFrames(1);
        _game.Host.PointerPress(SlotOnScreen(slot));
        _game.RunFrames(2);
        _game.Host.PointerMove(to);
        _game.RunFrames(20);
    }

    [Fact]
    public void Added_items_fill_the_slots_in_order_and_scale_in_after_their_flight()
    {
        Inventory.AddItem(Item("Key"));
        Inventory.AddItem(Item("Rope"));

        // The slots take their items at once, with no frame run; only the pictures wait, at zero
        // scale, for the flight to end.
        Assert.Equal((Item("Key"), Item("Rope")), (Slot(0).ItemData, Slot(1).ItemData));
        Assert.True(Slot(0).IsVisible && Slot(1).IsVisible && !Slot(2).IsVisible);
        Assert.Equal(Vector3.Zero, Slot(0).ItemImage!.Transform.LocalScale);
        _game.Host.RunSeconds(0.5);
        Assert.Equal(Vector3.Zero, Slot(0).ItemImage!.Transform.LocalScale);
        _game.Host.RunSeconds(0.8);
        Assert.Equal(1f, Slot(0).ItemImage!.Transform.LocalScale.X, 2);
        // Its own bar picture, or the world picture when it has none.
        Assert.Equal("Art/Fixture/Night", Slot(0).ItemImage!.Sprite!.AssetPath);
        Assert.Equal("Art/Fixture/Square", Slot(1).ItemImage!.Sprite!.AssetPath);
    }

    [Fact]
    public void The_next_free_slot_is_found_in_the_world_through_the_real_camera_and_a_full_bar_answers_with_the_first()
    {
        var camera = Vesperin.Services.PlayerManager.RealCamera!;
        // Turns a slot's screen centre into world units by hand, for a camera centred on the
        // origin and a screen 1280 by 720. The orthographic size is half the visible height, so a
        // size of 5 would give 10 / 720, about 0.0139 units a pixel, and a point 100 pixels above
        // the centre would lie at about 1.39.
        Vector3 World(int index)
        {
            var screen = SlotOnScreen(index);
            float unitsPerPixel = 2f * camera.OrthographicSize / 720f;
            return new Vector3((screen.X - 640f) * unitsPerPixel, (screen.Y - 360f) * unitsPerPixel, 0f);
        }

        Carry("Key");
        var free = Bar.FreeSlotPos();
        // With one item carried, slot 0 is taken and slot 1 is the answer.
        Assert.Equal(World(1).X, free.X, 2);
        Assert.Equal(World(1).Y, free.Y, 2);

        Carry("Rope", "Lamp");
        Assert.Equal(World(0).Y, Bar.FreeSlotPos().Y, 2);
    }

    [Fact]
    public void An_item_beyond_the_last_slot_is_carried_but_not_shown()
    {
        // Four items for three slots: the inventory has no such limit, so the bar and the
        // inventory may hold different sets.
        Carry("Key", "Rope", "Lamp", "Coin");

        Assert.Contains(Item("Coin"), Inventory.Items);
        Assert.Equal([Item("Key"), Item("Rope"), Item("Lamp")], [Slot(0).ItemData, Slot(1).ItemData, Slot(2).ItemData]);
        Assert.Null(Bar.TryFindSlotWithItem(Item("Coin")));
    }

    [Fact]
    public void Removing_the_middle_item_closes_the_row_and_moves_the_freed_slot_to_the_end()
    {
        Carry("Key", "Rope", "Lamp");
        // Held before the removal, because Slot(1) means the next item's display afterwards.
        var middle = Slot(1);

        Inventory.RemoveItem(Item("Rope"));

        Assert.Equal((Item("Key"), Item("Lamp")), (Slot(0).ItemData, Slot(1).ItemData));
        Assert.Same(middle, Slot(2));
        Assert.False(middle.IsVisible);
        Assert.Null(middle.ItemData);
        // The freed display has moved among its siblings, and its position follows only once the
        // layout has run. Y grows upwards, so the later slot lies lower.
        _game.RunFrames(2);
        Assert.True(SlotOnScreen(1).Y > SlotOnScreen(2).Y);
    }

    [Fact]
    public void After_a_game_stop_every_slot_is_free_though_each_remembers_its_item()
    {
        Carry("Key", "Rope");

        // Initialising hides the slots but leaves their ItemData in place. A slot therefore counts
        // as free by its visibility, and a test for null ItemData would take these slots for full.
        Bar.InitializeCanvas();

        Assert.False(Slot(0).IsVisible || Slot(1).IsVisible);
        Assert.Same(Item("Key"), Slot(0).ItemData);
        Assert.Same(Slot(0), Bar.TryFindNextFreeSlot());
    }

    [Fact]
    public void Hovering_a_slot_nudges_it_and_leaving_puts_it_back()
    {
        Carry("Key");
        // Taken before the hover as the rest position; the nudge is 16 units to the left of it.
        float x = Slot(0).Transform.Position.X;

        _game.Host.PointerMove(SlotOnScreen(0));
        _game.RunFrames(1);
        Assert.Equal(x - 16f, Slot(0).Transform.Position.X, 2);

        _game.Host.PointerMove(new Vector2(640, 700));
        _game.RunFrames(1);
        Assert.Equal(x, Slot(0).Transform.Position.X, 2);
    }

    [Fact]
    public void Pressing_an_empty_slot_raises_nothing_and_starts_no_drag()
    {
        int pressed = 0;
        ItemInventoryUIDisplay.OnUIItemClicked += (_, _) => pressed++;

        // Nothing is carried in this test, so the pressed slot has no item to hand over.
        _game.Host.PointerPress(SlotOnScreen(1));
        _game.RunFrames(3);

        Assert.Equal(0, pressed);
        Assert.False(InteractionManager.Instance!.IsDragging);
        Assert.True(Bar.IsShown);
    }

    [Fact]
    public void Pressing_an_item_hides_the_bar_and_the_proxy_carries_it_under_the_pointer_at_its_scale()
    {
        Carry("Key");

        DragOutTo(0, ScreenOf("Door"));

        Assert.True(Bar.HiddenByDragInteraction);
        // The canvas also stops blocking raycasts, so a hidden bar cannot catch the pointer on its
        // way to a target.
        Assert.False(Bar.IsShown || Bar.MainCanvas!.BlocksRaycasts);
        Assert.False(Slot(0).IsVisible);
        Assert.True(Proxy.GameObject.ActiveSelf && Proxy.IsFollowing && Proxy.IsInventoryItem);
        Assert.Same(Item("Key"), Proxy.Data);
        // The scale comes from the item's own data; an item without one is carried at a scale of
        // one.
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), Proxy.Transform.LocalScale);
        Assert.Equal(-2f, Proxy.Transform.Position.X, 1);
        Assert.Equal(0f, Proxy.Transform.Position.Z);
        // The door is found although the proxy lies under the pointer, because the proxy is not on
        // the layer the ray looks at.
        Assert.Same(Find("Door").GetComponent<InteractionBase>(), InteractionManager.ActiveInteraction);
    }

    [Fact]
    public void The_proxy_starts_right_under_the_pointer()
    {
        Carry("Key");
        var pointer = SlotOnScreen(0);
        _game.Host.PointerMove(pointer);
        _game.RunFrames(1);
        _game.Host.PointerPress(pointer);
        // Just one frame after the press. The longer wait in DragOutTo would let the proxy catch
        // up and so hide a wrong starting point.
        _game.RunFrames(1);

        var camera = Vesperin.Services.PlayerManager.RealCamera!;
        var under = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        Assert.Equal(under.X, Proxy.Transform.Position.X, 1);
        Assert.Equal(under.Y, Proxy.Transform.Position.Y, 1);
    }

    [Fact]
    public void An_accepted_drop_happens_in_the_release_frame_the_bar_comes_back_and_the_item_vanishes_from_it()
    {
        Carry("Key", "Rope");
        DragOutTo(0, ScreenOf("Door"));
        var frames = new List<string>();
        // Notes the frame and the bar's state at the moment of removal, which shows that the bar
        // is already back when the item leaves it.
        ItemsInventory.OnItemRemoved += item => frames.Add($"removed in frame {_game.Frame}, bar shown {Bar.IsShown}");

        _game.Host.PointerRelease();
        _game.RunFrames(1);

        // The frame number matches only if the removal happened within the single frame run after
        // the release.
        Assert.Equal([$"removed in frame {_game.Frame}, bar shown True"], frames);
        Assert.Equal([Item("Rope")], Inventory.Items);
        Assert.True(Bar.IsShown && Bar.MainCanvas!.BlocksRaycasts);
        Assert.False(Bar.HiddenByDragInteraction);
        // Removing the first item closes the row, so the rope moves up from the second slot.
        Assert.Same(Item("Rope"), Slot(0).ItemData);
        Assert.False(Slot(2).IsVisible);
        Assert.False(Proxy.GameObject.ActiveSelf);
        Assert.True(Shows("Open"));
    }

    [Fact]
    public void A_refused_item_goes_back_to_its_slot_and_its_own_feedback_shows_for_its_time()
    {
        Carry("Rope");
        DragOutTo(0, ScreenOf("Door"));

        _game.Host.PointerRelease();
        _game.RunFrames(1);

        Assert.Equal([Item("Rope")], Inventory.Items);
        Assert.True(Slot(0).IsVisible);
        Assert.Same(Item("Rope"), Slot(0).ItemData);
        // The door answers a refused rope with the feedback meant for that item, in place of its
        // general one.
        Assert.True(Shows("RopeNo"));
        Assert.False(Shows("No"));
        _game.Host.RunSeconds(1.1);
        Assert.False(Shows("RopeNo"));
    }

    [Fact]
    public void Released_over_empty_scene_nothing_receives_the_item_and_it_scales_back_into_its_slot()
    {
        Carry("Key");
        DragOutTo(0, new Vector2(400, 650));

        _game.Host.PointerRelease();
        _game.RunFrames(1);

        Assert.False(Proxy.GameObject.ActiveSelf);
        Assert.Equal([Item("Key")], Inventory.Items);
        Assert.True(Slot(0).IsVisible);
        // A returned item enters like a new one: its slot is visible at once, but the picture
        // starts again from zero scale.
        Assert.Equal(Vector3.Zero, Slot(0).ItemImage!.Transform.LocalScale);
        Assert.False(Shows("Open"));
        _game.Host.RunSeconds(1.3);
        Assert.Equal(1f, Slot(0).ItemImage!.Transform.LocalScale.X, 2);
        Assert.Equal(1f, Bar.MainCanvas!.Alpha);
    }

    [Fact]
    public void Targets_stacked_under_the_release_each_receive_it_nearest_first_down_to_the_first_blocking_one()
    {
        Carry("Lamp");
        DragOutTo(0, ScreenOf("Net"));

        _game.Host.PointerRelease();
        _game.RunFrames(1);

        // The drop goes down the stack and each target reached receives it. The floor is the first
        // that blocks, so it still gets the item and the cellar below does not.
        Assert.True(Shows("NetCaught"));
        Assert.True(Shows("FloorCaught"));
        Assert.False(Shows("CellarCaught"));
    }

    [Fact]
    public void An_item_without_a_scale_is_dragged_at_its_natural_size()
    {
        Carry("Rope");

        DragOutTo(0, ScreenOf("Door"));

        Assert.Equal(Vector3.One, Proxy.Transform.LocalScale);
    }
}
