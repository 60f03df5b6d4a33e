using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Stagehand.Analytics;
using Stagehand.Hosting;

namespace Stagehand.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stagehand-analytics-").FullName;
    private readonly string _content = Directory.CreateTempSubdirectory("stagehand-analytics-content-").FullName;

    public AnalyticsClientTests()
    {
        File.WriteAllText(Path.Combine(_content, "project.json"), "{}");
    }

    public void Dispose()
    {
        Directory.Delete(_data, true);
        Directory.Delete(_content, true);
    }

    private (Runtime Runtime, HeadlessHost Host) Start(string? endpoint = null, bool consent = true)
    {
        var launch = LaunchOptions.Parse(endpoint is null ? [] : ["--analytics-endpoint", endpoint], out var error);
        Assert.True(launch is not null, error);
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, DataDirectory = _data, Launch = launch });
        var host = new HeadlessHost(runtime);
        runtime.Analytics.RetryBase = TimeSpan.FromMilliseconds(50);
        var started = runtime.Analytics.InitializeAsync("production");
        Assert.False(started.IsCompleted);
        host.RunFrame();
        Assert.True(started.IsCompletedSuccessfully);
        if (consent)
        {
            runtime.Analytics.StartDataCollection();
        }
        return (runtime, host);
    }

    /// <summary>What the queue file holds once the queue's writer has caught up with memory.</summary>
    private List<JsonElement> EventsOnDisk(AnalyticsClient client)
    {
        Assert.True(client.Queue!.WaitForWrites(TimeSpan.FromSeconds(10)), client.Queue.LastWriteError ?? "the queue's writer did not catch up");
        return EventsOnDisk();
    }

    private List<JsonElement> EventsOnDisk()
    {
        string path = Path.Combine(_data, "analytics-queue.json");
        if (!File.Exists(path))
        {
            return [];
        }
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return [.. json.RootElement.GetProperty("events").EnumerateArray().Select(e => e.Clone())];
    }

    private static AnalyticsEvent Rating(int stars) => new AnalyticsEvent("Vesp_Rating").Add("Stars", stars);

    [Fact]
    public void Nothing_is_kept_before_collection_starts()
    {
        var (runtime, host) = Start(consent: false);
        using (runtime)
        {
            var client = runtime.Analytics;
            client.RecordEvent(Rating(5));
            Assert.True(client.Flush());
            Assert.Equal((0, 1), (client.QueuedCount, client.DiscardedCount));
            client.StartDataCollection();
            client.RecordEvent(Rating(3));
            client.Flush();
            var stored = Assert.Single(EventsOnDisk(client));
            Assert.Equal("Vesp_Rating", stored.GetProperty("name").GetString());
            Assert.Equal(3, stored.GetProperty("parameters")[0].GetProperty("value").GetInt32());
        }
    }

    [Fact]
    public void Events_before_the_client_has_started_are_dropped_too()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, DataDirectory = _data });
        var client = runtime.Analytics;
        client.StartDataCollection();
        client.RecordEvent(Rating(4));
        Assert.False(client.IsCollecting);
        Assert.Equal(0, client.PendingCount);
        Assert.True(runtime.LogBook.Contains("before the analytics client started"));
    }

    [Fact]
    public void Parameters_keep_their_types()
    {
        var (runtime, _) = Start();
        using (runtime)
        {
            runtime.Analytics.RecordEvent(new AnalyticsEvent("Vesp_Complete_Time")
                .Add("Tutorial_time", 12.5f).Add("Stars", 2).Add("Skipped", true).Add("Level", "Frozen \"Hat\"").Add("Broken", float.NaN));
            runtime.Analytics.Flush();
            var parameters = EventsOnDisk(runtime.Analytics)[0].GetProperty("parameters").EnumerateArray()
                .ToDictionary(p => p.GetProperty("name").GetString()!, p => (p.GetProperty("type").GetString(), p.GetProperty("value").ToString()));
            Assert.Equal(("float", "12.5"), parameters["Tutorial_time"]);
            Assert.Equal(("int", "2"), parameters["Stars"]);
            Assert.Equal(("bool", "True"), parameters["Skipped"]);
            Assert.Equal(("string", "Frozen \"Hat\""), parameters["Level"]);
            Assert.Equal(("float", ""), parameters["Broken"]);
        }
    }

    [Fact]
    public void Flushed_events_survive_a_crash_and_a_write_cut_short_leaves_the_last_good_queue()
    {
        var (runtime, _) = Start();
        string firstId;
        using (runtime)
        {
            var client = runtime.Analytics;
            client.RecordEvent(Rating(1));
            client.RecordEvent(Rating(2));
            Assert.True(client.Flush());
            // The process dies here: what is on disk now is all there is.
            Assert.Equal(2, EventsOnDisk(client).Count);
            firstId = EventsOnDisk()[0].GetProperty("id").GetString()!;

            client.Queue!.BeforeRename = () => throw new IOException("power cut");
            client.RecordEvent(Rating(3));
            client.Flush();
            Assert.False(client.Queue.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Equal("power cut", client.Queue.LastWriteError);
            // The next flush says the disk refused; the event is kept in memory for the next write.
            Assert.False(client.Flush());
            Assert.Equal(2, EventsOnDisk().Count);
            Assert.Equal(3, client.QueuedCount);
            client.Queue.BeforeRename = null;
        }

        // The next session finds all three: the clean shutdown above wrote what the cut had kept from the disk.
        var (next, _) = Start();
        using (next)
        {
            Assert.Equal(3, next.Analytics.QueuedCount);
            Assert.Equal(firstId, EventsOnDisk()[0].GetProperty("id").GetString());
        }
    }

    [Fact]
    public void A_flush_never_waits_on_the_disk()
    {
        var (runtime, host) = Start();
        using var diskBusy = new ManualResetEventSlim();
        using (runtime)
        {
            var client = runtime.Analytics;
            for (int i = 0; i < 2000; i++)
            {
                client.RecordEvent(Rating(i % 5));
            }
            client.Flush();
            EventsOnDisk(client);
            // The disk now takes as long as the test likes: a flush and the frames after it go on regardless.
            client.Queue!.BeforeRename = () => diskBusy.Wait(TimeSpan.FromSeconds(10));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int frame = 0; frame < 5; frame++)
            {
                client.RecordEvent(Rating(1));
                Assert.True(client.Flush());
                host.RunFrame();
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"five flushes took {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.Equal(2000, EventsOnDisk().Count);
            diskBusy.Set();
            client.Queue.BeforeRename = null;
            Assert.Equal(2005, EventsOnDisk(client).Count);
        }
    }

    [Fact]
    public void A_full_queue_and_a_never_flushed_list_drop_their_oldest_events_and_say_so()
    {
        var (runtime, _) = Start();
        using (runtime)
        {
            var client = runtime.Analytics;
            for (int i = 0; i < AnalyticsQueue.MaxEvents + 5; i++)
            {
                client.RecordEvent(Rating(1));
            }
            // Recorded and never flushed: memory holds at most the queue's worth, a tenth dropped at a time.
            Assert.Equal(AnalyticsQueue.MaxEvents + 5 - 1000, client.PendingCount);
            Assert.True(runtime.LogBook.Contains("never flushed: the 1000 oldest are dropped"));
            client.Flush();
            Assert.Equal(AnalyticsQueue.MaxEvents - 995, client.QueuedCount);

            for (int i = 0; i < 999; i++)
            {
                client.RecordEvent(Rating(2));
            }
            client.RecordEvent(Rating(3));
            client.Flush();

            Assert.Equal(AnalyticsQueue.MaxEvents, client.QueuedCount);
            Assert.Equal(1005, client.DroppedCount);
            Assert.True(runtime.LogBook.Contains("The analytics queue is full (10000 events waiting for the server): the 5 oldest were dropped"));
            var onDisk = EventsOnDisk(client);
            Assert.Equal(AnalyticsQueue.MaxEvents, onDisk.Count);
            Assert.Equal(3, onDisk[^1].GetProperty("parameters")[0].GetProperty("value").GetInt32());
        }
    }

    [Fact]
    public void Damaged_queues_are_moved_aside_and_every_damaged_copy_is_kept()
    {
        string path = Path.Combine(_data, "analytics-queue.json");
        foreach (var damaged in new[] { "first", "second" })
        {
            File.WriteAllText(path, damaged);
            var queue = new AnalyticsQueue(_data);
            Assert.Contains("damaged", queue.Load());
            Assert.Equal(0, queue.Count);
            Assert.False(File.Exists(path));
        }

        var kept = Directory.GetFiles(_data, "analytics-queue.json.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void The_installation_id_is_random_stored_and_the_only_identifier()
    {
        var (first, _) = Start();
        string id;
        using (first)
        {
            id = first.Analytics.InstallationId!;
            Assert.Matches("^[0-9a-f]{32}$", id);
        }
        var (second, _) = Start();
        using (second)
        {
            Assert.Equal(id, second.Analytics.InstallationId);
        }
        using var elsewhere = new Runtime(new RuntimeOptions { ContentRoot = _content, DataDirectory = Directory.CreateTempSubdirectory().FullName });
        var task = elsewhere.Analytics.InitializeAsync("production");
        new HeadlessHost(elsewhere).RunFrame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.NotEqual(id, elsewhere.Analytics.InstallationId);
    }

    [Fact]
    public void A_failed_start_is_reported_to_the_caller()
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, DataDirectory = _data });
        var noName = runtime.Analytics.InitializeAsync("  ");
        Assert.True(noName.IsFaulted);
        Assert.IsType<AnalyticsException>(noName.Exception!.InnerException);

        // A data folder that is a file cannot hold the queue.
        string blocked = Path.Combine(_data, "blocked");
        File.WriteAllText(blocked, "");
        using var other = new Runtime(new RuntimeOptions { ContentRoot = _content, DataDirectory = blocked });
        var task = other.Analytics.InitializeAsync("production");
        new HeadlessHost(other).RunFrame();
        Assert.True(task.IsFaulted);
        Assert.False(other.Analytics.IsInitialized);
        other.Analytics.StartDataCollection();
        Assert.False(other.Analytics.IsCollecting);
    }

    [Theory]
    [InlineData("https://collect.example.com/v1/events", true)]
    [InlineData("http://127.0.0.1:8080/events", true)]
    [InlineData("http://127.5.5.5/events", true)]
    [InlineData("http://localhost:9000/", true)]
    [InlineData("http://[::1]:9000/", true)]
    [InlineData("http://collect.example.com/v1/events", false)]
    [InlineData("http://192.168.1.10/events", false)]
    [InlineData("ftp://127.0.0.1/events", false)]
    [InlineData("https://user:secret@collect.example.com/", false)]
    [InlineData("collect.example.com/events", false)]
    [InlineData("", false)]
    public void Only_https_or_loopback_http_endpoints_are_accepted(string url, bool accepted)
    {
        Assert.Equal(accepted, AnalyticsEndpoint.TryParse(url, out var endpoint, out var reason));
        Assert.Equal(accepted, endpoint is not null);
        Assert.Equal(accepted, reason is null);
    }

    [Fact]
    public void A_refused_endpoint_is_logged_and_events_stay_on_this_machine()
    {
        var (runtime, _) = Start(endpoint: "http://collect.example.com/events");
        using (runtime)
        {
            Assert.Null(runtime.Analytics.Endpoint);
            Assert.True(runtime.LogBook.Contains("The analytics endpoint was refused"));
            runtime.Analytics.RecordEvent(Rating(5));
            runtime.Analytics.Flush();
            Assert.Equal(1, runtime.Analytics.QueuedCount);
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task Batches_are_retried_after_a_failure_and_leave_the_queue_only_once_accepted()
    {
        string url = $"http://127.0.0.1:{FreePort()}/events/";
        using var listener = new HttpListener();
        listener.Prefixes.Add(url);
        listener.Start();
        var bodies = new List<string>();
        using var secondArrived = new ManualResetEventSlim();
        using var answerSecond = new ManualResetEventSlim();
        var server = Task.Run(() =>
        {
            for (int request = 0; request < 2; request++)
            {
                var context = listener.GetContext();
                using (var reader = new StreamReader(context.Request.InputStream))
                {
                    lock (bodies)
                    {
                        bodies.Add(reader.ReadToEnd());
                    }
                }
                if (request == 0)
                {
                    context.Response.StatusCode = 503;
                }
                else
                {
                    secondArrived.Set();
                    answerSecond.Wait(TimeSpan.FromSeconds(10));
                    context.Response.StatusCode = 200;
                }
                context.Response.Close();
            }
        });

        var (runtime, host) = Start(endpoint: url);
        using (runtime)
        {
            var client = runtime.Analytics;
            Assert.Equal(new Uri(url), client.Endpoint);
            client.RecordEvent(Rating(1));
            client.RecordEvent(Rating(2));
            client.RecordEvent(new AnalyticsEvent("Vesp_IgnoreRating").Add("Stars", 0));
            Assert.True(client.Flush());

            Assert.True(secondArrived.Wait(TimeSpan.FromSeconds(10)), "no retry after the failure");
            // The retry is in flight and unanswered: nothing has left the queue.
            Assert.Equal(3, client.QueuedCount);
            Assert.Equal(3, EventsOnDisk(client).Count);
            answerSecond.Set();
            Assert.True(SpinWait.SpinUntil(() => client.QueuedCount == 0, TimeSpan.FromSeconds(10)));
            Assert.Empty(EventsOnDisk(client));
            host.RunFrame();
            Assert.True(runtime.LogBook.Contains("upload failed (the server answered 503"));
        }
        await server.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(2, bodies.Count);
        using var first = JsonDocument.Parse(bodies[0]);
        using var retry = JsonDocument.Parse(bodies[1]);
        string Ids(JsonDocument d) => string.Join(",", d.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("id").GetString()));
        Assert.Equal(Ids(first), Ids(retry));
        Assert.Equal(3, retry.RootElement.GetProperty("events").GetArrayLength());
        Assert.Equal("production", retry.RootElement.GetProperty("environment").GetString());
        Assert.Equal(runtime.Analytics.InstallationId, retry.RootElement.GetProperty("installationId").GetString());
        Assert.Equal(["installationId", "environment", "events"], retry.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
