namespace Stagehand.UI.Events;

/// <summary>One event of an <see cref="EventTrigger"/> and the calls it makes: <c>{"EventId": "PointerDown", "Calls": [...]}</c>.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId;

    public List<PersistentCall> Calls = [];
}
