using System.Text.Json;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Rendering;
using Stagehand.Storage;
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
/// "The Frozen Lake" on the real content, started as its level card starts it and played with scripted input
/// through the real device path: the shore, the ice field and the ridge, by day and by night.
/// </summary>
public sealed class FrozenLakeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static TestGame Start(TempFolder data, int width = 1280, int height = 720)
    {
        var game = RealGame.Boot(data.Path);
        Preferences.SetInt(AnalyticsManager.CONSENT_KEY, 1);
        Preferences.Save();
        game.Runtime.SetScreenSize(width, height);
        RealGame.RunToMainMenu(game);
        RealGame.Tap(game, "SplashArt");
        game.RunFrames(30);
        MainMenuManager.StartLevel(game.Level("TheFrozenLake"));
        Assert.True(RealGame.RunToLevelInPlay(game), "The Frozen Lake never came into play");
        return game;
    }

    private static GameObject Find(TestGame game, string path) =>
        game.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException("no object " + path);

    private static bool Shows(TestGame game, string path) => Find(game, path).GetComponent<VisualObject>()!.IsVisible;

    private static List<string> Carried() => [.. InventoryManager.ItemsInventory!.Items.Select(i => i.Name)];

    private static string Place() => LocationManager.Instance!.CurrentLocation!.Name;

    private static DayNightFlipInteraction.DayNightEnum Time(TestGame game) => Find(game, "SkyDisc").GetComponent<DayNightFlipInteraction>()!.CurrentTime;

    private static string SpriteOf(TestGame game, string path) => Find(game, path).GetComponent<SpriteRenderer>()!.Sprite!.AssetPath!;

    private static string StateOf(TestGame game, string path) => Find(game, path).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>Plays one line of script and runs until it has finished, then for <paramref name="settle"/> seconds.</summary>
    private static void Do(TestGame game, string line, double settle = 0.3)
    {
        RealGame.Play(game, "0 " + line);
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 300), $"'{line}' never finished");
        game.Host.RunSeconds(settle);
    }

    /// <summary>Drags the carried item out of whichever slot of the bar shows it now and drops it on <paramref name="target"/>.</summary>
    private static void Drag(TestGame game, string item, string target, double settle = 0.3)
    {
        var data = InventoryManager.ItemsInventory!.Items.Single(i => i.Name == item);
        var slot = UIManager.Instance!.InventoryCanvas!.TryFindSlotWithItem(data);
        Assert.True(slot is not null && slot.IsVisible, $"no slot of the bar shows the {item}");
        Do(game, $"drag @{slot.GameObject.Name} @{target} 0.6", settle);
    }

    /// <summary>Taps a teleport and runs until the screen is open again on the other place.</summary>
    private static void Go(TestGame game, string teleport, string place)
    {
        Do(game, "tap @" + teleport, settle: 0);
        Assert.True(game.RunUntil(() => Place() == place && !TransitionManager.IsInTransition, 600), $"{teleport} never led to {place}");
        game.RunFrames(2);
    }

    /// <summary>Taps the sky of the place (the disc on the shore, its proxy elsewhere) and waits out its half-second lock.</summary>
    private static void TurnTheSky(TestGame game)
    {
        Do(game, "tap @" + (Place() == "Shore" ? "SkyDisc" : Place() + "/SkyDisc"), settle: 0.7);
    }

    /// <summary>Plays the way to a case: "sky" turns day and night, a teleport is taken, anything else is picked up.</summary>
    private static void Walk(TestGame game, string[] steps)
    {
        foreach (string step in steps)
        {
            if (step == "sky")
            {
                TurnTheSky(game);
            }
            else if (Find(game, step).GetComponent<TeleportInteraction>() is { } teleport)
            {
                Go(game, step, teleport.TeleportTarget!.GameObject.Name);
            }
            else
            {
                Do(game, "tap @" + step, settle: 1.0);
            }
        }
    }

    /// <summary>The analytics events written to the queue, by name.</summary>
    private List<string> Sent()
    {
        string file = Path.Combine(_data.Path, "analytics-queue.json");
        if (!File.Exists(file))
        {
            return [];
        }
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return [.. json.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()!)];
    }

    public static TheoryData<int, int> PlayedWindows => new()
    {
        { 1280, 720 },
        { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(PlayedWindows))]
    public void The_lake_is_crossed_by_fish_key_and_ladder_under_the_aurora_and_ends_on_the_end_screen(int width, int height)
    {
        using var game = Start(_data, width, height);
        var level = game.Level("TheFrozenLake");
        Assert.Same(level, LevelManager.CurrentLevel);
        Assert.Equal("Shore", Place());
        Assert.False(Find(game, "IceField").ActiveSelf);
        Assert.False(Find(game, "Ridge").ActiveSelf);
        Assert.Equal("Dunmarrow", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));

        // The fish on the rack, then out to the fishing hole.
        Do(game, "tap @Shore/Fish", settle: 1.0);
        Assert.Equal(["Fish"], Carried());
        Go(game, "Shore/FootprintsOut", "IceField");

        // By day the seal takes the fish and flips the fisher's key onto the ice.
        Drag(game, "Fish", "IceField/HoleOpen/FishingHole");
        Assert.Empty(Carried());
        Assert.True(Find(game, "IceField/HoleOpen/SealSurfacing").ActiveSelf);
        Assert.False(Find(game, "IceField/HutKeyReveal").ActiveSelf);
        game.Host.RunSeconds(3.0);
        Assert.True(Shows(game, "IceField/HutKeyReveal"));
        Assert.False(Shows(game, "IceField/HoleOpen/SealSurfacing/Seal"));
        Assert.False(Find(game, "IceField/HoleOpen/FishingHole").ActiveSelf);
        Do(game, "tap @IceField/HutKeyReveal/HutKey", settle: 1.0);
        Assert.Equal(["HutKey"], Carried());

        // The key opens the hut, where the ladder leans.
        Go(game, "IceField/FootprintsBack", "Shore");
        Drag(game, "HutKey", "Shore/HutDoor", settle: 0.6);
        Assert.Empty(Carried());
        Assert.True(Shows(game, "Shore/HutDoorOpen"));
        Assert.False(Find(game, "Shore/HutDoor").ActiveSelf);
        Do(game, "tap @Shore/LadderReveal/Ladder", settle: 1.0);
        Assert.Equal(["Ladder"], Carried());

        // At night the aurora lights the way to the lake's heart.
        Assert.False(Find(game, "IceField/SafePath").ActiveSelf);
        TurnTheSky(game);
        Assert.Equal(DayNightFlipInteraction.DayNightEnum.Night, Time(game));
        Assert.True(Shows(game, "Shore/Aurora"));
        Assert.Equal("Art/Levels/FrozenLake/ShoreNight", SpriteOf(game, "Shore/Backdrop"));
        Go(game, "Shore/FootprintsOut", "IceField");
        Assert.True(Shows(game, "IceField/SafePath"));
        Assert.True(Shows(game, "IceField/HoleFrozen"));
        Assert.False(Find(game, "IceField/HoleOpen").ActiveSelf);
        Go(game, "IceField/SafePath/AuroraSteps", "Ridge");

        // The end sequence follows the crossing.
        var clipStarts = new List<string>();
        UIManager.OnVideoStart += () => clipStarts.Add(UIManager.Player!.Clip?.AssetPath ?? "none");
        Drag(game, "Ladder", "Ridge/Lead");
        Assert.Empty(Carried());
        Assert.True(Find(game, "Ridge/Crossing").ActiveSelf);
        Assert.False(level.IsCompleted);
        Assert.True(game.RunUntil(() => level.IsCompleted, 600), "the crossing never completed the level");
        Assert.False(game.Level("FrozenHat").IsLocked);
        Assert.Equal(0, Preferences.GetInt(game.Level("FrozenHat").GUID!, 1));
        Assert.True(Find(game, "Ridge/Crossing/Vesperin").Transform.LocalPosition.X > 6f, "Vesperin never reached the island");

        Assert.True(game.RunUntil(() => UIManager.IsPlayingVideo, 600), "the reward clip never started");
        Assert.Equal("Video/Rewards/FrozenLake", clipStarts[^1]);
        Assert.Equal("FrozenLake_Reward", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
        Assert.True(game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 900), "the reward clip never closed");
        Assert.True(game.RunUntil(() => UIManager.Instance!.IngameCanvas!.EndScreenCanvas!.IsShown, 600), "the end screen never showed");
        Assert.Equal(["Vesp_FrozenLake_Seal_Fish", "Vesp_FrozenLake_AuroraPath", "Vesp_FrozenLake_Bridge_Ladder"], Sent());
        output.WriteLine($"Solved at {width}x{height} in {game.Runtime.Time.RealtimeSinceStartup:0.0} s of game time since boot.");

        RealGame.Tap(game, "EndMenuButton");
        Assert.True(game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 900),
            "the end screen's button never led back to the main menu");
        Assert.Null(Stagehand.Scenes.SceneManager.GetSceneByName("Levels/TheFrozenLake"));
    }

    public static TheoryData<string[], string, string, bool> Refusals => new()
    {
        // how the player brought the fish there, the target, the feedback it shows, whether that one is the fish's own
        { ["Shore/Fish"], "Shore/HutDoor", "Shore/TagHutLocked", false },
        { ["Shore/Fish", "sky", "Shore/FootprintsOut"], "IceField/HoleFrozen/FrozenHole", "IceField/HoleFrozen/TagFrozenOver", true },
        { ["Shore/Fish", "sky", "Shore/FootprintsOut", "IceField/SafePath/AuroraSteps"], "Ridge/Lead", "Ridge/TagThinIce", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_wrong_item_is_refused_with_its_feedback_and_comes_back_to_the_bar(string[] way, string target, string feedback, bool specific)
    {
        using var game = Start(_data);
        Walk(game, way);
        var fish = InventoryManager.ItemsInventory!.Items.Single();

        Drag(game, "Fish", target);

        Assert.Equal(["Fish"], Carried());
        Assert.True(Shows(game, feedback), $"{target} did not show {feedback}");
        var drop = Find(game, target).GetComponent<DropItemInteraction>()!;
        Assert.Equal(specific, drop.CachedSpecificVO == Find(game, feedback).GetComponent<VisualObject>());
        game.Host.RunSeconds(1.2);
        var slot = UIManager.Instance!.InventoryCanvas!.TryFindSlotWithItem(fish)!;
        Assert.True(slot.IsVisible && UIManager.Instance.InventoryCanvas.IsShown, "the refused fish is not back in the bar");
        game.Host.RunSeconds(drop.GenericNegativeFeedbackTime);
        Assert.False(Shows(game, feedback));

        // It is still the fish it was: the bar gives it again, as often as the player likes.
        Drag(game, "Fish", target);
        Assert.Equal(["Fish"], Carried());
        Assert.True(Shows(game, feedback));
    }

    public static TheoryData<string[], string, string, string?> Taps => new()
    {
        // how the player got there, the target tapped, what it shows, the puppet that shrugs
        { [], "Shore/HutDoor", "Shore/TagHutLocked", "Shore/Vesperin" },
        { ["Shore/FootprintsOut"], "IceField/HoleOpen/FishingHole", "IceField/HoleOpen/SealPeek", null },
        { ["sky", "Shore/FootprintsOut"], "IceField/HoleFrozen/FrozenHole", "IceField/HoleFrozen/TagFrozenOver", "IceField/Vesperin" },
        { ["sky", "Shore/FootprintsOut", "IceField/SafePath/AuroraSteps"], "Ridge/Lead", "Ridge/TagThinIce", "Ridge/VesperinStand/Vesperin" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_a_target_without_its_item_shows_what_is_missing_and_changes_nothing(string[] way, string target, string feedback, string? shrugs)
    {
        using var game = Start(_data);
        Walk(game, way);

        Do(game, "tap @" + target, settle: 0.2);

        Assert.True(Shows(game, feedback));
        if (shrugs is not null)
        {
            Assert.Equal("Shrug", StateOf(game, shrugs));
        }
        Assert.True(Find(game, target).ActiveSelf);
        Assert.False(Find(game, "Ridge/Crossing").ActiveSelf);
        Assert.False(Find(game, "IceField/HoleOpen/SealSurfacing").ActiveSelf);
        Assert.False(LevelManager.CurrentLevel!.IsCompleted);
        game.Host.RunSeconds(3.0);
        Assert.False(Shows(game, feedback));
    }

    [Fact]
    public void Day_and_night_turn_from_every_place_and_every_place_follows()
    {
        using var game = Start(_data);
        Go(game, "Shore/FootprintsOut", "IceField");

        // From out on the ice: the proxy turns the disc on the shore, which is switched off with its place; a
        // second tap within the disc's half second does nothing.
        RealGame.Play(game, "0 tap @IceField/SkyDisc\n0.25 tap @IceField/SkyDisc");
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 120));
        game.Host.RunSeconds(0.6);
        Assert.Equal(DayNightFlipInteraction.DayNightEnum.Night, Time(game));
        Assert.Equal("Art/Levels/FrozenLake/SkyDiscMoon", SpriteOf(game, "IceField/SkyDisc"));
        Assert.Equal("Art/Levels/FrozenLake/SkyDiscMoon", SpriteOf(game, "SkyDisc"));
        Assert.Equal("Art/Levels/FrozenLake/ShoreNight", SpriteOf(game, "Shore/Backdrop"));
        Assert.Equal("Art/Levels/FrozenLake/HutWindowNight", SpriteOf(game, "Shore/HutWindow"));
        Assert.True(Shows(game, "IceField/SafePath"));

        // A tap after it turns back.
        TurnTheSky(game);
        Assert.Equal(DayNightFlipInteraction.DayNightEnum.Day, Time(game));
        Assert.False(Find(game, "IceField/SafePath").ActiveSelf);
        Assert.True(Shows(game, "IceField/HoleOpen"));

        // Night again, out to the ridge, and day from there.
        TurnTheSky(game);
        Go(game, "IceField/SafePath/AuroraSteps", "Ridge");
        Assert.Equal("Art/Levels/FrozenLake/SkyDiscMoon", SpriteOf(game, "Ridge/SkyDisc"));
        TurnTheSky(game);
        Assert.Equal(DayNightFlipInteraction.DayNightEnum.Day, Time(game));
        Assert.Equal("Art/Levels/FrozenLake/RidgeDay", SpriteOf(game, "Ridge/Backdrop"));
        Assert.Equal("Swing", StateOf(game, "Ridge/SkyDisc"));
        Assert.False(Find(game, "Ridge/Aurora").ActiveSelf);

        // Every place can be left by day too: the ridge's way back does not need the aurora.
        Go(game, "Ridge/FootprintsBack", "IceField");
        Assert.True(Shows(game, "IceField/HoleOpen"));
        Go(game, "IceField/FootprintsBack", "Shore");
        Assert.Equal("Art/Levels/FrozenLake/SkyDiscSun", SpriteOf(game, "SkyDisc"));
        // Each proxy reports its first use only.
        Assert.Equal(["Vesp_FrozenLake_SkyProxy", "Vesp_FrozenLake_AuroraPath", "Vesp_FrozenLake_SkyProxy"], Sent());
    }

    [Fact]
    public void The_seal_left_behind_by_nightfall_or_by_the_player_still_brings_up_the_key_and_only_once()
    {
        using var game = Start(_data);
        Do(game, "tap @Shore/Fish", settle: 1.0);
        Go(game, "Shore/FootprintsOut", "IceField");
        Drag(game, "Fish", "IceField/HoleOpen/FishingHole", settle: 0.2);

        // Night falls while the seal is still coming up: the hole skins over, the key is not up yet.
        TurnTheSky(game);
        Assert.False(Find(game, "IceField/HoleOpen").ActiveSelf);
        Assert.False(Find(game, "IceField/HutKeyReveal").ActiveSelf);
        game.Host.RunSeconds(4.0);
        Assert.False(Find(game, "IceField/HutKeyReveal").ActiveSelf);

        // By day the seal goes on where it stopped, then the player walks off before it has finished.
        TurnTheSky(game);
        game.Host.RunSeconds(0.3);
        Go(game, "IceField/FootprintsBack", "Shore");
        Go(game, "Shore/FootprintsOut", "IceField");
        game.Host.RunSeconds(3.0);
        Assert.True(Shows(game, "IceField/HutKeyReveal"));
        Assert.False(Find(game, "IceField/HoleOpen/FishingHole").ActiveSelf);

        // The key taken, coming back does not play the seal again nor bring a second key.
        Do(game, "tap @IceField/HutKeyReveal/HutKey", settle: 1.0);
        Assert.Equal(["HutKey"], Carried());
        Go(game, "IceField/FootprintsBack", "Shore");
        Go(game, "Shore/FootprintsOut", "IceField");
        var splash = Find(game, "IceField/HoleOpen/SealSurfacing/Splash");
        Assert.False(game.RunUntil(() => splash.ActiveSelf, 180), "the seal's splash played again");
        Assert.False(Find(game, "IceField/HutKeyReveal/HutKey").ActiveSelf);
        Assert.False(Find(game, "IceField/HoleOpen/SealSurfacing/Seal").ActiveSelf);
    }

    [Fact]
    public void The_hint_button_marks_the_key_objects_of_the_place_and_a_mark_appears_only_with_its_object()
    {
        using var game = Start(_data);

        Do(game, "tap @HintButton");

        string[] shown = ["SkyDisc/Hint", "Shore/Fish/Hint", "Shore/HutDoor/Hint", "Shore/FootprintsOut/Hint"];
        Assert.All(shown, hint => Assert.True(Shows(game, hint), hint + " is not shown"));
        Assert.False(Find(game, "Shore/LadderReveal/Ladder/Hint").ActiveSelf);
        Assert.False(Find(game, "IceField/SkyDisc/Hint").ActiveSelf);

        // Opening the hut (the key is put in the bar by hand: the fish and the seal are played elsewhere) brings the
        // ladder with its mark, since every interaction applies the switch again.
        InventoryManager.ItemsInventory!.AddItem(game.Runtime.Content.Load<ItemData>("Data/Items/FrozenLake/HutKey")!);
        game.Host.RunSeconds(1.6);
        Drag(game, "HutKey", "Shore/HutDoor", settle: 0.6);
        Assert.True(Shows(game, "Shore/LadderReveal/Ladder/Hint"));
    }

    [Fact]
    public void The_solver_finds_no_dead_end_and_its_shortest_solution_played_from_a_fresh_install_completes_the_level()
    {
        var report = LevelSolver.Solve("The Frozen Lake", new SolverOptions { ContentRoot = RealGame.ContentRoot });
        output.WriteLine(report.Summary());

        Assert.True(report.Passed, report.Summary());
        // Fish, key and ladder each taken and given, three walks, the sky turned once: nothing shorter finishes it.
        Assert.Equal(11, report.Solution!.Count);
        Assert.Equal("drag Data/Items/FrozenLake/Ladder onto Ridge/Lead", report.Solution[^1].Key);
        Assert.Single(report.Solution, move => move.TargetPath.EndsWith("SkyDisc", StringComparison.Ordinal));

        // The printed script, through the command line as its header says, from an empty data folder.
        string install = Path.Combine(_data.Path, "install");
        string script = Path.Combine(_data.Path, "solution.txt");
        File.WriteAllText(script, report.Script!);
        var errors = new StringWriter();
        int exitCode = Launcher.Run(["--level", "The Frozen Lake", "--headless", "--data-dir", install, "--input", script, "--seconds", "45"],
            GameContent.Assemblies, (_, _) => throw new InvalidOperationException("no window here"), new StringWriter(), errors, SolverCommands.All);
        Assert.True(exitCode == Launcher.ExitOk, errors.ToString());

        using var next = RealGame.Boot(install);
        RealGame.RunToMainMenu(next);
        Assert.False(next.Level("FrozenHat").IsLocked);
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
    public void The_whole_puzzle_area_is_in_view_in_every_place_on_every_window_shape(int width, int height)
    {
        using var game = Start(_data, width, height);
        var area = Find(game, "Framing").GetComponent<SpriteRenderer>()!.Bounds;
        foreach (string place in new[] { "Shore", "IceField", "Ridge" })
        {
            var location = Find(game, place);
            LocationManager.SetCurrentLocation(location);
            PlayerManager.Teleport(location.Transform);
            game.RunFrames(3);
            var camera = PlayerManager.RealCamera!;
            float halfHeight = camera.OrthographicSize;
            float halfWidth = halfHeight * camera.Aspect;
            var centre = camera.Transform.Position - location.Transform.Position;

            Assert.InRange(area.XMin, centre.X - halfWidth - 0.01f, centre.X + halfWidth);
            Assert.InRange(area.XMax, centre.X - halfWidth, centre.X + halfWidth + 0.01f);
            Assert.InRange(area.YMin, centre.Y - halfHeight - 0.01f, centre.Y + halfHeight);
            Assert.InRange(area.YMax, centre.Y - halfHeight, centre.Y + halfHeight + 0.01f);
        }
    }
}
