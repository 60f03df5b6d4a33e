namespace Vesperin.Tests.Support;

/// <summary>A new, empty folder under the system's temporary folder; disposing deletes it with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "vesperin-tests-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Already gone, or still held by a process on its way out: a temporary folder is not worth a failed test.
        }
    }
}
