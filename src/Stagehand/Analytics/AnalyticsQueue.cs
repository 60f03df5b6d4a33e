using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Stagehand.Diagnostics;
using Stagehand.Storage;

namespace Stagehand.Analytics;

/// <summary>
/// Recorded events waiting for the server, kept in memory and in <c>analytics-queue.json</c> in the data folder.
/// Changes (the main thread appends, the uploader removes what the server accepted) are made in memory under one lock
/// and written by a thread of the queue's own: the file is rewritten atomically (temporary file, forced to disk,
/// renamed), so a crash at any moment leaves a whole queue, and a slow or full disk never holds up a frame. Writes
/// asked for while one runs are merged into the next. With no data folder the queue lives in memory only.
/// </summary>
internal sealed class AnalyticsQueue : IDisposable
{
    public const string FileName = "analytics-queue.json";
    private const int FormatVersion = 1;

    /// <summary>A queue this long means the server has been out of reach for a long time: the oldest events go first.</summary>
    public const int MaxEvents = 10_000;

    /// <summary>Far more than <see cref="MaxEvents"/> events take; a larger file is not read into memory.</summary>
    private const long MaxFileBytes = 64L << 20;

    private readonly object _lock = new();
    private readonly List<QueuedEvent> _events = [];
    private readonly string? _path;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)>? _messages;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private Task? _writer;
    private long _version;
    private long _writtenVersion;
    private long _failedVersion = -1;
    private readonly object _saveLock = new();
    private string? _writeError;
    private bool _closed;

    /// <param name="messages">Where the writer's problems go, for the main thread to log; null keeps them to <see cref="LastWriteError"/>.</param>
    public AnalyticsQueue(string? directory, ConcurrentQueue<(LogLevel, string)>? messages = null)
    {
        _path = directory is null ? null : Path.Combine(directory, FileName);
        _messages = messages;
    }

    /// <summary>For tests: runs on the writer between writing the temporary file and renaming it over the queue.</summary>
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

    /// <summary>Why the last write failed, while the file is behind what is in memory; null once a write succeeds.</summary>
    public string? LastWriteError
    {
        get
        {
            lock (_lock)
            {
                return _writeError;
            }
        }
    }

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
            using var json = JsonDocument.Parse(RegularFile.ReadAllBytes(_path, MaxFileBytes));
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
                _events.AddRange(loaded.Count > MaxEvents ? loaded[^MaxEvents..] : loaded);
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            string aside = AtomicFile.MoveAside(_path);
            return $"the analytics queue {_path} was damaged ({e.Message}); moved it to {aside}";
        }
    }

    /// <summary>
    /// Adds events; the file follows in a moment, on the writer. A full queue drops its oldest events first.
    /// Returns how many were dropped to make room.
    /// </summary>
    public int Append(IReadOnlyList<QueuedEvent> events)
    {
        int overflow;
        lock (_lock)
        {
            _events.AddRange(events);
            overflow = Math.Max(0, _events.Count - MaxEvents);
            if (overflow > 0)
            {
                _events.RemoveRange(0, overflow);
                Dropped += overflow;
            }
            _version++;
        }
        RequestWrite();
        return overflow;
    }

    /// <summary>The oldest events, at most <paramref name="max"/>.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        lock (_lock)
        {
            return _events.Take(max).ToList();
        }
    }

    /// <summary>Removes events the server accepted; the file follows in a moment, on the writer.</summary>
    public void Remove(IReadOnlyCollection<string> ids)
    {
        lock (_lock)
        {
            if (_events.RemoveAll(e => ids.Contains(e.Id)) == 0)
            {
                return;
            }
            _version++;
        }
        RequestWrite();
    }

    /// <summary>
    /// Waits until the file holds everything in memory. False when a write failed (see <see cref="LastWriteError"/>) or
    /// the wait ran out; the events are still in memory and go with the next write.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        if (_path is null)
        {
            return true;
        }
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_lock)
            {
                if (_writtenVersion == _version)
                {
                    return true;
                }
                if (_failedVersion == _version)
                {
                    return false;
                }
            }
            if (DateTime.UtcNow >= until)
            {
                return false;
            }
            Thread.Sleep(1);
        }
    }

    private void RequestWrite()
    {
        if (_path is null)
        {
            return;
        }
        lock (_lock)
        {
            if (_closed)
            {
                return;
            }
            _writer ??= Task.Run(WriteLoop);
        }
        _wake.Release();
    }

    private async Task WriteLoop()
    {
        var token = _stop.Token;
        try
        {
            while (true)
            {
                await _wake.WaitAsync(token).ConfigureAwait(false);
                // Requests that piled up while the last write ran are one write now.
                while (_wake.CurrentCount > 0)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                }
                WriteNow();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    /// <summary>Writes what is in memory if the file is behind it. Runs on the writer, and once more at close.</summary>
    private void WriteNow()
    {
        List<QueuedEvent> snapshot;
        long version;
        lock (_lock)
        {
            if (_writtenVersion == _version)
            {
                return;
            }
            snapshot = [.. _events];
            version = _version;
        }
        try
        {
            // One write at a time, even when closing finds the writer stuck on a hung disk.
            lock (_saveLock)
            {
                Save(snapshot);
            }
            lock (_lock)
            {
                _writtenVersion = Math.Max(_writtenVersion, version);
                if (_writeError is not null && _writtenVersion == _version)
                {
                    _messages?.Enqueue((LogLevel.Info, "Analytics: the queue file is written again."));
                    _writeError = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_lock)
            {
                first = _writeError is null;
                _writeError = e.Message;
                _failedVersion = version;
            }
            if (first)
            {
                _messages?.Enqueue((LogLevel.Error, $"Analytics events could not be written to {_path}: {e.Message}; they are kept for the next write."));
            }
        }
    }

    private void Save(List<QueuedEvent> events)
    {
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
        AtomicFile.Write(_path!, Encoding.UTF8.GetBytes(text.ToString()), BeforeRename);
    }

    /// <summary>Stops the writer and writes once more on the calling thread, so nothing accepted into memory is lost at exit.</summary>
    public void Dispose()
    {
        Task? writer;
        lock (_lock)
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            writer = _writer;
        }
        _stop.Cancel();
        try
        {
            writer?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        if (_path is not null)
        {
            WriteNow();
        }
        _stop.Dispose();
        _wake.Dispose();
    }
}
