using Stagehand.Hosting;
using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Characters;
using Vesperin.Development.Solver;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using Xunit.Abstractions;

namespace Vesperin.Tests.PlayThrough.Levels;

/// <summary>
/// "Before The Show" on the real content, started as its level card starts it and played with scripted input through
/// the real device path: the storyboard at the start, the light that finds the key, the screen's other side, the line
/// cut, and the stage door, to the end screen with the next level stored unlocked.
/// </summary>
public sealed class BeforeTheShowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Boots, starts the level and runs until its opening storyboard has been told.</summary>
    private static TestGame Boot(TempFolder data, List<string>? storyboard = null, int width = 1280, int height = 720)
    {
        var game = RealGame.Boot(data.Path);
        game.Runtime.SetScreenSize(width, height);
        RealGame.RunToMainMenu(game);
        RealGame.PastTermsAndSplash(game);
        bool told = false;
        StoryboardUICanvas.OnStoryboardStarted += () => storyboard?.Add("started");
        StoryboardUICanvas.OnStoryboardEnded += () => told = true;
        MainMenuManager.StartLevel(game.Level("BeforeTheShow"));
        Assert.True(RealGame.RunToLevelInPlay(game), "Before The Show never came into play");
        var picture = UIManager.Instance!.StoryboardCanvas!.StoryboardImage!;
        Assert.True(game.RunUntil(() =>
        {
            if (storyboard is not null && picture.Sprite?.AssetPath is { } path && (storyboard.Count == 0 || storyboard[^1] != path))
            {
                storyboard.Add(path);
            }
            return told;
        }, 60 * 15), "the opening storyboard never ended");
        game.Host.RunSeconds(1.2);
        return game;
    }

    private static bool Shows(TestGame game, string name) => Find(game, name).GetComponent<VisualObject>()!.IsVisible;

    private static Stagehand.Core.GameObject Find(TestGame game, string name) =>
        game.Runtime.Scenes.Find(name) ?? throw new InvalidOperationException("no object " + name);

    private static List<string> Carried() => [.. InventoryManager.ItemsInventory!.Items.Select(i => i.Name)];

    private static ItemInventoryUIDisplay Slot(TestGame game, int index) => Find(game, "Slot" + index).GetComponent<ItemInventoryUIDisplay>()!;

    /// <summary>The slot that shows the item: a slot emptied by a drop moves to the end of the bar.</summary>
    private static string SlotOf(TestGame game, string item) =>
        "Slot" + Enumerable.Range(0, 4).Single(i => Slot(game, i).ItemData?.Name == item);

    /// <summary>Drags the carried item from its slot onto the target.</summary>
    private static void Drag(TestGame game, string item, string target, double settle = 0.3) =>
        Do(game, $"drag @{SlotOf(game, item)} @{target} 0.6", settle);

    private static string Playing(TestGame game, string puppet) => Find(game, puppet).GetComponent<Puppet>()!.GetCurrentClipName();

    /// <summary>Plays one line of script and runs until it has finished, then for <paramref name="settle"/> seconds.</summary>
    private static void Do(TestGame game, string line, double settle = 0.3)
    {
        RealGame.Play(game, "0 " + line);
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 300), $"'{line}' never finished");
        game.Host.RunSeconds(settle);
    }

    private static void TakeTheScissors(TestGame game)
    {
        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Do(game, "tap @Scissors", settle: 1.0);
    }

    [Fact]
    public void The_light_finds_the_key_the_scissors_cut_its_line_and_the_key_opens_the_stage_door_to_the_end_screen()
    {
        var storyboard = new List<string>();
        using var game = Boot(_data, storyboard);
        var level = game.Level("BeforeTheShow");
        Assert.Same(level, LevelManager.CurrentLevel);
        Assert.Equal(["started", "Art/Storyboards/Backstage/01_FiveMinutes", "Art/Storyboards/Backstage/02_EmptyStand",
            "Art/Storyboards/Backstage/03_ThroughTheWindow"], storyboard);
        // The goal shows from the start: the padlocked door. What the light will find is still in the dark.
        Assert.True(Shows(game, "StageDoor") && Find(game, "StageDoor/Padlock").ActiveInHierarchy);
        Assert.True(Shows(game, "LoftDarkness"));
        Assert.False(Find(game, "BattenLine").ActiveSelf);
        var clipStarts = new List<string>();
        UIManager.OnVideoStart += () => clipStarts.Add(UIManager.Player!.Clip?.AssetPath ?? "none");

        Do(game, "tap @Candle", settle: 1.0);
        Assert.Equal(["Candle"], Carried());
        // A tap on the cold lantern says what it lacks, and does not use up the clip the candle will play.
        Do(game, "tap @MagicLantern");
        Assert.True(Shows(game, "TagNeedsLight"));
        game.Host.RunSeconds(3.0);
        Assert.False(Shows(game, "TagNeedsLight"));
        Assert.Empty(clipStarts);

        Drag(game, "Candle", "MagicLantern", settle: 0.1);
        Assert.Empty(Carried());
        Assert.True(Find(game, "MagicLanternLighting").ActiveSelf);
        Assert.True(game.RunUntil(() => UIManager.IsPlayingVideo, 300), "the magic lantern's clip never started");
        Assert.Equal("Video/Scenes/MagicLantern", clipStarts[^1]);
        Assert.True(game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 900), "the magic lantern's clip never closed");
        Assert.False(Shows(game, "LoftDarkness"));
        Assert.False(Shows(game, "MagicLantern"));
        Assert.True(Shows(game, "BattenLine"));
        Assert.Equal(0.55f, Find(game, "MagicLanternLighting/Beam").Transform.LocalScale.X, 0.01f);
        // The line, now in the light, says what it wants.
        Do(game, "tap @BattenLine");
        Assert.True(Shows(game, "TagNeedsScissors"));
        Assert.True(Shows(game, "BattenLine"));

        TakeTheScissors(game);
        Assert.Equal(["Scissors"], Carried());
        Drag(game, "Scissors", "BattenLine", settle: 1.5);
        Assert.Empty(Carried());
        Assert.True(Shows(game, "BattenDown") && Shows(game, "BattenLineCut") && Shows(game, "Key"));
        Assert.False(Shows(game, "Batten") || Shows(game, "KeyOnHook") || Shows(game, "BattenLine"));
        Do(game, "tap @Key", settle: 1.0);
        Assert.Equal(["Key"], Carried());
        Assert.False(level.IsCompleted);

        Drag(game, "Key", "StageDoor");
        Assert.True(game.RunUntil(() => level.IsCompleted, 240), "the stage door's opening never completed the level");
        Assert.Empty(Carried());
        Assert.True(Find(game, "StageDoorOpening/Open").ActiveInHierarchy);
        var next = game.Level("LanternLane");
        Assert.False(next.IsLocked);
        Assert.Equal(0, Preferences.GetInt(next.GUID!, 1));

        Assert.True(game.RunUntil(() => UIManager.IsPlayingVideo, 600), "the reward clip never started");
        Assert.Equal("Video/Rewards/BeforeTheShow", clipStarts[^1]);
        Assert.Equal("BeforeTheShow_Reward", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(game.Runtime.Audio.IsPlaying("Sting_BeforeTheShow"));
        Assert.True(game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 900), "the reward clip never closed");
        Assert.True(UIManager.Instance!.IngameCanvas!.EndScreenCanvas!.IsShown);
        output.WriteLine($"Solved; end screen at {game.Runtime.Time.RealtimeSinceStartup:0.0} s of game time.");

        RealGame.Tap(game, "EndMenuButton");
        Assert.True(game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 900),
            "the end screen's button never led back to the main menu");
        Assert.Null(Stagehand.Scenes.SceneManager.GetSceneByName("Levels/BeforeTheShow"));
    }

    public static TheoryData<string, string, string> WrongItems => new()
    {
        // The scissors will not cut the padlock's iron: the door says so with its own tag, not its rattle.
        { "Scissors", "StageDoor", "TagBentScissors" },
        // No open flame up among the ropes and the paper: the dark of the flies refuses the candle.
        { "Candle", "LoftDarkness", "TagNoFire" },
        { "Candle", "StageDoor", "LockRattle" },
        { "Scissors", "MagicLantern", "TagNeedsLight" },
    };

    [Theory]
    [MemberData(nameof(WrongItems))]
    public void A_wrong_item_is_refused_with_its_feedback_and_comes_back_to_the_bar(string item, string target, string feedback)
    {
        using var game = Boot(_data);
        if (item == "Candle")
        {
            Do(game, "tap @Candle", settle: 1.0);
        }
        else
        {
            TakeTheScissors(game);
        }
        string[] feedbacks = ["TagBentScissors", "TagNoFire", "LockRattle", "TagNeedsLight"];

        Drag(game, item, target);

        Assert.Equal([item], Carried());
        Assert.True(Find(game, SlotOf(game, item)).GetComponent<ItemInventoryUIDisplay>()!.IsVisible);
        Assert.True(UIManager.Instance!.InventoryCanvas!.IsShown);
        Assert.Equal([feedback], feedbacks.Where(f => Shows(game, f)));
        Assert.True(Shows(game, target));
        game.Host.RunSeconds(3.0);
        Assert.DoesNotContain(feedbacks, f => Shows(game, f));
    }

    [Fact]
    public void Every_tap_answers_and_the_locked_door_sets_both_puppets_going()
    {
        using var game = Boot(_data);
        Assert.Equal("Idle", Playing(game, "Vesperin"));
        Assert.Equal("Idle", Playing(game, "PuppetMaster"));

        Do(game, "tap @StageDoor");
        Assert.True(Shows(game, "LockRattle"));
        Assert.False(Shows(game, "TagBentScissors"));
        Assert.Equal(("ShakeHead", "Shrug"), (Playing(game, "PuppetMaster"), Playing(game, "Vesperin")));
        game.Host.RunSeconds(2.0);
        Assert.Equal(("Idle", "Idle"), (Playing(game, "PuppetMaster"), Playing(game, "Vesperin")));
        Assert.False(Shows(game, "LockRattle"));

        // He looks up into the dark, where something glints: from a tap on him or on the dark itself.
        Do(game, "tap @PuppetMaster");
        Assert.Equal("Fret", Playing(game, "PuppetMaster"));
        game.Host.RunSeconds(2.2);
        Do(game, "tap @LoftDarkness");
        Assert.Equal("Fret", Playing(game, "PuppetMaster"));
        Assert.True(Shows(game, "LoftDarkness"));

        Do(game, "tap @Vesperin");
        Assert.Equal("Shrug", Playing(game, "Vesperin"));

        Do(game, "tap @HatStand");
        Assert.True(Find(game, "HatStandWobble").ActiveSelf);
        Assert.False(Shows(game, "HatStandLook"));
        game.Host.RunSeconds(1.5);
        Assert.False(Find(game, "HatStandWobble").ActiveSelf);
        Assert.True(Shows(game, "HatStandLook"));
        Assert.False(LevelManager.CurrentLevel!.IsCompleted);
    }

    [Fact]
    public void The_scissors_are_only_on_the_screens_other_side_and_once_taken_stay_taken()
    {
        using var game = Boot(_data);
        var scissors = Find(game, "Scissors");
        Assert.False(scissors.ActiveInHierarchy);

        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Assert.True(scissors.ActiveInHierarchy);
        // Its companions turn with it: all three show the costume-maker's side.
        Assert.All(new[] { "ScreenLeft", "ScreenMiddle", "ScreenRight" }, panel => Assert.True(Find(game, panel + "/Sheet/B").ActiveSelf));
        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Assert.False(scissors.ActiveInHierarchy);
        Assert.All(new[] { "ScreenLeft", "ScreenMiddle", "ScreenRight" }, panel => Assert.True(Find(game, panel + "/Sheet/A").ActiveSelf));
        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Do(game, "tap @Scissors", settle: 1.0);
        Assert.Equal(["Scissors"], Carried());

        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Do(game, "tap @ScreenMiddle/Sheet", settle: 0.8);
        Assert.True(Find(game, "ScreenMiddle/Sheet/B").ActiveSelf);
        Assert.False(scissors.ActiveInHierarchy);
    }

    /// <summary>
    /// The level solver, searching every tap and drag from fresh loads, finds no dead end and the shortest solution of
    /// seven moves, each cause before its effect; the script it prints completes the level from a fresh install.
    /// </summary>
    [Fact]
    public void The_solver_finds_no_dead_end_and_a_seven_move_solution_whose_script_completes_the_level_from_a_fresh_install()
    {
        var report = LevelSolver.Solve("Before The Show", new SolverOptions { ContentRoot = RealGame.ContentRoot });
        output.WriteLine(report.Summary());

        Assert.True(report.Passed, report.Summary());
        var moves = report.Solution!.Select(a => a.Key.Replace("Data/Items/BeforeTheShow/", string.Empty, StringComparison.Ordinal)).ToList();
        Assert.Equal(7, moves.Count);
        int At(string move) => moves.IndexOf(move) is var i and >= 0 ? i : throw new InvalidOperationException($"no '{move}' in {string.Join(", ", moves)}");
        Assert.True(At("tap Backstage/Candle") < At("drag Candle onto Backstage/MagicLantern"));
        Assert.True(At("drag Candle onto Backstage/MagicLantern") < At("drag Scissors onto Backstage/BattenLine"));
        Assert.True(At("tap Backstage/CostumeScreen/ScreenMiddle/Sheet") < At("tap Backstage/CostumeScreen/ScreenMiddle/Sheet/B/Pocket/Scissors"));
        Assert.True(At("tap Backstage/CostumeScreen/ScreenMiddle/Sheet/B/Pocket/Scissors") < At("drag Scissors onto Backstage/BattenLine"));
        Assert.True(At("drag Scissors onto Backstage/BattenLine") < At("tap Backstage/Key"));
        Assert.Equal(6, At("drag Key onto Backstage/StageDoor"));

        string script = Path.Combine(_data.Path, "solution.txt");
        File.WriteAllText(script, report.Script);
        string install = Path.Combine(_data.Path, "install");
        var errors = new StringWriter();
        int exitCode = Launcher.Run(["--level", "Before The Show", "--headless", "--data-dir", install, "--input", script, "--seconds", "40"],
            GameContent.Assemblies, (_, _) => throw new InvalidOperationException("no window here"), new StringWriter(), errors, SolverCommands.All);
        Assert.True(exitCode == Launcher.ExitOk, errors.ToString());
        using var next = RealGame.Boot(install);
        RealGame.RunToMainMenu(next);
        Assert.False(next.Level("LanternLane").IsLocked);
    }

    /// <summary>The hint rings mark what can be used now; a ring on what only appears later shows with it.</summary>
    [Fact]
    public void The_hint_button_rings_what_can_be_used_now_and_the_rings_follow_what_the_puzzle_reveals()
    {
        using var game = Boot(_data);
        string[] rings = ["Candle", "MagicLantern", "ScreenMiddle/ScreenHint", "BattenLine", "Key", "StageDoor"];
        List<string> Ringed() => [.. rings.Where(r => Find(game, r + "/Hint").ActiveInHierarchy && Find(game, r + "/Hint").GetComponent<VisualObject>()!.IsVisible)];
        Assert.Empty(Ringed());

        RealGame.Tap(game, "HintButton");
        game.Host.RunSeconds(0.5);
        Assert.Equal(["Candle", "MagicLantern", "ScreenMiddle/ScreenHint", "StageDoor"], Ringed());

        Do(game, "tap @Candle", settle: 1.0);
        Drag(game, "Candle", "MagicLantern", settle: 0.1);
        Assert.True(game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition && Shows(game, "BattenLine"), 1200));
        game.Host.RunSeconds(0.5);
        Assert.Equal(["ScreenMiddle/ScreenHint", "BattenLine", "StageDoor"], Ringed());

        TakeTheScissors(game);
        Drag(game, "Scissors", "BattenLine", settle: 1.5);
        Assert.Equal(["Key", "StageDoor"], Ringed());

        RealGame.Tap(game, "HintButton");
        game.Host.RunSeconds(0.5);
        Assert.Empty(Ringed());
    }

    /// <summary>
    /// The inventory bar stands on the window's right edge, where the stage door and the line above it are: every
    /// tappable thing of the level, shown now or later, must be on screen and out from under the bar.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Everything_the_player_can_use_is_on_screen_and_clear_of_the_inventory_bar(int width, int height)
    {
        using var game = Boot(_data, width: width, height: height);
        var camera = PlayerManager.RealCamera!;
        var screen = new Stagehand.Mathematics.Rect(0, 0, width, height);
        var bar = ((RectTransform)Find(game, "UIManager/GameplayUI/InventoryBar/Strip").Transform).WorldRect;
        var colliders = Find(game, "Backstage").GetComponentsInChildren<Stagehand.Physics2D.Collider2D>(includeInactive: true)
            .Where(c => c.GetComponent<InteractionBase>() is not null).ToList();
        // Those that only show later are checked where they will be.
        Assert.Subset(colliders.Select(c => c.GameObject.Name).ToHashSet(), new HashSet<string> { "Scissors", "BattenLine", "Key", "StageDoor", "Candle" });

        foreach (var collider in colliders)
        {
            var bounds = collider.Bounds;
            var min = camera.WorldToScreenPoint(new System.Numerics.Vector3(bounds.Min, 0));
            var max = camera.WorldToScreenPoint(new System.Numerics.Vector3(bounds.Max, 0));
            var shown = Stagehand.Mathematics.Rect.FromMinMax(new(min.X, min.Y), new(max.X, max.Y));
            string name = collider.GameObject.Name;
            Assert.True(shown.XMin >= screen.XMin && shown.XMax <= screen.XMax && shown.YMin >= screen.YMin && shown.YMax <= screen.YMax,
                $"{name} at {shown} is not wholly on the {width}x{height} screen");
            Assert.False(shown.Overlaps(bar), $"{name} at {shown} lies under the inventory bar at {bar} on {width}x{height}");
        }
    }
}
