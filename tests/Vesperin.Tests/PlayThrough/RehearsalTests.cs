using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using Xunit.Abstractions;

namespace Vesperin.Tests.PlayThrough;

/// <summary>
/// "The Rehearsal" on the real content, played with scripted input through the real device path: from boot to
/// the end screen and back to the main menu, with the next level stored unlocked.
/// </summary>
public sealed class RehearsalTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static TestGame Boot(TempFolder data, int width = 1280, int height = 720)
    {
        var game = RealGame.Boot(data.Path);
        game.Runtime.SetScreenSize(width, height);
        RealGame.RunToMainMenu(game);
        RealGame.Tap(game, "AcceptButton");
        RealGame.Tap(game, "SplashArt");
        game.RunFrames(30);
        RealGame.Tap(game, "StartButton");
        Assert.True(RealGame.RunToLevelInPlay(game), "The Rehearsal never came into play");
        return game;
    }

    private static bool Shows(TestGame game, string name) => game.Runtime.Scenes.Find(name)!.GetComponent<VisualObject>()!.IsVisible;

    private static List<string> Carried() => [.. InventoryManager.ItemsInventory!.Items.Select(i => i.Name)];

    /// <summary>Plays one line of script and runs until it has finished, then for <paramref name="settle"/> seconds.</summary>
    private static void Do(TestGame game, string line, double settle = 0.2)
    {
        RealGame.Play(game, "0 " + line);
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 300), $"'{line}' never finished");
        game.Host.RunSeconds(settle);
    }

    [Fact]
    public void The_rehearsal_is_solved_by_tapping_and_dragging_and_ends_on_the_end_screen_and_back_in_the_menu()
    {
        using var game = Boot(_data);
        var level = game.Level("TheRehearsal");
        Assert.Same(level, LevelManager.CurrentLevel);
        Assert.False(game.Runtime.Scenes.Find("UIManager/GameplayUI/Hud/HintButton")!.ActiveSelf);

        // An optional interaction only animates, and calls back at its end.
        Do(game, "tap @Moon");
        Assert.True(game.Runtime.Scenes.Find("MoonSwing")!.ActiveSelf);
        Assert.False(Shows(game, "MoonLook"));
        game.Host.RunSeconds(1.7);
        Assert.False(game.Runtime.Scenes.Find("MoonSwing")!.ActiveSelf);
        Assert.True(Shows(game, "MoonLook"));

        // Two pick-ups; the star's reveals where it belongs.
        Do(game, "tap @Star", settle: 1.0);
        Assert.Equal(["Star"], Carried());
        Assert.False(game.Runtime.Scenes.Find("Star")!.ActiveSelf);
        Assert.True(Shows(game, "HatTipGlow"));
        Assert.False(Shows(game, "StarGlint"));
        Do(game, "tap @Wand", settle: 1.0);
        Assert.Equal(["Star", "Wand"], Carried());

        // The wrong item: refused with the hat's own look, and back into the bar.
        Do(game, "drag @Slot1 @Hatstand 0.6", settle: 0.3);
        Assert.Equal(["Star", "Wand"], Carried());
        Assert.True(Shows(game, "NoWand"));
        Assert.False(Shows(game, "HatHint"));

        // The right one: accepted, and the box comes out from under its cloth.
        Do(game, "drag @Slot0 @Hatstand 0.6", settle: 1.5);
        Assert.Equal(["Wand"], Carried());
        Assert.True(Shows(game, "HatStar"));
        Assert.True(game.Runtime.Scenes.Find("MagicBox")!.ActiveSelf);
        Assert.False(Shows(game, "Tarp"));
        Assert.False(level.IsCompleted);

        // The end target: the level completes when its activation ends; the end sequence follows.
        int blacks = 0;
        TransitionManager.OnTransitionToBlackFinished += () => blacks++;
        var clipStarts = new List<string>();
        UIManager.OnVideoStart += () => clipStarts.Add(UIManager.Player!.Clip?.AssetPath ?? "none");
        float time = -1f;
        double completedAt = -1, clipAskedAt = -1, endScreenAt = -1;
        AnalyticsManager.OnLevelCompleteTimeS += t =>
        {
            time = t;
            completedAt = game.Runtime.Time.TimeSinceStart;
        };
        TransitionManager.OnTransitionToBlackStarted += () => clipAskedAt = clipAskedAt < 0 ? game.Runtime.Time.TimeSinceStart : clipAskedAt;
        game.Host.Presented += runtime =>
        {
            if (endScreenAt < 0 && UIManager.Instance!.IngameCanvas!.EndScreenCanvas!.IsShown)
            {
                endScreenAt = runtime.Time.TimeSinceStart;
            }
        };
        Do(game, "drag @Slot1 @MagicBox 0.6");
        Assert.True(game.RunUntil(() => level.IsCompleted, 240), "the box's opening never completed the level");
        Assert.Empty(Carried());
        Assert.False(game.Level("BeforeTheShow").IsLocked);
        Assert.Equal(0, Preferences.GetInt(game.Level("BeforeTheShow").GUID!, 1));
        Assert.True(game.Runtime.Scenes.Find("UIManager/GameplayUI/Hud/Blocker")!.ActiveSelf);
        Assert.False(UIManager.Instance!.InventoryCanvas!.IsShown);

        Assert.True(game.RunUntil(() => UIManager.IsPlayingVideo, 600), "the reward clip never started");
        // Announced twice: as the start step begins, and once the player runs the reward clip.
        Assert.Equal(2, clipStarts.Count);
        Assert.Equal("Video/Rewards/Rehearsal", clipStarts[^1]);
        Assert.False(game.Runtime.Scenes.Find("UIManager/GameplayUI/Hud/Blocker")!.ActiveSelf);
        Assert.Equal("Rehearsal_Reward", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 900), "the reward clip never closed");
        Assert.Equal(2, blacks);
        var end = UIManager.Instance.IngameCanvas!.EndScreenCanvas!;
        Assert.True(end.IsShown);
        // Input blocked for 2 s, then 1 s more before the clip is asked for; the end screen 3 s after that.
        Assert.Equal(3.0, clipAskedAt - completedAt, 1);
        Assert.Equal(3.0, endScreenAt - clipAskedAt, 1);
        Assert.Equal(IngameUICanvas.FormatTime(time), game.Runtime.Scenes.Find("UIManager/GameplayUI/EndScreen/Card/Time")!.GetComponent<Text>()!.Content);
        output.WriteLine($"Solved in {time:0.0} s of game time; end screen at {game.Runtime.Time.RealtimeSinceStartup:0.0} s.");

        RealGame.Tap(game, "EndMenuButton");
        Assert.True(game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 900),
            "the end screen's button never led back to the main menu");
        Assert.Null(Stagehand.Scenes.SceneManager.GetSceneByName("Levels/TheRehearsal"));
        // The whole gameplay UI, end screen included, is gone with the game.
        var gameplay = game.Runtime.Scenes.Find("UIManager/GameplayUI")!.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (gameplay.Alpha, gameplay.BlocksRaycasts));
        Assert.Equal("Menu", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
    }

    [Fact]
    public void A_tap_on_the_hat_without_an_item_shows_what_it_is_missing()
    {
        using var game = Boot(_data);

        Do(game, "tap @Hatstand");

        Assert.True(Shows(game, "HatHint"));
        game.Host.RunSeconds(2.6);
        Assert.False(Shows(game, "HatHint"));
    }

    [Fact]
    public void Dragging_an_item_over_the_stage_allocates_nothing_a_frame()
    {
        using var game = Boot(_data);
        Do(game, "tap @Star", settle: 1.5);
        // Headless, the sound is mixed on this thread and its streaming allocates; the game's frame is measured alone.
        game.Runtime.Audio.PostEvent("Stop_All");
        var slot = RealGame.CentreOf(game, "Slot0");
        game.Host.PointerPress(slot);
        game.RunFrames(3);
        Assert.True(InteractionManager.Instance!.IsDragging);
        var path = Enumerable.Range(0, 240).Select(i => new System.Numerics.Vector2(640 + 300 * MathF.Sin(i * 0.07f), 360 + 150 * MathF.Cos(i * 0.05f))).ToArray();
        for (int i = 0; i < 60; i++)
        {
            game.Host.PointerMove(path[i]);
            game.RunFrames(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < path.Length; i++)
        {
            game.Host.PointerMove(path[i]);
            game.RunFrames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(InteractionManager.Instance.IsDragging);
        output.WriteLine($"{allocated} B over {path.Length - 60} dragged frames");
        Assert.Equal(0, allocated);
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 2560, 1080 },
        { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_whole_stage_is_in_view_on_every_window_shape(int width, int height)
    {
        using var game = Boot(_data, width, height);
        game.RunFrames(2);
        var camera = PlayerManager.RealCamera!;
        var area = game.Runtime.Scenes.Find("Framing")!.GetComponent<Stagehand.Rendering.SpriteRenderer>()!.Bounds;
        float halfHeight = camera.OrthographicSize;
        float halfWidth = halfHeight * camera.Aspect;
        var centre = camera.Transform.Position;

        Assert.InRange(area.XMin, centre.X - halfWidth - 0.01f, centre.X + halfWidth);
        Assert.InRange(area.XMax, centre.X - halfWidth, centre.X + halfWidth + 0.01f);
        Assert.InRange(area.YMin, centre.Y - halfHeight - 0.01f, centre.Y + halfHeight);
        Assert.InRange(area.YMax, centre.Y - halfHeight, centre.Y + halfHeight + 0.01f);
        // One axis fits exactly: nothing more of the theatre is shown than the shape needs.
        Assert.True(MathF.Abs(area.Width - 2 * halfWidth) < 0.01f || MathF.Abs(area.Height - 2 * halfHeight) < 0.01f);
    }
}
