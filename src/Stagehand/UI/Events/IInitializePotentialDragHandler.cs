namespace Stagehand.UI.Events;

/// <summary>A press went down on something this object may drag: sent at the press, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
