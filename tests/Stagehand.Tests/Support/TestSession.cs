using Stagehand.Hosting;

namespace Stagehand.Tests.Support;

/// <summary>
/// One runtime on a headless host over its own fixture content (and, when asked, its own data folder), with the
/// test assembly's types available to content. Disposing ends the runtime and deletes the folders.
/// </summary>
public sealed class TestSession : IDisposable
{
    private readonly bool _ownsContent;

    public TestSession(ContentFixture? content = null, string? dataDirectory = null, double frameSeconds = 1.0 / 60.0)
    {
        _ownsContent = content is null;
        Content = content ?? new ContentFixture();
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = Content.Root,
            DataDirectory = dataDirectory,
            ContentAssemblies = [typeof(TestSession).Assembly],
        });
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public ContentFixture Content { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public int Frame => Runtime.Time.FrameCount;

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsContent)
        {
            Content.Dispose();
        }
    }
}
