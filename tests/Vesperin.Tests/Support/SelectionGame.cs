using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Storage;
using Vesperin.Guidance;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Services;

namespace Vesperin.Tests.Support;

/// <summary>
/// The main menu's selection screen, guides, terms and rating canvases as the game's own templates build them, on
/// small worlds ("The Brimble" with three levels, a locked "Dunmarrow"), with the managers they talk to.
/// </summary>
public sealed class SelectionGame : IDisposable
{
    private readonly TempFolder _data;
    private readonly bool _ownsData;

    /// <param name="consented">Whether the player has already accepted the terms, so they do not cover the menu.</param>
    public SelectionGame(TempFolder? data = null, bool consented = true, params string[] arguments)
    {
        _ownsData = data is null;
        _data = data ?? new TempFolder();
        Game = new TestGame(dataDirectory: _data.Path, contentRoot: ServicesContent.Root, arguments: arguments);
        if (consented)
        {
            Preferences.SetInt(AnalyticsManager.CONSENT_KEY, 1);
            Preferences.Save();
        }
        Assert.True(Game.Runtime.Scenes.LoadScene("SelectionGame") is not null,
            string.Join("\n", Game.Runtime.LogBook.Snapshot().Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        Game.BringUp();
        Assert.True(Game.RunUntil(() => AudioManager.GameInitialized, 300), "audio never started");
        Game.RunFrames(1);
    }

    public TestGame Game { get; }

    public TempFolder Data => _data;

    public static MenuSelect_UI Selection => MainMenuManager.Instance!.MenuSelector!;

    public static WorldSelector_UI Worlds => Selection.WorldSelector!;

    public static Level_Selector_UI Levels => Selection.LevelSelector!;

    public static SwipeScrollView WorldStrip => Worlds.SwipeScrollView!;

    public static SwipeScrollView LevelStrip => Levels.SwipeScrollView!;

    public static GuidanceManager Guidance => GuidanceManager.Instance!;

    public GameObject Find(string path) => Game.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    public WorldDisplay_UI WorldCard(int i) => Get<WorldDisplay_UI>("WorldCard" + i);

    public LevelDisplay_UI LevelCard(int i) => Get<LevelDisplay_UI>("LevelCard" + i);

    public WorldData World(string name) => Game.Runtime.Content.Load<WorldData>("Data/Selection/Worlds/" + name)!;

    public LevelData Level(string name) => Game.Runtime.Content.Load<LevelData>("Data/Selection/Levels/" + name)!;

    public GuideStepData Step(int i) => Game.Runtime.Content.Load<GuideStepData>("Data/Selection/Steps/Step" + i)!;

    public Vector2 CentreOf(string name) => Game.Runtime.LocateOnScreen(Find(name)) ?? throw new InvalidOperationException(name + " is not on screen");

    /// <summary>Taps the named object where it is drawn and lets the tap finish.</summary>
    public void Tap(string name)
    {
        Game.Host.Tap(CentreOf(name));
        Game.RunFrames(1);
    }

    /// <summary>A finger pressed at <paramref name="from"/>, moved in steps to <paramref name="to"/> and lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Game.Host.PointerPress(from);
        Game.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Game.Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Game.RunFrames(1);
        }
        Game.Host.PointerRelease(to);
        Game.RunFrames(1);
    }

    public void RunSeconds(double seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>The log lines written so far with this text in them.</summary>
    public List<LogEntry> Logged(string text) => [.. Game.Runtime.LogBook.Snapshot().Where(e => e.Message.Contains(text, StringComparison.Ordinal))];

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsData)
        {
            _data.Dispose();
        }
    }
}
