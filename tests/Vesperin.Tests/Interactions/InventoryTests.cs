/*
 * Checks the rules of the carried-items list and the timed course of a pick-up that feeds it. A
 * click on a pick-up adds its item at once, then animates the object away, and finally deactivates
 * it and switches the objects it reveals and hides. The inventory is reached through a static
 * property and announces changes through static events, which the tests use to see order and
 * count. Each test boots its own game and moves time forward by hand, so the waits are game time.
 */
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Interactions;

/// <summary>The items inventory of the real inventory manager, and pick-ups that fill it.</summary>
public sealed class InventoryTests : IDisposable
{
    private readonly TestGame _game;

    public InventoryTests()
    {
        _game = InteractionScene.Boot("PickupGame");
    }

    public void Dispose() => _game.Dispose();

    private static ItemsInventory Inventory => InventoryManager.ItemsInventory!;

    private ItemData Item(string name) => _game.Runtime.Content.Load<ItemData>("Data/Items/" + name)!;

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    private PickupItemInteraction Pickup(string name) => Find(name).GetComponent<PickupItemInteraction>()!;

    /// <summary>
    /// Both events come before the list changes. The first add is heard with 0 carried, the second
    /// with 1, and the removal with 2, so a listener that needs the new contents cannot read them
    /// from Items.
    /// </summary>
    [Fact]
    public void Adding_tells_listeners_before_the_item_is_carried_and_removing_while_it_still_is()
    {
        var heard = new List<string>();
        ItemsInventory.OnItemAdded += item => heard.Add($"added {item.Name}, carried {Inventory.Items.Count}");
        ItemsInventory.OnItemRemoved += item => heard.Add($"removed {item.Name}, carried {Inventory.Items.Count}");

        Inventory.AddItem(Item("Key"));
        Inventory.AddItem(Item("Rope"));
        Inventory.RemoveItem(Item("Key"));

        Assert.Equal(["added Key, carried 0", "added Rope, carried 1", "removed Key, carried 2"], heard);
        Assert.Equal([Item("Rope")], Inventory.Items);
        Assert.True(Inventory.DoesContainItem(Item("Rope")));
        Assert.False(Inventory.DoesContainItem(Item("Key")));
    }

    [Fact]
    public void A_second_add_an_absent_removal_and_no_item_at_all_change_nothing_and_raise_nothing()
    {
        // Added before the handlers are attached, so only the calls that should do nothing are
        // counted.
        Inventory.AddItem(Item("Key"));
        int events = 0;
        ItemsInventory.OnItemAdded += _ => events++;
        ItemsInventory.OnItemRemoved += _ => events++;

        Inventory.AddItem(Item("Key"));
        Inventory.RemoveItem(Item("Rope"));
        Inventory.AddItem(null);
        Inventory.RemoveItem(null);

        Assert.Equal(0, events);
        Assert.Equal([Item("Key")], Inventory.Items);
    }

    [Fact]
    public void A_game_stop_drops_every_carried_item()
    {
        Inventory.AddItem(Item("Key"));
        Inventory.AddItem(Item("Rope"));

        GameManager.Instance!.Call_StopGame();

        Assert.Empty(Inventory.Items);
        // An item dropped by the stop can be carried again; it no longer counts as a duplicate.
        Inventory.AddItem(Item("Key"));
        Assert.Equal([Item("Key")], Inventory.Items);
    }

