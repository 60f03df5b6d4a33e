namespace Stagehand.Tests.Support;

/// <summary>A tiny content folder in a temporary directory, written file by file by the test and deleted after.</summary>
public sealed class ContentFixture : IDisposable
{
    public const string DefaultProject = """
        {
          "version": "9.8.7",
          "firstScene": "Start",
          "fixedStep": 0.02,
          "layers": { "Default": 0, "Interaction": 3, "UI": 5 }
        }
        """;

    public ContentFixture(string project = DefaultProject)
    {
        Root = TempFolder.Create("content");
        Write("project.json", project);
    }

    public string Root { get; }

    /// <summary>Writes a file under the root ('/' separated), creating its folders.</summary>
    public ContentFixture Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose() => TempFolder.Delete(Root);
}
