using System.Numerics;
using Stagehand.Hosting;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;

namespace Vesperin.Tests.Support;

/// <summary>The real game on the real content, started from the bootstrap scene as the executable starts it.</summary>
public static class RealGame
{
    public static string ContentRoot => ServicesContent.RealRoot;

    /// <summary>Boots on <paramref name="dataDirectory"/>, which outlives the game so a second boot can read what the first stored.</summary>
    public static TestGame Boot(string dataDirectory, params string[] arguments) =>
        new("BootstrapScene", dataDirectory, contentRoot: ContentRoot, arguments: arguments);

    /// <summary>Runs until the managers are up and the main menu shows.</summary>
    public static void RunToMainMenu(TestGame game, int maxFrames = 600) =>
        Assert.True(game.RunUntil(() => MainMenuManager.MainMenuActive && !GameManager.IsInitializingManagers, maxFrames), "the main menu never showed");

    /// <summary>As a player on a fresh install: accepts the terms, taps the splash away and lets the menu settle.</summary>
    public static void PastTermsAndSplash(TestGame game)
    {
        Tap(game, "AcceptButton");
        Tap(game, "SplashArt");
        game.RunFrames(30);
    }

    /// <summary>
    /// The first level of the database whose scene is still the placeholder stage (a goal that completes the level when
    /// pressed), for tests of what every level shares; it fails once every level has its own content.
    /// </summary>
    public static LevelData PlaceholderLevel()
    {
        var placeholder = LevelManager.Instance!.LevelsDB!.Levels!.FirstOrDefault(level =>
            File.ReadAllText(Path.Combine(ContentRoot, "Scenes", level.SceneRef + ".scene.json")).Contains("Templates/Levels/LevelStage"));
        Assert.True(placeholder is not null, "no level is a placeholder any more: a test of the placeholder stage has nothing left to check");
        return placeholder;
    }

    /// <summary>Runs until the level is loaded, the game started and the screen open again.</summary>
    public static bool RunToLevelInPlay(TestGame game, int maxFrames = 900) =>
        game.RunUntil(() => LevelManager.CurrentLevel is not null && !GameManager.IsInitializingManagers && !TransitionManager.IsInTransition, maxFrames);

    /// <summary>Plays script lines through the real device path, timed from now.</summary>
    public static void Play(TestGame game, string script)
    {
        var commands = InputScript.Parse(script, out var errors);
        Assert.Empty(errors);
        double now = game.Runtime.Time.RealtimeSinceStartup;
        game.Host.PlayScript(commands.Select(c => c with { Time = c.Time + now }));
    }

    /// <summary>Taps the named object where it is drawn and lets the tap finish.</summary>
    public static void Tap(TestGame game, string name)
    {
        Play(game, "0 tap @" + name);
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 60), $"the tap on {name} never finished");
        game.RunFrames(1);
    }

    public static Vector2 CentreOf(TestGame game, string name) =>
        game.Runtime.LocateOnScreen(game.Runtime.Scenes.Find(name) ?? throw new InvalidOperationException("no object " + name))
        ?? throw new InvalidOperationException(name + " is not on screen");
}
