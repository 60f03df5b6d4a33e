using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Presentation;

namespace Vesperin.Interactions;

/// <summary>
/// A target with several entries, matched in order: the first entry listing the dropped item applies if its context
/// objects are all active (a later entry with the same item is never considered). It consumes the entry's items and
/// shows and hides its visuals, silently; a refused item gets no feedback, a tap the generic one.
/// </summary>
public class MultiItemDropInteraction : InteractionBase, IDrop
{
    [SerializeField]
    protected List<ItemInteractionData?> _interactionsData = [];

    [SerializeField]
    protected VisualObject? _genericNegativeFeedback;

    [SerializeField]
    protected float _genericNegativeFeedbackTime = 3f;

    private Routine? _feedbackRoutine;

    /// <summary>An item was accepted (raised by the fire).</summary>
    public event Action<ItemData>? OnValidateDropItem;

    protected void RaiseOnValidateDropItem(ItemData p_item) => OnValidateDropItem.SafeInvoke(p_item);

    public virtual void ReceiveDropAction(DragInteraction? p_itemInteraction)
    {
        if (TryMatch(p_itemInteraction, out _) is { } entry)
        {
            HandleInteractionData(entry);
        }
    }

    /// <summary>The entry a drop applies, or null: no drag, no item, no entry listing the item, or its context not met.</summary>
    protected ItemInteractionData? TryMatch(DragInteraction? p_itemInteraction, out ItemData? p_item)
    {
        p_item = p_itemInteraction?.Data;
        if (p_item is null || TryValidateInteractionData(p_item) is not { } entry)
        {
            return null;
        }
        return IsContextValid(entry) ? entry : null;
    }

    public ItemInteractionData? TryValidateInteractionData(ItemData? p_data)
    {
        if (p_data is null)
        {
            return null;
        }
        foreach (var entry in _interactionsData)
        {
            if (entry?.ActivationList is { } list && list.Contains(p_data))
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>Every context object is active in the scene; an empty context always is.</summary>
    public bool IsContextValid(ItemInteractionData p_data)
    {
        foreach (var context in p_data.ActivationContext)
        {
            if (context is not null && !context.ActiveInHierarchy)
            {
                return false;
            }
        }
        return true;
    }

    public void HandleInteractionData(ItemInteractionData p_intData)
    {
        if (InventoryManager.ItemsInventory is { } inventory)
        {
            foreach (var item in p_intData.ActivationList)
            {
                inventory.RemoveItem(item);
            }
        }
        foreach (var visual in p_intData.ObjectsToShow)
        {
            if (visual.Exists())
            {
                visual.SetVisibility(true);
            }
        }
        foreach (var visual in p_intData.ObjectsToHide)
        {
            if (visual.Exists())
            {
                visual.SetVisibility(false);
            }
        }
    }

    public override void Click()
    {
        if (!_genericNegativeFeedback.Exists())
        {
            return;
        }
        StopFeedback(ref _feedbackRoutine, null);
        _feedbackRoutine = StartRoutine(DisplayNegativeFeedback_Routine());
    }

    private IEnumerator DisplayNegativeFeedback_Routine()
    {
        yield return ShowFeedbackFor(_genericNegativeFeedback, _genericNegativeFeedbackTime);
        _feedbackRoutine = null;
    }

    protected override void OnDisable()
    {
        StopFeedback(ref _feedbackRoutine, _genericNegativeFeedback);
    }
}
