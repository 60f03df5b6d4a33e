namespace Vesperin.Interactions;

/// <summary>A target that items are dropped on. Every implementer is itself an interaction.</summary>
public interface IDrop
{
    /// <summary>Receives the drag that carries the item.</summary>
    void ReceiveDropAction(DragInteraction? p_itemInteraction);
}
