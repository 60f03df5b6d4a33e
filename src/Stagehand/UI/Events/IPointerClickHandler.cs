namespace Stagehand.UI.Events;

/// <summary>A press went down and came up over this object without turning into a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
