using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using Stagehand.Diagnostics;

namespace Stagehand.Analytics;

/// <summary>
/// Sends the queue to the server in batches on a thread of its own. A batch leaves the queue only once the server
/// answered 2xx; any other answer, or none, is retried with a growing delay. Nothing here touches the game: what it
/// has to say is handed to the main thread as log lines.
/// </summary>
internal sealed class AnalyticsUploader : IDisposable
{
    public const int BatchSize = 50;

    private readonly AnalyticsQueue _queue;
    private readonly Uri _endpoint;
    private readonly string _installationId;
    private readonly string _environment;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages;
    private readonly Task _worker;

    public AnalyticsUploader(AnalyticsQueue queue, Uri endpoint, string installationId, string environment,
        ConcurrentQueue<(LogLevel, string)> messages, TimeSpan retryBase, TimeSpan retryMax)
    {
        _queue = queue;
        _endpoint = endpoint;
        _installationId = installationId;
        _environment = environment;
        _messages = messages;
        RetryBase = retryBase;
        RetryMax = retryMax;
        _http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        _worker = Task.Run(RunAsync);
    }

    public TimeSpan RetryBase { get; }

    public TimeSpan RetryMax { get; }

    /// <summary>Something new is in the queue.</summary>
    public void Wake() => _wake.Release();

    private async Task RunAsync()
    {
        var token = _stop.Token;
        int failures = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var batch = _queue.Peek(BatchSize);
                if (batch.Count == 0)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                string? problem = await SendAsync(batch, token).ConfigureAwait(false);
                if (problem is null)
                {
                    // Should the file not follow (a full disk), they may be sent again after a restart, and their ids let the server tell.
                    _queue.Remove(batch.Select(e => e.Id).ToHashSet(StringComparer.Ordinal));
                    if (failures > 0)
                    {
                        _messages.Enqueue((LogLevel.Info, $"Analytics: upload works again after {failures} failed attempt(s)."));
                    }
                    failures = 0;
                    continue;
                }
                failures++;
                var delay = Backoff(failures);
                _messages.Enqueue((failures == 1 ? LogLevel.Warning : LogLevel.Debug, $"Analytics: upload failed ({problem}); retrying in {delay.TotalSeconds:0.##} s."));
                await Task.Delay(delay, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    /// <summary>Doubling from the base up to the cap, with some spread so many clients do not retry in step.</summary>
    private TimeSpan Backoff(int failures)
    {
        double seconds = RetryBase.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 20));
        seconds = Math.Min(seconds, RetryMax.TotalSeconds);
        return TimeSpan.FromSeconds(seconds * (0.8 + 0.4 * Random.Shared.NextDouble()));
    }

    /// <summary>Null when the server accepted the batch, else what went wrong.</summary>
    private async Task<string?> SendAsync(List<QueuedEvent> batch, CancellationToken token)
    {
        var body = new StringBuilder();
        body.Append("{\"installationId\":\"").Append(_installationId).Append("\",\"environment\":");
        body.Append('"').Append(System.Text.Json.JsonEncodedText.Encode(_environment).Value).Append('"');
        body.Append(",\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            body.Append(i > 0 ? "," : "").Append(batch[i].Json);
        }
        body.Append("]}");
        try
        {
            using var content = new StringContent(body.ToString(), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = await _http.PostAsync(_endpoint, content, token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return "no answer in time";
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            // A request in flight is abandoned: its events are still in the queue and go out next time.
            _worker.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
