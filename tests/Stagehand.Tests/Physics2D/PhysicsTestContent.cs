using Stagehand.Hosting;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Physics2D;

/// <summary>A throwaway content folder with the layers the game uses, and a runtime on it.</summary>
internal sealed class PhysicsTestContent : IDisposable
{
    public const string ProjectJson = """
        {
          "layers": { "Default": 0, "TransparentFX": 1, "Ignore Raycast": 2, "Interaction": 3, "Selection": 4, "UI": 5 }
        }
        """;

    private readonly ContentFixture _content;

    private PhysicsTestContent(ContentFixture content)
    {
        _content = content;
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = content.Root });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Stagehand.Physics2D.PhysicsWorld2D World => Runtime.Physics2D;

    /// <summary>A runtime on a fresh folder holding project.json and the given files (relative path, text).</summary>
    public static PhysicsTestContent Start(params (string Path, string Text)[] files)
    {
        var content = new ContentFixture(ProjectJson);
        foreach (var (path, text) in files)
        {
            content.Write(path, text);
        }
        return new PhysicsTestContent(content);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _content.Dispose();
    }
}
