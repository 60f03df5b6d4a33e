namespace Stagehand.UI.Events;

/// <summary>How an event is delivered to one handler: which of its methods is called with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
