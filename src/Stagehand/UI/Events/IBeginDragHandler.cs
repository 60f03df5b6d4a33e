namespace Stagehand.UI.Events;

/// <summary>The pointer moved past the drag threshold while pressed: the drag starts.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
