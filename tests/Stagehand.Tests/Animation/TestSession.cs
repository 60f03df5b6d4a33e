using Stagehand.Hosting;

namespace Stagehand.Tests.Animation;

/// <summary>
/// A runtime on the headless host, over a content folder of its own written by the test (temporary, deleted
/// afterwards). Documents are written before the runtime starts or at any time after: content is read on load.
/// </summary>
public sealed class TestSession : IDisposable
{
    public TestSession(double frameSeconds = 1.0 / 60.0)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "stagehand-motion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentRoot, ContentAssemblies = [typeof(TestSession).Assembly] });
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public string ContentRoot { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public TestSession Write(string relativePath, string text)
    {
        var full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public T Load<T>(string assetPath) where T : class =>
        Runtime.Content.Load<T>(assetPath) ?? throw new InvalidOperationException($"{assetPath} did not load: {string.Join("; ", Errors())}");

    /// <summary>Error lines logged so far.</summary>
    public List<string> Errors() =>
        [.. Runtime.LogBook.Snapshot().Where(e => e.Level == Diagnostics.LogLevel.Error).Select(e => e.Message)];

    public int CountLogged(string messagePart, Diagnostics.LogLevel level) =>
        Runtime.LogBook.Snapshot().Count(e => e.Level == level && e.Message.Contains(messagePart, StringComparison.Ordinal));

    public void Frames(int count) => Host.RunFrames(count);

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
