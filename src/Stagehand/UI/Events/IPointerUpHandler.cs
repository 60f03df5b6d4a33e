namespace Stagehand.UI.Events;

/// <summary>The press that went down on this object ended (wherever the pointer is now), or turned into a drag of another object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
