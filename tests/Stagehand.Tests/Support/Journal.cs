namespace Stagehand.Tests.Support;

/// <summary>
/// What happened, in order, across one test: hooks, routine steps, callbacks. Entries may carry an action that runs
/// when they are written ("A.Awake" → deactivate the parent), so tests can change the world from inside a hook.
/// Reset whenever a new runtime starts.
/// </summary>
public static class Journal
{
    private static readonly List<string> _entries = [];
    private static readonly Dictionary<string, Action> _reactions = [];

    static Journal()
    {
        Runtime.OnFreshSession(Clear);
    }

    public static IReadOnlyList<string> Entries => _entries;

    public static void Clear()
    {
        _entries.Clear();
        _reactions.Clear();
    }

    public static void Add(string entry)
    {
        _entries.Add(entry);
        if (_reactions.Remove(entry, out var reaction))
        {
            reaction();
        }
    }

    /// <summary>Runs <paramref name="action"/> once, right after <paramref name="entry"/> is next written.</summary>
    public static void When(string entry, Action action) => _reactions[entry] = action;

    /// <summary>The entries written since <paramref name="start"/> (an earlier <see cref="Mark"/>).</summary>
    public static List<string> Since(int start) => [.. _entries.Skip(start)];

    public static int Mark() => _entries.Count;

    /// <summary>Only the entries that start with one of the prefixes, in order.</summary>
    public static List<string> Matching(params string[] prefixes) =>
        [.. _entries.Where(e => prefixes.Any(p => e.StartsWith(p, StringComparison.Ordinal)))];
}
