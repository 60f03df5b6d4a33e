/*
 * Drops items on targets by calling their drop method directly, without pointer input, and reads
 * the outcome from the inventory, the visuals, the sounds and the log. The Drop helper puts the
 * item in the inventory and loads it onto the one shared carrier, then hands that carrier to the
 * target. An accepted item is taken out of the inventory, while a refused one stays, so items pile
 * up over a test's refused drops. Timed feedback and activation clips only advance when the host
 * is run.
 */
using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Interactions;

/// <summary>Drop targets receiving a drag that carries an item, and tapped without one.</summary>
public sealed class DropTargetTests : IDisposable
{
    private readonly TestGame _game = InteractionScene.Boot("DropGame");

    public void Dispose() => _game.Dispose();

    private static ItemsInventory Inventory => InventoryManager.ItemsInventory!;

    private ItemData Item(string name) => _game.Runtime.Content.Load<ItemData>("Data/Items/" + name)!;

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    private T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    private bool Shows(string visual) => Get<VisualObject>(visual).IsVisible;

    /// <summary>Drops the named item, carried, on the target.</summary>
    private void Drop(string item, string target)
    {
        // Added before the drop, so that a test can tell an accepted item, which is gone
        // afterwards, from a refused one, which remains.
        Inventory.AddItem(Item(item));
        var carrier = Get<DragInteraction>("Carrier");
        carrier.SetupWithItemData(Item(item));
        Find(target).GetComponent<IDrop>()!.ReceiveDropAction(carrier);
    }

    [Fact]
    public void An_accepted_item_leaves_the_inventory_with_its_sound_and_the_reveal_follows_the_activation_end()
    {
        var door = Get<DropItemInteraction>("Door");
        var heard = new List<string>();
        door.OnInteraction += () => heard.Add("used");
        // Records the inventory count at the moment of the event: "carried 0" proves the item was
        // removed before listeners were told.
        door.OnValidateDrop += item => heard.Add("validated " + item.Name + ", carried " + Inventory.Items.Count);
        InteractionBase.OnInteractGlobal += () => heard.Add("global");

        Drop("Key", "Door");

        Assert.Empty(Inventory.Items);
        Assert.True(_game.Runtime.Audio.IsPlaying("Whoosh"));
        // "global" is still absent, because it is announced only when the activation ends.
        Assert.Equal(["used", "validated Key, carried 0"], heard);
        Assert.True(Find("DoorAnim").ActiveSelf);
        Assert.False(Shows("OpenDoor"));

        // The clip hides the target's visual at 0.1 s, shows it at 0.3 s and ends at 0.5 s.
        _game.Host.RunSeconds(0.2);
        Assert.False(Shows("DoorLook"));
        _game.Host.RunSeconds(0.2);
        Assert.True(Shows("DoorLook"));
        // Brings the total to 0.6 s, past the clip's end at 0.5 s, which triggers both the reveal
        // and the global announcement.
        _game.Host.RunSeconds(0.2);

        Assert.True(Shows("OpenDoor"));
        Assert.False(Shows("ClosedDoor"));
        Assert.Equal(["used", "validated Key, carried 0", "global"], heard);
        // The activation object stays as the clip left it.
        Assert.True(Find("DoorAnim").ActiveSelf);
    }

