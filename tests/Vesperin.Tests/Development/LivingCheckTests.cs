/*
 * Plays the Dev/LivingCheck scene on the game's own content without a window, as a check that its
 * props work together. The constructor loads the scene and runs it past the opening storyboard, so
 * each test begins in the Backstage location with no transition running. Tests then tap or hover
 * over props at their screen position and read animators, sprites, locations and the static
 * managers. A tap is followed by two frames, and longer effects are waited out by seconds or until
 * transitions and clips are over.
 */
using Stagehand;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Hosting;
using Stagehand.Rendering;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;

namespace Vesperin.Tests.Development;

/// <summary>The Dev/LivingCheck scene on the game's content, headless, played through real taps.</summary>
public sealed class LivingCheckTests : IDisposable
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentAssemblies = GameContent.Assemblies });
    /// <summary>
    /// Built in the constructor because it needs the runtime, and a field initializer cannot use
    /// another instance field.
    /// </summary>
    private readonly HeadlessHost _host;
    private readonly List<string> _events = [];

    public LivingCheckTests()
    {
        _host = new HeadlessHost(_runtime);
        Assert.NotNull(_runtime.Scenes.LoadScene("Dev/LivingCheck"));
        // Subscribed before the first frame is run, so the opening storyboard's start cannot be
        // missed; the waits below depend on these entries.
        StoryboardUICanvas.OnStoryboardStarted += () => _events.Add("storyboard");
        StoryboardUICanvas.OnStoryboardEnded += () => _events.Add("storyboard over");
        Assert.True(_host.RunUntil(() => LevelManager.CurrentLevel is not null, 600), "the stage never loaded");
        // The storyboard's end is not enough: a transition still running could affect the first
        // tap of a test.
        Assert.True(_host.RunUntil(() => _events.Contains("storyboard over") && !TransitionManager.IsInTransition, 1200), "the opening storyboard never ended");
        _host.RunFrames(5);
    }

    public void Dispose() => _runtime.Dispose();

    private GameObject Find(string path) => _runtime.Scenes.Find("LivingCheck/" + path)!;

    private void Tap(string path)
    {
        // The object has to have a place on screen: if none is found, Value throws and the test
        // stops here.
        _host.Tap(_runtime.LocateOnScreen(Find(path))!.Value);
        _host.RunFrames(2);
    }

    private string State(string path) => Find(path).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// Needs both to be false at the same moment, since a clip also plays while no transition runs.
    /// Gives false when the limit is reached, so callers assert the result.
    /// </summary>
    private bool RunUntilIdle() => _host.RunUntil(() => !TransitionManager.IsInTransition && !UIManager.IsPlayingVideo, 1200);

    [Fact]
    public void The_stage_opens_on_its_storyboard_in_its_start_location_with_nothing_reported()
    {
        Assert.Equal(["storyboard", "storyboard over"], _events);
        Assert.Equal("Backstage", LocationManager.Instance!.CurrentLocation!.Name);
        Assert.False(Find("Street").ActiveSelf);
        Assert.Equal(GameManager.GameState.Gameplay, GameManager.CurrentGameState);
        // Anything at warning level or above fails the test, except messages that mention the
        // loading screen.
        Assert.DoesNotContain(_runtime.LogBook.Snapshot(), e => e.Level >= LogLevel.Warning && !e.Message.Contains("loading screen", StringComparison.Ordinal));
    }

    [Fact]
    public void The_poster_turns_with_its_pennants_and_the_jester_waves_once_then_hangs_idle_again()
    {
        Tap("Backstage/Poster/Sheet");
        _host.RunSeconds(0.6);
        // Only the poster was tapped; the two pennants must have turned along with it.
        Assert.Equal(["SideB", "SideB", "SideB"], new[] { "Backstage/Poster/Sheet", "Backstage/Bunting/FlagLeft/Sheet", "Backstage/Bunting/FlagRight/Sheet" }.Select(State));
        Assert.True(Find("Backstage/Poster/Sheet/B").ActiveSelf);

        Tap("Backstage/JesterRig/Jester");
        Assert.Equal("Wave", State("Backstage/JesterRig/Jester"));
        _host.RunSeconds(1.3);
        Assert.Equal("Idle", State("Backstage/JesterRig/Jester"));
    }

    [Fact]
    public void The_day_night_sign_turns_the_whole_stage_and_ignores_a_second_tap_within_half_a_second()
    {
        var sign = Find("Backstage/DaySign/Sheet").GetComponent<DayNightFlipInteraction>()!;
        Tap("Backstage/DaySign/Sheet");
        // Comes a few frames after the first tap, well within the half second. If it were obeyed,
        // the sign would turn back and the night asserts below would fail.
        Tap("Backstage/DaySign/Sheet");
        _host.RunSeconds(0.5);

        Assert.Equal(DayNightFlipInteraction.DayNightEnum.Night, sign.CurrentTime);
        Assert.Equal("Art/Dev/Living/BackstageNight", Find("Backstage/Backdrop").GetComponent<SpriteRenderer>()!.Sprite!.AssetPath);
        // The street, switched off, follows too.
        Assert.Equal("Art/Dev/Living/StreetNight", Find("Street/Backdrop").GetComponent<SpriteRenderer>()!.Sprite!.AssetPath);
        Assert.Equal("Art/Dev/Living/ProjectorLit", Find("Backstage/Projector").GetComponent<SpriteRenderer>()!.Sprite!.AssetPath);
        Assert.False(Find("Backstage/Sun").GetComponent<VisualObject>()!.IsVisible);
        Assert.True(Find("Backstage/Moon").GetComponent<VisualObject>()!.IsVisible);
    }

    [Fact]
    public void The_projector_makes_the_jester_bow_and_runs_its_reel_once_behind_the_raised_blocker()
    {
        Tap("Backstage/Projector");
        Assert.Equal("Bow", State("Backstage/JesterRig/Jester"));
        // Waits for the stretch where the reel runs and the transition into it is over, which is
        // when the blocker must be up.
        Assert.True(_host.RunUntil(() => UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 300));
        // Looked up from the scene root, because the blocker belongs to the UIManager and Find
        // only searches under LivingCheck.
        Assert.True(_runtime.Scenes.Find("UIManager/GameplayUI/VideoBlocker/Sheet")!.ActiveSelf);
        Assert.True(RunUntilIdle());
        Assert.False(_runtime.Scenes.Find("UIManager/GameplayUI/VideoBlocker/Sheet")!.ActiveSelf);

        // The reel has had its one run: a second after this tap no transition is under way, as
        // there would be if it were starting again.
        Tap("Backstage/Projector");
        _host.RunSeconds(1.0);
        Assert.False(TransitionManager.IsInTransition);
    }

    [Fact]
    public void The_stage_door_shows_its_icon_on_hover_and_leads_to_the_street_and_the_sign_back_each_with_its_own_mask()
    {
        var door = Find("Backstage/StageDoor");
        _host.PointerMove(_runtime.LocateOnScreen(door)!.Value);
        _host.RunFrames(2);
        Assert.True(Find("Backstage/StageDoor/FlipIcon").ActiveSelf);

        Tap("Backstage/StageDoor");
        // Read just after the tap, while the door's own parameters are the current ones; the sign
        // on the way back replaces them with the square mask.
        Assert.Equal(StencilTransitionCanvas.TransitionTypeEnum.CircleTransition, TransitionManager.Instance!.CurrentTransitionParameters.vesperinType);
        Assert.True(RunUntilIdle());
        Assert.Equal("Street", LocationManager.Instance!.CurrentLocation!.Name);
        Assert.False(Find("Backstage").ActiveSelf);

        Tap("Street/Lion");
        _host.RunFrames(3);
        Assert.Equal("Roar", State("Street/Lion"));

        Tap("Street/BackSign");
        Assert.Equal(StencilTransitionCanvas.TransitionTypeEnum.SquareTransition, TransitionManager.Instance.CurrentTransitionParameters.vesperinType);
        Assert.True(RunUntilIdle());
        Assert.Equal("Backstage", LocationManager.Instance.CurrentLocation!.Name);
        // The icon was showing when the door's location was switched off, so it must have been
        // cleared by the time the player returns.
        Assert.False(Find("Backstage/StageDoor/FlipIcon").ActiveSelf);
    }

    [Fact]
    public void The_sandbag_shakes_and_hangs_again_and_vesperin_thinks_of_the_show()
    {
        Tap("Backstage/Sandbag");
        Assert.True(Find("Backstage/Sandbag/Thud").ActiveSelf);
        // By now the thud has gone and the bag is visible again, so unlike a prop that ends its
        // shake hidden, this one comes back.
        _host.RunSeconds(0.8);
        Assert.False(Find("Backstage/Sandbag/Thud").ActiveSelf);
        Assert.True(Find("Backstage/Sandbag/Bag").GetComponent<VisualObject>()!.IsVisible);

        Tap("Backstage/HatStand");
        var bubble = Find("Backstage/VesperinRig/Vesperin/Bubble");
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("Art/Dev/Living/BubbleStar", bubble.GetComponent<SpriteRenderer>()!.Sprite!.AssetPath);
    }
}
