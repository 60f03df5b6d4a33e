using Stagehand.Hosting;

namespace Stagehand.Tests.Physics2D;

/// <summary>A throwaway content folder with the layers the game uses, and a runtime on it.</summary>
internal sealed class PhysicsTestContent : IDisposable
{
    public const string ProjectJson = """
        {
          "layers": { "Default": 0, "TransparentFX": 1, "Ignore Raycast": 2, "Interaction": 3, "Selection": 4, "UI": 5 }
        }
        """;

    private PhysicsTestContent(string root, Runtime runtime)
    {
        Root = root;
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Stagehand.Physics2D.PhysicsWorld2D World => Runtime.Physics2D;

    /// <summary>A runtime on a fresh folder holding project.json and the given files (relative path, text).</summary>
    public static PhysicsTestContent Start(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "stagehand-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "project.json"), ProjectJson);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new PhysicsTestContent(root, new Runtime(new RuntimeOptions { ContentRoot = root }));
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
