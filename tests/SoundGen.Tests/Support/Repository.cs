namespace SoundGen.Tests.Support;

internal static class Repository
{
    /// <summary>The checkout these tests were built from (the folder holding Vesperin.slnx).</summary>
    public static string Root { get; } = Find();

    public static string Audio => Path.Combine(Root, "content", "Audio");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vesperin.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Vesperin.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
