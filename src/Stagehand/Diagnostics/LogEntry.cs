namespace Stagehand.Diagnostics;

/// <summary>One written log message. <see cref="Context"/> is the name of the object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Category, string Message, string? Context, int Frame)
{
    public override string ToString() =>
        Context is null ? $"[{Level}] {Category}: {Message}" : $"[{Level}] {Category} ({Context}): {Message}";
}
