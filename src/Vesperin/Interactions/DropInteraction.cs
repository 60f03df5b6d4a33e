using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>A target that accepts any one of <see cref="_activationsData"/> when it is dropped on it.</summary>
public abstract class DropInteraction : InteractionBase, IDrop
{
    [SerializeField]
    protected List<ItemData?>? _activationsData = [];

    public IReadOnlyList<ItemData?>? ActivationsData => _activationsData;

    /// <summary>Writes what was dropped; a drop without a drag is reported and goes no further.</summary>
    public virtual void ReceiveDropAction(DragInteraction? p_itemInteraction)
    {
        if (p_itemInteraction is null)
        {
            Debug.Log("Drop Received Null Drag Interaction", LogFilter.Interaction, this);
            return;
        }
        Debug.Log("Drop From " + p_itemInteraction.GameObject.Name + " Data: " + p_itemInteraction.Data?.Name, LogFilter.Interaction);
    }

    /// <summary>Whether the item is one this target accepts; without a list it accepts nothing.</summary>
    public bool IsDataInActivation(ItemData? p_data) => p_data is not null && _activationsData is not null && _activationsData.Contains(p_data);
}
