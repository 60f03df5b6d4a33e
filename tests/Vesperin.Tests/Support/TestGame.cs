using Stagehand;
using Stagehand.Hosting;
using Vesperin.Flow;
using Vesperin.Levels;

namespace Vesperin.Tests.Support;

/// <summary>A fresh runtime on the fixture content (or another root), a headless host, and optionally a first scene already loaded.</summary>
public sealed class TestGame : IDisposable
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Spine");

    private readonly TempFolder? _ownedDataDirectory;

    public TestGame(string? scene = null, string? dataDirectory = null, bool ownDataDirectory = false, string? contentRoot = null, params string[] arguments)
    {
        if (ownDataDirectory && dataDirectory is null)
        {
            _ownedDataDirectory = new TempFolder();
            dataDirectory = _ownedDataDirectory.Path;
        }
        DataDirectory = dataDirectory;
        LaunchOptions? launch = null;
        if (arguments.Length > 0)
        {
            launch = LaunchOptions.Parse(arguments, out var error);
            Assert.True(launch is not null, error);
        }
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? FixtureRoot,
            DataDirectory = dataDirectory,
            ContentAssemblies = [.. GameContent.Assemblies, typeof(TestGame).Assembly],
            Launch = launch,
        });
        Host = new HeadlessHost(Runtime);
        if (scene is not null)
        {
            Assert.NotNull(Runtime.Scenes.LoadScene(scene));
        }
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public string? DataDirectory { get; }

    public int Frame => Runtime.Time.FrameCount;

    /// <summary>Runs frames until the managers are up (OnManagersLoaded raised and initialisation over).</summary>
    public void BringUp(int maxFrames = 100)
    {
        bool loaded = false;
        GameManager.OnManagersLoaded += () => loaded = true;
        Assert.True(Host.RunUntil(() => loaded && !GameManager.IsInitializingManagers, maxFrames), "the managers never finished coming up");
    }

    /// <summary>The level record stored under <c>Data/Levels/</c> by that name, as the content has it loaded.</summary>
    public LevelData Level(string name) => Runtime.Content.Load<LevelData>("Data/Levels/" + name)!;

    public void RunFrames(int count) => Host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Runtime.Dispose();
        _ownedDataDirectory?.Dispose();
    }
}
