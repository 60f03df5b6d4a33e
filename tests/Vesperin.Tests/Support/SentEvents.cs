using System.Text.Json;
using Stagehand;

namespace Vesperin.Tests.Support;

/// <summary>The analytics events a game wrote to its queue file, read back as "name Param=value ...".</summary>
public static class SentEvents
{
    /// <summary>The events of <paramref name="runtime"/>'s queue once its writer has caught up.</summary>
    public static List<string> Read(Runtime runtime, string dataDirectory)
    {
        Assert.True(runtime.Analytics.WaitForWrites(TimeSpan.FromSeconds(10)), "the analytics queue's writer did not catch up");
        string file = Path.Combine(dataDirectory, "analytics-queue.json");
        if (!File.Exists(file))
        {
            return [];
        }
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return [.. json.RootElement.GetProperty("events").EnumerateArray().Select(e =>
            string.Join(" ", [e.GetProperty("name").GetString()!, .. e.GetProperty("parameters").EnumerateArray()
                .Select(p => $"{p.GetProperty("name").GetString()}={p.GetProperty("value").GetDouble():0.###}")]))];
    }
}
