namespace Stagehand.UI.Events;

/// <summary>The drag ended: the press was released. The record still holds the press and current positions.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
