/*
 * Covers the step from the boot scene to the managers scene, once with a scene that loads and once
 * with one that does not. The results are read from the log, the loading screen's progress and the
 * BootLoader object, which is gone in both cases.
 */
using Stagehand;
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Services;
using Vesperin.Tests.Support;
using static Vesperin.Flow.LoadingScreen;

namespace Vesperin.Tests.Flow;

public class BootLoaderTests
{
    [Fact]
    public void The_bootstrap_scene_loads_the_managers_scene_reporting_its_progress_then_leaves()
    {
        using var game = new TestGame("BootstrapScene", contentRoot: ServicesContent.Root);
        var screen = LoadingScreen.Instance!;
        var frameRates = new List<int>();
        // Subscribed before the bring-up, so the list starts with its first presented frame: the
        // target is 1 there and 60 by the last one.
        game.Host.Presented += _ => frameRates.Add(Application.TargetFrameRate);

        game.BringUp();

        Assert.NotNull(game.Runtime.Scenes.GetSceneByName("ManagerScene"));
        Assert.Null(game.Runtime.Scenes.Find("BootLoader"));
        Assert.Equal(1, frameRates[0]);
        Assert.Equal(60, frameRates[^1]);
        var reported = game.Runtime.LogBook.Snapshot().Select(e => e.Message).Where(m => m.StartsWith("Updating MainScene", StringComparison.Ordinal));
        Assert.Equal(["Updating MainScene progress=0.3", "Updating MainScene progress=0.9", "Updating MainScene progress=1"], reported);

        // Boot and bring-up report everything but the game's own start: 0.2 + 0.2 + 0.08 + 0.02 + 0.03.
        Assert.Equal(0.53f, screen.Ratio, 4);
        // The screen has to outlive the bootstrap scene: it is the same object as before, sits in
        // a keep-alive scene and is still showing, as the ratio is short of 1.
        Assert.Same(screen, LoadingScreen.Instance);
        Assert.True(screen.GameObject.Scene!.IsKeepAlive);
        Assert.True(LoadingScreenActive);
        Assert.True(screen.Canvas!.GameObject.ActiveSelf);
        Assert.NotNull(InputManager.Instance);
    }

    [Fact]
    public void A_managers_scene_that_cannot_load_is_reported_and_not_shown_as_loaded()
    {
        using var game = new TestGame("Boot");
        game.RunFrames(10);

        Assert.True(game.Runtime.LogBook.Contains("The managers scene 'ManagerScene' could not be loaded", LogLevel.Error));
        // A failed load leaves this phase at 0, so the overall ratio does not count the scene as
        // loaded.
        Assert.Equal(0f, LoadingScreen.Instance!.ProgressOf(LoadingPhase.MainScene));
        Assert.Null(game.Runtime.Scenes.Find("BootLoader"));
    }
}
