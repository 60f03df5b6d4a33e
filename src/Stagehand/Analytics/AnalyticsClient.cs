using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stagehand.Diagnostics;
using Stagehand.Storage;

namespace Stagehand.Analytics;

/// <summary>
/// The analytics client of one runtime (<c>runtime.Analytics</c>). Nothing is collected until
/// <see cref="StartDataCollection"/> (the player's consent): events recorded before that are dropped. Recorded events
/// wait in memory until <see cref="Flush"/> hands them to the durable queue, whose own thread writes them to the data
/// folder a moment later (the frame never waits on the disk); from there they are uploaded, when an endpoint is
/// configured, and leave the queue only once the server has accepted them. Memory is bounded too: a player who never
/// flushes, or a queue that cannot be written, keeps at most <see cref="AnalyticsQueue.MaxEvents"/> events, the oldest
/// dropped first, and the drop is logged.
/// The only identifier sent is a random installation id kept in the data folder.
/// Main thread only, apart from the upload, which runs on its own thread.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string InstallationIdFile = "analytics-id";

    private readonly Runtime _runtime;
    private readonly List<QueuedEvent> _pending = [];
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private TaskCompletionSource? _initialization;
    private AnalyticsQueue? _queue;
    private AnalyticsUploader? _uploader;
    private long _sequence;
    private bool _disposed;

    internal AnalyticsClient(Runtime runtime)
    {
        _runtime = runtime;
    }

    public bool IsInitialized { get; private set; }

    public bool IsCollecting { get; private set; }

    public string? EnvironmentName { get; private set; }

    public string? InstallationId { get; private set; }

    /// <summary>Where batches go; null when none is configured (or the configured one was refused).</summary>
    public Uri? Endpoint { get; private set; }

    /// <summary>Recorded and not yet flushed.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Flushed and not yet accepted by the server.</summary>
    public int QueuedCount => _queue?.Count ?? 0;

    /// <summary>Events dropped because collection had not started.</summary>
    public int DiscardedCount { get; private set; }

    /// <summary>Events recorded with consent and dropped, the oldest first, because memory or the queue was full.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Shortest wait before retrying a failed upload; it doubles with every failure.</summary>
    internal TimeSpan RetryBase { get; set; } = TimeSpan.FromSeconds(2);

    internal TimeSpan RetryMax { get; set; } = TimeSpan.FromMinutes(5);

    internal AnalyticsQueue? Queue => _queue;

    /// <summary>
    /// Waits until the queue file holds every event flushed so far (its writer runs on its own thread); false when the
    /// last write failed or the wait ran out. True at once without a queue file.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout) => _queue?.WaitForWrites(timeout) ?? true;

    /// <summary>
    /// Starts the client for an environment ("production"). Completes on the main thread in a later frame; fails (the
    /// task faults with an <see cref="AnalyticsException"/>) when the name is empty or the data folder cannot hold the
    /// queue, and the game then runs without analytics. Calling it again returns the same task.
    /// </summary>
    public Task InitializeAsync(string environmentName)
    {
        if (_initialization is not null)
        {
            return _initialization.Task;
        }
        // Continuations run where the task completes: on the main thread, in the frame step.
        _initialization = new TaskCompletionSource();
        if (string.IsNullOrWhiteSpace(environmentName))
        {
            _initialization.SetException(new AnalyticsException("An analytics environment name is required."));
        }
        else
        {
            EnvironmentName = environmentName;
        }
        return _initialization.Task;
    }

    /// <summary>The player consented: from now on recorded events are kept.</summary>
    public void StartDataCollection()
    {
        if (!IsInitialized)
        {
            Log.Warning("Analytics", "Data collection was asked for before the analytics client started; nothing is collected.");
            return;
        }
        IsCollecting = true;
    }

    /// <summary>Consent withdrawn: events not yet flushed are dropped and nothing more is kept.</summary>
    public void StopDataCollection()
    {
        IsCollecting = false;
        _pending.Clear();
    }

    public void RecordEvent(string name) => RecordEvent(new AnalyticsEvent(name));

    /// <summary>Keeps the event until the next <see cref="Flush"/>; dropped when collection has not started.</summary>
    public void RecordEvent(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        if (!IsCollecting || _disposed)
        {
            DiscardedCount++;
            return;
        }
        if (_pending.Count >= AnalyticsQueue.MaxEvents)
        {
            // Nobody flushes: a tenth goes at once, so dropping does not cost a copy per event.
            int drop = AnalyticsQueue.MaxEvents / 10;
            _pending.RemoveRange(0, drop);
            DroppedCount += drop;
            Log.Warning("Analytics", $"{AnalyticsQueue.MaxEvents} events were recorded and never flushed: the {drop} oldest are dropped.");
        }
        string id = Guid.NewGuid().ToString("N");
        _pending.Add(new QueuedEvent(id, Serialize(id, analyticsEvent)));
    }

    /// <summary>
    /// Hands the recorded events to the queue, whose writer puts them on disk a moment later, off this thread, and lets
    /// the uploader know. Never waits on the disk. False when the queue's last write failed: the events are kept in
    /// memory and go with the next write (the failure has been logged).
    /// </summary>
    public bool Flush()
    {
        // Events are only ever recorded once the queue exists.
        if (_pending.Count == 0 || _queue is null)
        {
            return _queue?.LastWriteError is null;
        }
        int dropped = _queue.Append(_pending);
        _pending.Clear();
        if (dropped > 0)
        {
            DroppedCount += dropped;
            Log.Warning("Analytics", $"The analytics queue is full ({AnalyticsQueue.MaxEvents} events waiting for the server): the {dropped} oldest were dropped.");
        }
        _uploader?.Wake();
        return _queue.LastWriteError is null;
    }

    /// <summary>Frame step: finishes a requested start, and passes on what the uploader had to say.</summary>
    internal void Update()
    {
        while (_messages.TryDequeue(out var m))
        {
            Log.Write(m.Level, "Analytics", m.Message);
        }
        if (_initialization is { Task.IsCompleted: false } pending && !IsInitialized)
        {
            Start(pending);
        }
    }

    private void Start(TaskCompletionSource initialization)
    {
        string? folder = _runtime.Options.DataDirectory;
        try
        {
            InstallationId = folder is null ? Guid.NewGuid().ToString("N") : ReadOrCreateInstallationId(folder);
            var queue = new AnalyticsQueue(folder, _messages);
            if (queue.Load() is { } damaged)
            {
                Log.Error("Analytics", damaged);
            }
            _queue = queue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            initialization.SetException(new AnalyticsException($"The analytics queue cannot be kept in {folder}: {e.Message}", e));
            return;
        }
        if (folder is null)
        {
            Log.Info("Analytics", "No data folder: analytics events are kept in memory only.");
        }
        string? configured = _runtime.Options.AnalyticsEndpoint ?? _runtime.Content.Project.AnalyticsEndpoint;
        if (configured is not null)
        {
            if (AnalyticsEndpoint.TryParse(configured, out var endpoint, out var reason))
            {
                Endpoint = endpoint;
                _uploader = new AnalyticsUploader(_queue, endpoint!, InstallationId, EnvironmentName!, _messages, RetryBase, RetryMax);
                if (_queue.Count > 0)
                {
                    _uploader.Wake();
                }
            }
            else
            {
                Log.Error("Analytics", $"The analytics endpoint was refused: {reason}. Events are only queued on this machine.");
            }
        }
        IsInitialized = true;
        initialization.SetResult();
    }

    private static string ReadOrCreateInstallationId(string folder)
    {
        string path = Path.Combine(folder, InstallationIdFile);
        if (File.Exists(path))
        {
            string text = RegularFile.ReadAllText(path, 1024).Trim();
            if (Guid.TryParseExact(text, "N", out _))
            {
                return text;
            }
        }
        string id = Guid.NewGuid().ToString("N");
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
        return id;
    }

    private string Serialize(string id, AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteString("name", e.Name);
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("session", _sessionId);
            w.WriteNumber("sequence", ++_sequence);
            w.WriteStartArray("parameters");
            foreach (var (name, value) in e.Parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                switch (value.Kind)
                {
                    case AnalyticsValueKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", value.Int);
                        break;
                    case AnalyticsValueKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(value.Float))
                        {
                            w.WriteNumber("value", value.Float);
                        }
                        else
                        {
                            // JSON has no NaN or infinity.
                            w.WriteNull("value");
                        }
                        break;
                    case AnalyticsValueKind.Bool:
                        w.WriteString("type", "bool");
                        w.WriteBoolean("value", value.Bool);
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", value.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Flushes what was recorded with consent, then stops the uploader (what it had not sent stays queued).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (IsCollecting && _pending.Count > 0)
        {
            Flush();
        }
        _disposed = true;
        _uploader?.Dispose();
        _uploader = null;
        // Last of all: what is in memory is written once more, on this thread, before the process goes.
        _queue?.Dispose();
        while (_messages.TryDequeue(out var m))
        {
            Log.Write(m.Level, "Analytics", m.Message);
        }
    }
}
