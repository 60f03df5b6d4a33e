using System.Text;
using System.Text.Json;
using Stagehand.Storage;

namespace Stagehand.Analytics;

/// <summary>
/// Recorded events waiting for the server, kept in <c>analytics-queue.json</c> in the data folder. Every change
/// rewrites the file atomically (temporary file, forced to disk, renamed), so after a successful
/// <see cref="Append"/> the events survive the process dying at any moment. Shared by the main thread (which appends)
/// and the uploader (which removes what the server accepted), under one lock. With no data folder the queue lives in
/// memory only.
/// </summary>
internal sealed class AnalyticsQueue
{
    public const string FileName = "analytics-queue.json";
    private const int FormatVersion = 1;

    /// <summary>A queue this long means the server has been out of reach for a long time: the oldest events go first.</summary>
    public const int MaxEvents = 10_000;

    private readonly object _lock = new();
    private readonly List<QueuedEvent> _events = [];
    private readonly string? _path;

    public AnalyticsQueue(string? directory)
    {
        _path = directory is null ? null : Path.Combine(directory, FileName);
    }

    /// <summary>For tests: runs between writing the temporary file and renaming it over the queue.</summary>
    public Action? BeforeRename { get; set; }

    public string? FilePath => _path;

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _events.Count;
            }
        }
    }

    /// <summary>Events dropped because the queue was full (the oldest ones).</summary>
    public int Dropped { get; private set; }

    /// <summary>Reads the file. A damaged file is moved aside and the queue starts empty; the reason is returned.</summary>
    public string? Load()
    {
        if (_path is null)
        {
            return null;
        }
        string temp = AtomicFile.TempPathOf(_path);
        if (File.Exists(temp))
        {
            // An unfinished write; the file before it still stands.
            File.Delete(temp);
        }
        if (!File.Exists(_path))
        {
            return null;
        }
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || version.GetInt32() != FormatVersion
                || !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("not an analytics queue of a known version");
            }
            var loaded = new List<QueuedEvent>();
            foreach (var e in events.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
                {
                    throw new JsonException("an event without an id");
                }
                loaded.Add(new QueuedEvent(id.GetString()!, e.GetRawText()));
            }
            lock (_lock)
            {
                _events.Clear();
                _events.AddRange(loaded);
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            string aside = AtomicFile.MoveAside(_path);
            return $"the analytics queue {_path} was damaged ({e.Message}); moved it to {aside}";
        }
    }

    /// <summary>Adds events and writes the queue. On failure nothing is added and the exception tells why.</summary>
    public void Append(IReadOnlyList<QueuedEvent> events)
    {
        lock (_lock)
        {
            var next = new List<QueuedEvent>(_events.Count + events.Count);
            next.AddRange(_events);
            next.AddRange(events);
            int overflow = next.Count - MaxEvents;
            if (overflow > 0)
            {
                next.RemoveRange(0, overflow);
            }
            Save(next);
            _events.Clear();
            _events.AddRange(next);
            if (overflow > 0)
            {
                Dropped += overflow;
            }
        }
    }

    /// <summary>The oldest events, at most <paramref name="max"/>.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        lock (_lock)
        {
            return _events.Take(max).ToList();
        }
    }

    /// <summary>Removes events the server accepted and writes the queue. On failure nothing is removed.</summary>
    public void Remove(IReadOnlyCollection<string> ids)
    {
        lock (_lock)
        {
            var next = _events.Where(e => !ids.Contains(e.Id)).ToList();
            if (next.Count == _events.Count)
            {
                return;
            }
            Save(next);
            _events.Clear();
            _events.AddRange(next);
        }
    }

    private void Save(List<QueuedEvent> events)
    {
        if (_path is null)
        {
            return;
        }
        var text = new StringBuilder();
        text.Append("{\"version\":").Append(FormatVersion).Append(",\"events\":[");
        for (int i = 0; i < events.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append('\n').Append(events[i].Json);
        }
        text.Append("\n]}\n");
        AtomicFile.Write(_path, Encoding.UTF8.GetBytes(text.ToString()), BeforeRename);
    }
}