    [Fact]
    public void Without_an_activation_animation_the_reveal_comes_at_once_and_an_empty_entry_is_reported()
    {
        Drop("Key", "Gate");

        // Checked with no time run, since there is no clip to wait for.
        Assert.True(Shows("GateOpen"));
        // The empty entry is logged as an error, yet the reveal above still took place.
        Assert.True(_game.Runtime.LogBook.Contains("Null Elements Found In Objects To Hide", Stagehand.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_refused_item_stays_carried_and_the_generic_feedback_shows_for_its_time_without_a_sound()
    {
        Drop("Rope", "Gate");
        Assert.Equal([Item("Rope")], Inventory.Items);
        Assert.False(Shows("GateOpen"));

        // Rope is still carried from the refusal above, so a second refusal must leave both items,
        // in the order they were added.
        Drop("Key", "Button");

        Assert.Equal([Item("Rope"), Item("Key")], Inventory.Items);
        Assert.True(Shows("ButtonNo"));
        Assert.False(Shows("Pressed"));
        Assert.False(_game.Runtime.Audio.IsPlaying("Whoosh"));
        // Still shown at 0.9 s and gone at 1.1 s, which puts the end of the feedback between the
        // two.
        _game.Host.RunSeconds(0.9);
        Assert.True(Shows("ButtonNo"));
        _game.Host.RunSeconds(0.2);
        Assert.False(Shows("ButtonNo"));
    }

    [Fact]
    public void A_specific_feedback_replaces_the_generic_one_and_a_second_specific_item_hides_the_first_visual()
    {
        var door = Get<DropItemInteraction>("Door");
        // Puts the generic visual up first, so that the rope's own feedback has something to
        // replace.
        door.Click();
        Assert.True(Shows("No"));

        Drop("Rope", "Door");
        Assert.False(Shows("No"));
        Assert.True(Shows("RopeNo"));
        Assert.Same(Get<VisualObject>("RopeNo"), door.CachedSpecificVO);

        // The lamp arrives while the rope's feedback is still running, so the first visual must go
        // because of the new item and not because its time ran out.
        _game.Host.RunSeconds(0.5);
        Drop("Lamp", "Door");
        Assert.False(Shows("RopeNo"));
        Assert.True(Shows("LampNo"));

        _game.Host.RunSeconds(1.1);
        Assert.False(Shows("LampNo"));
        // The cached visual is released when its time is over, not just hidden.
        Assert.Null(door.CachedSpecificVO);
        Assert.Equal(2, Inventory.Items.Count);
    }

    [Fact]
    public void A_tap_shows_the_generic_feedback_and_hides_a_specific_one()
    {
        Drop("Rope", "Door");

        Get<DropItemInteraction>("Door").Click();

        Assert.False(Shows("RopeNo"));
        Assert.True(Shows("No"));
        // This door needs an item, so a tap gives feedback but must not start the activation.
        Assert.False(Find("DoorAnim").ActiveSelf);
    }

    [Fact]
    public void A_target_that_needs_no_item_is_used_by_a_tap_and_also_shows_its_feedback()
    {
        int used = 0;
        Get<DropItemInteraction>("Button").OnInteraction += () => used++;

        // The same target refuses a dropped key and then shows only ButtonNo. A tap shows the
        // feedback as well, but also counts as one use.
        Get<DropItemInteraction>("Button").Click();

        Assert.True(Shows("Pressed"));
        Assert.True(Shows("ButtonNo"));
        Assert.Equal(1, used);
    }

    [Fact]
    public void The_hat_in_the_ice_does_not_count_a_tap_as_a_use()
    {
        int used = 0;
        Get<DropItemInteraction>("HatInIce_Interaction").OnInteraction += () => used++;

        // On Button a tap raises this event once; here the count must stay at 0.
        Get<DropItemInteraction>("HatInIce_Interaction").Click();

        Assert.Equal(0, used);
    }

    [Fact]
    public void A_drop_without_a_drag_is_reported_and_ignored()
    {
        Get<DropItemInteraction>("Door").ReceiveDropAction(null);

        Assert.True(_game.Runtime.LogBook.Contains("Drop Received Null Drag Interaction"));
        Assert.False(Find("DoorAnim").ActiveSelf);
        // A null drag is not treated as a refused item, so no feedback appears.
        Assert.False(Shows("No"));
    }

    [Fact]
    public void Disabling_a_target_hides_its_running_feedback()
    {
        Get<DropItemInteraction>("Door").Click();
        Drop("Rope", "Door");
        Get<DropItemInteraction>("Button").Click();

        // Two ways of disabling are covered: the door's whole object is deactivated, while Button
        // only has its component disabled.
        Find("Door").SetActive(false);
        Get<DropItemInteraction>("Button").Enabled = false;

        Assert.False(Shows("RopeNo"));
        Assert.False(Shows("ButtonNo"));
        // Runs past the feedback's normal time, to show that nothing still pending brings the
        // visual back.
        _game.Host.RunSeconds(1.2);
        Assert.False(Shows("ButtonNo"));
    }

    [Fact]
    public void A_multi_item_entry_whose_context_is_inactive_refuses_silently_even_if_a_later_entry_matches()
    {
        // The first entry that takes the key depends on Candle, which is inactive. The search
        // stops there, so neither the later entry nor the refusal feedback shows.
        Drop("Key", "Altar");

        Assert.Equal([Item("Key")], Inventory.Items);
        Assert.False(Shows("AltarA"));
        Assert.False(Shows("AltarB"));
        Assert.False(Shows("AltarNo"));

        // With the context active, the same key is accepted by the entry that refused it before.
        Find("Candle").SetActive(true);
        Drop("Key", "Altar");
        Assert.True(Shows("AltarA"));
    }

    [Fact]
    public void One_item_of_a_multi_item_entry_consumes_the_entrys_other_carried_items()
    {
        Inventory.AddItem(Item("Rope"));
        Inventory.AddItem(Item("Key"));

        Drop("Lamp", "Altar");

        // Rope, Key and Lamp were carried. The entry holds Lamp and Rope, so dropping the lamp
        // uses up both and only the key is left.
        Assert.Equal([Item("Key")], Inventory.Items);
        Assert.True(Shows("AltarC"));
        Assert.False(Shows("AltarCovered"));
    }

    [Fact]
    public void A_fire_weakens_at_the_first_drop_goes_out_at_the_second_and_a_third_still_applies_its_entry()
    {
        var fire = Get<FireItemInteraction>("Fire");
        var accepted = new List<string>();
        fire.OnValidateDropItem += item => accepted.Add(item.Name);
        Assert.Equal((true, false), (Shows("Strong"), Shows("Weak")));

        Drop("Key", "Fire");
        Assert.Equal((false, true), (Shows("Strong"), Shows("Weak")));
        Assert.True(Shows("Smoke"));
        Assert.True(_game.Runtime.Audio.IsPlaying("Whoosh"));

        Drop("Rope", "Fire");
        Assert.Equal((false, false), (Shows("Strong"), Shows("Weak")));
        Assert.True(Shows("Embers"));
        Assert.False(Shows("Glow"));

        // Hidden by hand, so that a third drop which repeated the second one's reveal would be
        // noticed.
        Get<VisualObject>("Embers").SetVisibility(false);
        Drop("Lamp", "Fire");
        // The use count is not held at zero: after three drops it stands at -1, and the third
        // entry is applied all the same.
        Assert.Equal(-1, fire.NumUses);
        Assert.False(Shows("Embers"));
        Assert.True(Shows("Ash"));
        Assert.Empty(Inventory.Items);
        Assert.Equal(["Key", "Rope", "Lamp"], accepted);
    }

    [Fact]
    public void A_tap_on_a_multi_item_target_shows_its_feedback_for_its_time()
    {
        Get<MultiItemDropInteraction>("Altar").Click();
        Assert.True(Shows("AltarNo"));

        _game.Host.RunSeconds(1.1);

        Assert.False(Shows("AltarNo"));
    }
}
