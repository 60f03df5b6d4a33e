/*
 * Keeps the newest log entries in a bounded queue that writers and readers share. Add drops the
 * oldest entry when the queue is full, then raises Written; Contains and Snapshot read under the
 * same lock. MarkOnce keeps a separate set of keys under its own lock.
 */
namespace Stagehand.Diagnostics;

/// <summary>The recent log entries of one runtime, kept so tests and tools can read what was said.</summary>
public sealed class LogBook
{
    private const int Capacity = 20_000;
    private readonly Queue<LogEntry> _entries = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyCollection<LogEntry> Entries => _entries;

    internal void Add(LogEntry entry)
    {
        lock (_entries)
        {
            if (_entries.Count == Capacity)
            {
                _entries.Dequeue();
            }
            _entries.Enqueue(entry);
        }
        // Raised after the lock is released, so a slow handler does not hold up other writers.
        Written?.Invoke(entry);
    }

    /// <summary>
    /// True only the first time a key is given; Clear leaves the keys in place.
    /// </summary>
    internal bool MarkOnce(string key)
    {
        lock (_onceKeys)
        {
            return _onceKeys.Add(key);
        }
    }

    public bool Contains(string messagePart, LogLevel? level = null)
    {
        lock (_entries)
        {
            foreach (var e in _entries)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(messagePart, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public List<LogEntry> Snapshot()
    {
        // Copied under the lock, so the caller can enumerate the list while others add.
        lock (_entries)
        {
            return [.. _entries];
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
