using System.Numerics;
using Stagehand.Core;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// The inventory bar: the carried items in a row of slots (the children of <see cref="_itemsParents"/>, in order).
/// It follows the inventory, hides itself while an item is dragged out of it and comes back on the release, and
/// tells the pick-up animation where in the world the next free slot is.
/// </summary>
public sealed class ItemInventoryUICanvas : UICanvasBase
{
    [SerializeField]
    private Transform? _itemsParents;

    /// <summary>Authored list of the slots; no behaviour reads it.</summary>
    [SerializeField]
    private List<ItemInventoryUIDisplay?> _itemDisplayers = [];

    private ItemInventoryUIDisplay? _activeDisplayer;
    private bool _hiddenByDragInteraction;

    public Transform? ItemsParents => _itemsParents;

    public bool HiddenByDragInteraction => _hiddenByDragInteraction;

    public override void InitializeCanvas()
    {
        HideAllItems();
    }

    public override void RegisterCallbacks()
    {
        InputManager.Player_ClickChange += Callback_OnPlayerClickChange;
        ItemsInventory.OnItemAdded += Callback_OnItemAdded;
        ItemsInventory.OnItemRemoved += Callback_OnItemRemoved;
        ItemInventoryUIDisplay.OnUIItemClicked += Callback_OnUIItemCliked;
        AnalyticsManager.OnLevelCompleteTimeS += Callback_OnLevelComplete;
    }

    public override void UnRegisterCallbacks()
    {
        InputManager.Player_ClickChange -= Callback_OnPlayerClickChange;
        ItemsInventory.OnItemAdded -= Callback_OnItemAdded;
        ItemsInventory.OnItemRemoved -= Callback_OnItemRemoved;
        ItemInventoryUIDisplay.OnUIItemClicked -= Callback_OnUIItemCliked;
        AnalyticsManager.OnLevelCompleteTimeS -= Callback_OnLevelComplete;
    }

    public void Callback_OnLevelComplete(float p_time)
    {
        HideCanvas();
    }

    /// <summary>
    /// The release after a drag out of the bar: the slot and the bar come back. This runs in the input poll, before
    /// the drop of the same frame is resolved, so an accepted item's removal then hides the slot again.
    /// </summary>
    public void Callback_OnPlayerClickChange(bool p_clicked)
    {
        if (!_hiddenByDragInteraction || p_clicked)
        {
            return;
        }
        if (_activeDisplayer.Exists())
        {
            _activeDisplayer.ShowItem();
        }
        ShowCanvas();
        _hiddenByDragInteraction = false;
    }

    public void Callback_OnItemAdded(ItemData p_itemData)
    {
        if (TryFindNextFreeSlot() is { } slot)
        {
            slot.SetupWithItemData(p_itemData);
            slot.ShowItem();
        }
    }

    /// <summary>The item's slot empties and moves to the end, so the remaining items close up in their order.</summary>
    public void Callback_OnItemRemoved(ItemData p_itemData)
    {
        if (TryFindSlotWithItem(p_itemData) is not { } slot)
        {
            return;
        }
        slot.HideItem();
        slot.Clean();
        slot.Transform.SetAsLastSibling();
    }

    /// <summary>An item is dragged out: its slot empties and the bar fades out, letting the pointer reach the scene beneath.</summary>
    public void Callback_OnUIItemCliked(ItemInventoryUIDisplay p_displayer, ItemData p_itemData)
    {
        _activeDisplayer = p_displayer;
        p_displayer.HideItem();
        _hiddenByDragInteraction = true;
        HideCanvas();
    }

    public void DEBUG_SHOW()
    {
        ShowCanvas();
    }

    /// <summary>The world point under the next free slot (the first slot when every one is taken), through the real camera.</summary>
    public Vector3 FreeSlotPos()
    {
        var slot = TryFindNextFreeSlot()?.Transform ?? (_itemsParents is { ChildCount: > 0 } parent ? parent.GetChild(0) : null);
        if (slot is null || PlayerManager.RealCamera is not { } camera)
        {
            return Vector3.Zero;
        }
        var screen = slot.Position;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
    }

    public ItemInventoryUIDisplay? TryFindNextFreeSlot()
    {
        if (_itemsParents is null)
        {
            return null;
        }
        for (int i = 0; i < _itemsParents.ChildCount; i++)
        {
            var child = _itemsParents.GetChild(i);
            if (child.GetComponent<ItemInventoryUIDisplay>() is { IsVisible: false } slot)
            {
                Debug.LogFormat(LogFilter.Inventory, "Find Next Free Slot Index: {0} Name: {1}", i, child.GameObject.Name);
                return slot;
            }
        }
        return null;
    }

    public ItemInventoryUIDisplay? TryFindSlotWithItem(ItemData? p_item)
    {
        if (_itemsParents is null)
        {
            return null;
        }
        for (int i = 0; i < _itemsParents.ChildCount; i++)
        {
            var child = _itemsParents.GetChild(i);
            if (child.GetComponent<ItemInventoryUIDisplay>() is { } slot && slot.ItemData == p_item)
            {
                Debug.LogFormat(LogFilter.Inventory, "Find Slot Item: {0} Slot Index: {1} Name: {2}", p_item?.Name, i, child.GameObject.Name);
                return slot;
            }
        }
        return null;
    }

    /// <summary>Every slot counts as free again; the slots still remember their items.</summary>
    public void HideAllItems()
    {
        if (_itemsParents is null)
        {
            return;
        }
        for (int i = 0; i < _itemsParents.ChildCount; i++)
        {
            _itemsParents.GetChild(i).GetComponent<ItemInventoryUIDisplay>()?.HideItem();
        }
    }
}
