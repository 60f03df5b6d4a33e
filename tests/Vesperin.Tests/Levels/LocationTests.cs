/*
 * Plays the LocationGame scene and follows teleports from the tap, through the closing screen, to
 * the location shown once it is black. xUnit creates the class anew for each test, so the
 * constructor and Dispose give every test a fresh game. Objects enter and leave the location list
 * through LoadingManager's loaded and unloaded notices, which some tests send by hand. Results are
 * read from which locations are active and where the camera stands.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using Shape = Vesperin.Presentation.StencilTransitionCanvas.TransitionTypeEnum;

namespace Vesperin.Tests.Levels;

/// <summary>Locations collected from announced objects and teleports between them behind the real transition manager.</summary>
public sealed class LocationTests : IDisposable
{
    private readonly TestGame _game;

    public LocationTests()
    {
        _game = InteractionScene.Play("LocationGame");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Finds switched-off objects too, which the checks that a location is inactive depend on.
    /// </summary>
    private GameObject Find(string path) => _game.Runtime.Scenes.Find(path)!;

    private TeleportInteraction Teleport(string path) => Find("Level/" + path).GetComponent<TeleportInteraction>()!;

    /// <summary>
    /// The camera's position without its depth, as locations place the view in x and y.
    /// </summary>
    private static Vector2 View
    {
        get
        {
            var position = PlayerManager.CameraController!.Transform.Position;
            return new Vector2(position.X, position.Y);
        }
    }

    /// <summary>The active locations of the level, by name.</summary>
    private string Shown => string.Join(",", LocationManager.Instance!.Locations.Where(l => l.GameObject.ActiveSelf).Select(l => l.Name));

    /// <summary>
    /// Gives up after 1200 frames and returns false, so callers assert the result.
    /// </summary>
    private bool RunUntilIdle() => _game.RunUntil(() => !TransitionManager.IsInTransition && !UIManager.IsPlayingVideo, 1200);

    [Fact]
    public void The_start_location_takes_the_view_and_every_other_location_switches_off()
    {
        Assert.Equal(["Hall", "Garden", "Loft"], LocationManager.Instance!.Locations.Select(l => l.Name));
        Assert.Equal("Hall", Shown);
        Assert.Equal(Vector2.Zero, View);
        Assert.Equal("Hall", LocationManager.Instance.CurrentLocation!.Name);
    }

    [Fact]
    public void With_two_start_locations_the_later_one_is_current_and_holds_the_view()
    {
        // Twins lies outside Level and brings two start locations of its own. Announcing it
        // switches off Hall as well as First, leaving Second as the one shown.
        LoadingManager.NotifyObjectLoaded(Find("Twins"));

        Assert.Equal("Second", LocationManager.Instance!.CurrentLocation!.Name);
        Assert.Equal("Second", Shown);
        Assert.False(Find("Twins/First").ActiveSelf);
        Assert.Equal(new Vector2(-60, 2), View);
    }

    [Fact]
    public void An_object_announced_again_does_not_collect_or_initialise_its_locations_twice()
    {
        // Parks the camera at (7, 7), away from Hall's (0, 0). Initialising the start location
        // again would pull it back.
        PlayerManager.CameraController!.Transform.Position = new Vector3(7, 7, PlayerManager.CameraController.Transform.Position.Z);

        LoadingManager.NotifyObjectLoaded(Find("Level"));

        Assert.Equal(3, LocationManager.Instance!.Locations.Count);
        Assert.Equal(new Vector2(7, 7), View);
    }

    [Fact]
    public void A_tapped_teleport_closes_the_screen_with_its_shape_and_shows_its_location_once_the_screen_is_black()
    {
        // Toggled before the tap because the arrival must leave the hints off.
        UIManager.Instance!.ToggleHints();
        int used = 0;
        Teleport("Hall/ToGarden").OnInteraction += () => used++;
        var shown = new List<string>();
        TransitionManager.OnTransitionToBlackStarted += () => shown.Add("closing " + Shown);
        TransitionManager.OnTransitionToGameStarting += () => shown.Add("opening " + Shown + " " + View);

        _game.Host.Tap(_game.Runtime.LocateOnScreen(Find("Level/Hall/ToGarden"))!.Value);
        // A few frames let the tap reach the teleport before the requested transition is read.
        _game.RunFrames(3);
        var asked = TransitionManager.Instance!.CurrentTransitionParameters;
        Assert.Equal((Shape.CircleTransition, TransitionManager.TransitionSpeed.Fast), (asked.vesperinType, asked.transitionSpeed));
        Assert.True(RunUntilIdle());

        // Hall is still shown when the screen starts to close. By the time it starts to open, both
        // the active location and the camera have already changed, so the switch is hidden behind
        // black.
        Assert.Equal(["closing Hall", "opening Garden <30, 4>"], shown);
        Assert.Equal(1, used);
        Assert.False(UIManager.Instance.HintsOn);
        Assert.False(Teleport("Hall/ToGarden").IsWaitingForBlack);
    }

    [Fact]
    public void A_teleport_tapped_twice_while_the_screen_closes_arrives_once_and_then_lets_go()
    {
        var teleport = Teleport("Hall/ToGarden");
        teleport.Click();
        _game.RunFrames(5);
        // This second click comes while the first is still waiting for black, and must not add a
        // second arrival.
        teleport.Click();
        Assert.True(RunUntilIdle());
        Assert.Equal("Garden", Shown);

        // Moves on to Loft by hand and runs an unrelated transition. A teleport still listening
        // for black would carry the game back to Garden.
        LocationManager.SetCurrentLocation(Find("Level/Loft"));
        TransitionManager.RequestVesperinTransition(Shape.CircleTransition, null, TransitionManager.TransitionSpeed.VeryFast);
        Assert.True(RunUntilIdle());

        Assert.Equal("Loft", Shown);
    }

    [Fact]
    public void A_teleport_tapped_while_a_clip_plays_does_nothing()
    {
        UIManager.PlayClip(_game.Runtime.Content.Load<VideoClipData>("Data/Clips/Intro"), null);
        // Waits for the clip's own transition to end, so that IsInTransition below speaks for the
        // teleport alone.
        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 300));

        Teleport("Hall/ToGarden").Click();

        Assert.False(TransitionManager.IsInTransition);
        Assert.False(Teleport("Hall/ToGarden").IsWaitingForBlack);
        Assert.True(RunUntilIdle());
        Assert.Equal("Hall", Shown);
    }

    [Fact]
    public void A_teleport_tapped_while_the_screen_is_black_arrives_at_the_next_black_screen()
    {
        // The click happens inside the callback run at black. That black screen is too late for
        // it, so the teleport stays waiting and the next transition, whoever asks for it, takes it
        // to Garden.
        TransitionManager.RequestVesperinTransition(Shape.CircleTransition, () => Teleport("Hall/ToGarden").Click(), TransitionManager.TransitionSpeed.VeryFast);
        Assert.True(RunUntilIdle());
        Assert.Equal("Hall", Shown);
        Assert.True(Teleport("Hall/ToGarden").IsWaitingForBlack);

        TransitionManager.RequestVesperinTransition(Shape.CircleTransition, null, TransitionManager.TransitionSpeed.VeryFast);
        Assert.True(RunUntilIdle());

        Assert.Equal("Garden", Shown);
        Assert.Equal(new Vector2(30, 4), View);
    }

    [Fact]
    public void A_level_withdrawn_before_the_black_screen_releases_its_waiting_teleport_and_keeps_naming_the_last_location()
    {
        Teleport("Hall/ToGarden").Click();

        // Withdrawn in the same frame as the click, before the screen can be black. The transition
        // still runs to its end, but the location list is empty and Hall and Garden keep their
        // active states.
        LoadingManager.NotifyObjectUnloaded(Find("Level"));
        Assert.True(RunUntilIdle());

        Assert.False(Teleport("Hall/ToGarden").IsWaitingForBlack);
        Assert.Empty(LocationManager.Instance!.Locations);
        Assert.Equal("Hall", LocationManager.Instance.CurrentLocation!.Name);
        Assert.True(Find("Level/Hall").ActiveSelf);
        Assert.False(Find("Level/Garden").ActiveSelf);
    }

    [Fact]
    public void A_target_without_a_location_moves_the_view_and_leaves_the_shown_location_alone()
    {
        Teleport("Hall/ToNowhere").Click();
        Assert.True(RunUntilIdle());

        // The camera goes to the target's own position even though no location is there to be
        // activated.
        Assert.Equal(new Vector2(90, -3), View);
        Assert.Equal("Hall", Shown);
    }

    [Fact]
    public void A_teleport_without_a_target_is_reported_and_starts_no_transition()
    {
        Teleport("Hall/Lost").Click();

        Assert.False(TransitionManager.IsInTransition);
        // The log entry carries the teleport object's name as context, which tells a level
        // designer which one lacks its target.
        Assert.Contains(_game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Error && e.Message == "Teleport Target is null" && e.Context == "Lost");
    }
}
