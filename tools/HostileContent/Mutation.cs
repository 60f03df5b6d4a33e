namespace HostileContent;

/// <summary>
/// One way of breaking a copy of the content: a name for the report, the file it aims at (a content path), and what it
/// does to the copy's folder.
/// </summary>
internal sealed record Mutation(string Name, string Target, Action<string> Apply);
