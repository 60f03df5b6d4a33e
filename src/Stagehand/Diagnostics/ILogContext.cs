namespace Stagehand.Diagnostics;

/// <summary>
/// Something a log line can name as its context: objects and components do, by their name. The log sits below the
/// object model, so it knows them only through this.
/// </summary>
public interface ILogContext
{
    string Name { get; }
}