    [Fact]
    public void A_pick_up_carries_the_item_at_once_then_reveals_and_goes_after_six_tenths_of_a_second()
    {
        var key = Pickup("Key");
        int global = 0;
        InteractionBase.OnInteractGlobal += () => global++;

        // The checks straight after this run without a frame in between, so the item, the event
        // and the sound all belong to the click itself.
        key.Click();

        Assert.Equal([Item("Key")], Inventory.Items);
        Assert.True(key.IsRevealing);
        Assert.Equal(1, global);
        Assert.True(_game.Runtime.Audio.IsPlaying("Click"));
        Assert.False(Find("Key").GetComponent<Animator>()!.Enabled);
        _game.Host.RunSeconds(0.3);
        Assert.True(Find("Key").Transform.LocalScale.X > 0.5f);
        Assert.False(Find("Revealed").ActiveSelf);

        // Together with the 0.3 seconds before, this makes 0.65, just past the 0.6 at which the
        // object goes.
        _game.Host.RunSeconds(0.35);

        Assert.False(Find("Key").ActiveSelf);
        Assert.False(key.IsRevealing);
        Assert.True(Find("Revealed").GetComponent<VisualObject>()!.IsVisible);
        Assert.False(Find("Covered").GetComponent<VisualObject>()!.IsVisible);
        // The empty entry of the show list is reported, and the hide list still ran.
        Assert.True(_game.Runtime.LogBook.Contains("Null Elements Found In Objects To Show", LogLevel.Error));
    }

    [Fact]
    public void A_pick_up_punches_the_object_then_shrinks_it_away_from_four_tenths_of_a_second_on()
    {
        var key = Find("Key").Transform;

        Pickup("Key").Click();
        float largest = 0f;
        for (int frame = 0; frame < 18; frame++)
        {
            _game.RunFrames(1);
            // Keeping the largest scale over the frames catches the peak of the punch without
            // knowing the frame it falls on.
            largest = MathF.Max(largest, key.LocalScale.X);
        }
        Assert.InRange(largest, 1.02f, 1.11f);
        _game.Host.RunSeconds(0.1);
        // Between punch and shrink the object is back near its own size, here to one decimal
        // place.
        Assert.Equal(1f, key.LocalScale.X, 1);
        _game.Host.RunSeconds(0.3);

        Assert.True(key.LocalScale.X < 0.8f);
    }

    [Fact]
    public void Picking_up_an_item_already_carried_adds_nothing_but_still_plays_out()
    {
        // With the item already carried, the click raises no added event, yet the object must
        // still go and reveal what it covers.
        Inventory.AddItem(Item("Key"));
        int added = 0;
        ItemsInventory.OnItemAdded += _ => added++;

        Pickup("Key").Click();
        _game.Host.RunSeconds(0.7);

        Assert.Equal(0, added);
        Assert.False(Find("Key").ActiveSelf);
        Assert.True(Find("Revealed").ActiveSelf);
    }

    [Fact]
    public void Deactivating_a_pick_up_midway_still_reveals()
    {
        Pickup("Key").Click();
        _game.Host.RunSeconds(0.2);

        // Comes at 0.2 seconds, before the reveal is due. Deactivating finishes it at once, with
        // no frame run, so the covered objects cannot be left hidden.
        Find("Key").SetActive(false);

        Assert.False(Pickup("Key").IsRevealing);
        Assert.True(Find("Revealed").ActiveSelf);
        Assert.False(Find("Covered").GetComponent<VisualObject>()!.IsVisible);
    }

    [Theory]
    [InlineData("Unarmed")]
    [InlineData("Empty")]
    public void A_pick_up_switched_off_or_without_an_item_ignores_taps(string name)
    {
        Pickup(name).Click();
        // Longer than a full pick-up takes, so a late start or finish would show too.
        _game.Host.RunSeconds(0.7);

        Assert.True(Find(name).ActiveSelf);
        Assert.Empty(Inventory.Items);
    }

    [Fact]
    public void A_reset_brings_a_picked_up_object_back_but_not_its_scale()
    {
        var start = Find("Key").Transform.Position;
        Pickup("Key").Click();
        _game.Host.RunSeconds(1.5);

        Pickup("Key").Reset_Interaction();

        Assert.True(Find("Key").ActiveSelf);
        Assert.Equal(start, Find("Key").Transform.Position);
        // The scale left by the shrinking stays, so code that resets a pick-up cannot count on its
        // size being restored.
        Assert.NotEqual(Vector3.One, Find("Key").Transform.LocalScale);
    }
}
