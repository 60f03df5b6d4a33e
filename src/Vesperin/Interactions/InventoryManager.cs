using Stagehand.Core;
using Vesperin.Flow;

namespace Vesperin.Interactions;

/// <summary>Owns the items inventory: empty at start, emptied whenever a game stops.</summary>
public sealed class InventoryManager : BaseManager<InventoryManager>
{
    [SerializeField]
    private ItemsInventory _itemsInventory = new();

    /// <summary>Authored; never set by the game.</summary>
    [SerializeField]
    private bool _isLoading;

    public static ItemsInventory? ItemsInventory => Instance.Exists() ? Instance._itemsInventory : null;

    public static bool IsLoading => Instance.Exists() && Instance._isLoading;

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _itemsInventory.InitializeInventory();
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        _itemsInventory.RegisterCallbacks();
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        _itemsInventory.UnRegisterCallbacks();
    }

    /// <summary>The carried items are dropped when a game stops.</summary>
    public override void OnStopGame()
    {
        _itemsInventory.ResetInventory();
    }

    public void InitializeInventories()
    {
        _itemsInventory.InitializeInventory();
    }

    public void ResetDatabases()
    {
    }
}
