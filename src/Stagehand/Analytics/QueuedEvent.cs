namespace Stagehand.Analytics;

/// <summary>An event as stored and sent: its id (so a batch sent twice can be recognised) and its JSON.</summary>
internal sealed record QueuedEvent(string Id, string Json);
