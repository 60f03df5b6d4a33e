using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.UI.Events;

/// <summary>
/// Binds pointer and selection events of its object to calls in content, for objects that need no code of their
/// own to react (an inventory slot that calls its <c>Click()</c> on pointer-down, say). A call may take the event's
/// data. As it handles every event, it also takes drags and presses from objects above it in the hierarchy.
/// <code>{"type": "EventTrigger", "Triggers": [{"EventId": "PointerDown", "Calls": [{"target": {"ref": "slot"}, "method": "Click"}]}]}</code>
/// </summary>
public class EventTrigger : Behaviour, IContentCheck,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField]
    public List<EventTriggerEntry> Triggers { get; set; } = [];

    /// <summary>Heard for every event, after the authored calls.</summary>
    public event Action<EventTriggerType, BaseEventData>? Triggered;

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    public void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);

    private void Run(EventTriggerType id, BaseEventData eventData)
    {
        var triggers = Triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i] is { } entry && entry.EventId == id)
            {
                PersistentCall.InvokeAll(entry.Calls, this, eventData);
            }
        }
        Handlers.Raise(Triggered, id, eventData, "UI", "trigger", this);
    }

    void IContentCheck.CheckContent(Action<string, string> report)
    {
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i] is not { } entry)
            {
                continue;
            }
            var data = entry.EventId is EventTriggerType.Select or EventTriggerType.Deselect ? typeof(BaseEventData) : typeof(PointerEventData);
            PersistentCall.CheckAll(entry.Calls, $"{nameof(Triggers)}[{i}].{nameof(EventTriggerEntry.Calls)}", data, report);
        }
    }
}
