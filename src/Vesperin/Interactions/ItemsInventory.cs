using Stagehand;
using Vesperin.Flow;

namespace Vesperin.Interactions;

/// <summary>
/// The items the player carries, in the order they were picked up, each at most once. Nothing is stored: it starts
/// empty and is emptied when a game stops. Listeners of <see cref="OnItemAdded"/> run before the item is in the
/// list; listeners of <see cref="OnItemRemoved"/> while it still is.
/// </summary>
public sealed class ItemsInventory : AInventory
{
    /// <summary>Room made for the carried items up front; the list grows past it if needed.</summary>
    public const int InitialCapacity = 6;

    private List<ItemData>? _items;

    public static event Action<ItemData>? OnItemAdded;

    public static event Action<ItemData>? OnItemRemoved;

    static ItemsInventory()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnItemAdded = null;
            OnItemRemoved = null;
        });
    }

    public IReadOnlyList<ItemData> Items => _items ?? (IReadOnlyList<ItemData>)[];

    public void AddItem(ItemData? p_item)
    {
        if (p_item is null || _items is null || _items.Contains(p_item))
        {
            return;
        }
        OnItemAdded.SafeInvoke(p_item);
        _items.Add(p_item);
    }

    public void RemoveItem(ItemData? p_item)
    {
        if (p_item is null || _items is null || !_items.Contains(p_item))
        {
            return;
        }
        OnItemRemoved.SafeInvoke(p_item);
        _items.Remove(p_item);
    }

    /// <summary>Whether the very item is carried.</summary>
    public bool DoesContainItem(ItemData? p_item) => p_item is not null && _items is not null && _items.Contains(p_item);

    public override void InitializeInventory()
    {
        _items = new List<ItemData>(InitialCapacity);
    }

    public override void ResetInventory()
    {
        _items = new List<ItemData>(InitialCapacity);
    }

    public override void LoadFromStartConditions()
    {
    }

    public override void RegisterCallbacks()
    {
    }

    public override void UnRegisterCallbacks()
    {
    }

    public override void ResetDatabase()
    {
    }
}
