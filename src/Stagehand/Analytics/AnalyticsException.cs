namespace Stagehand.Analytics;

/// <summary>The analytics client could not start; the game runs on without analytics.</summary>
public sealed class AnalyticsException(string message, Exception? inner = null) : Exception(message, inner);
