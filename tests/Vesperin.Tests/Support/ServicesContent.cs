using Stagehand.Content;

namespace Vesperin.Tests.Support;

/// <summary>
/// A content root made of the game's real content for the services (sound bank, input actions, manager templates,
/// loading and transition art, the bootstrap scene) with the fixture scenes of <c>Fixtures/Services</c> laid over
/// it, so tests drive the real templates from small scenes of their own. Built once per test run.
/// </summary>
public static class ServicesContent
{
    private static readonly string[] _realEntries =
    [
        "project.json", "Audio", "Input", "Fonts", "Templates/Managers", "Templates/Interactions", "Templates/UI", "Video", "Art/UI", "Art/Loading", "Art/Transitions", "Scenes/BootstrapScene.scene.json",
    ];

    private static readonly Lazy<string> _root = new(Build);

    public static string Root => _root.Value;

    public static string RealRoot => ContentStore.FindDefaultRoot();

    private static string Build()
    {
        var folder = new TempFolder("vesperin-services-content-");
        var root = folder.Path;
        foreach (var entry in _realEntries)
        {
            Copy(Path.Combine(RealRoot, entry), Path.Combine(root, entry));
        }
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Services"), root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return root;
    }

    /// <summary>Copies a file or a whole folder over what is there.</summary>
    internal static void Copy(string from, string to)
    {
        if (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            return;
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
