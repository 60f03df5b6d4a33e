/*
 * Plays storyboards through the UI manager in a headless scene and checks which picture shows,
 * when the canvas blocks taps and which events are raised. The constructor starts the scene and
 * then records the static started and ended events in a list that the tests compare in order. Time
 * advances through the host, so waits given in game seconds must be converted when the time scale
 * isn't 1.
 */
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

/// <summary>The storyboard canvas of the real UI manager template, with its launcher.</summary>
public sealed class StoryboardTests : IDisposable
{
    private readonly TestGame _game;
    private readonly List<string> _events = [];

    public StoryboardTests()
    {
        _game = InteractionScene.Play("VideoGame");
        // Subscribed after the scene is up, so the list holds only what happens from here on.
        StoryboardUICanvas.OnStoryboardStarted += () => _events.Add("started");
        StoryboardUICanvas.OnStoryboardEnded += () => _events.Add("ended");
    }

    public void Dispose() => _game.Dispose();

    private StoryboardUICanvas Canvas => UIManager.Instance!.StoryboardCanvas!;

    private StoryboardData Board(string name) => _game.Runtime.Content.Load<StoryboardData>("Data/Storyboards/" + name)!;

    private string? Picture => Canvas.StoryboardImage!.Sprite?.AssetPath;

    /// <summary>
    /// Counts entries at error level whose text matches exactly, so rewording a log message breaks
    /// the tests that use it.
    /// </summary>
    private int Errors(string message) => _game.Runtime.LogBook.Snapshot().Count(e => e.Level == LogLevel.Error && e.Message == message);

    [Fact]
    public void The_canvas_starts_hidden_and_lets_taps_through()
    {
        var group = Canvas.MainCanvas!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(Canvas.BgImage!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Each_picture_shows_after_the_game_time_of_those_before_it_and_the_canvas_then_hands_the_scene_back(float timeScale)
    {
        GameManager.TimeScale = timeScale;
        // At a time scale of 0.5, 0.45 game seconds take 0.9 host seconds, so both cases reach the
        // same point in the storyboard.
        double Real(double gameSeconds) => gameSeconds / timeScale;

        UIManager.DisplayStoryBoard(Board("Three"));

        Assert.Equal(["started"], _events);
        Assert.Equal("Art/Fixture/Square", Picture);
        Assert.True(Canvas.IsShown);
        Assert.True(Canvas.MainCanvas!.BlocksRaycasts);
        Assert.True(Canvas.BgImage!.GameObject.ActiveSelf);
        Assert.True(UIManager.Instance!.InStoryboard);

        // The checks fall at 0.45, 0.55, 1.55 and 1.8 game seconds: the second picture arrives
        // between the first two, the third by 1.55, and the end by 1.8.
        _game.Host.RunSeconds(Real(0.45));
        Assert.Equal("Art/Fixture/Square", Picture);
        _game.Host.RunSeconds(Real(0.1));
        Assert.Equal("Art/Fixture/Night", Picture);
        _game.Host.RunSeconds(Real(1.0));
        Assert.Equal("Art/Fixture/On", Picture);
        Assert.Equal(["started"], _events);

        _game.Host.RunSeconds(Real(0.25));
        Assert.Equal(["started", "ended"], _events);
        Assert.False(Canvas.IsShown);
        Assert.False(Canvas.MainCanvas.BlocksRaycasts);
        Assert.False(Canvas.BgImage.GameObject.ActiveSelf);
        // The last picture stays while the canvas fades out.
        Assert.Equal("Art/Fixture/On", Picture);
        // IsShown and tap blocking drop at once while alpha is still falling.
        Assert.True(Canvas.MainCanvas.Alpha > 0f);
        Assert.False(UIManager.Instance.InStoryboard);
    }

    [Fact]
    public void An_empty_storyboard_starts_and_ends_within_the_call_and_fades_straight_out()
    {
        UIManager.DisplayStoryBoard(Board("Empty"));

        // No frame is run before this check, so both events must be raised inside the call itself.
        Assert.Equal(["started", "ended"], _events);
        Assert.False(Canvas.IsShown);
        Assert.False(Canvas.BgImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_storyboards_at_once_each_raise_their_own_pair_of_events()
    {
        UIManager.DisplayStoryBoard(Board("Three"));
        _game.Host.RunSeconds(0.6);
        UIManager.DisplayStoryBoard(Board("Three"));
        // The second storyboard puts its first picture up immediately, although the first one had
        // already moved on.
        Assert.Equal("Art/Fixture/Square", Picture);

        _game.Host.RunSeconds(2.0);

        // Starting the second doesn't cancel the first: both run to their end, which gives two
        // ended events.
        Assert.Equal(["started", "started", "ended", "ended"], _events);
    }

    [Fact]
    public void A_missing_storyboard_is_reported_and_shows_nothing()
    {
        UIManager.DisplayStoryBoard(null);
        Canvas.DisplayIntroStoryboard();

        Assert.Equal(1, Errors("StoryBoard Data is null"));
        Assert.Equal(1, Errors("No Intro Storyboard assigned"));
        Assert.Empty(_events);
        Assert.False(Canvas.IsShown);
    }

    [Theory]
    [InlineData("Launcher", true)]
    [InlineData("IdleLauncher", false)]
    public void A_launcher_shows_its_storyboard_when_its_object_comes_to_life_only_when_active(string launcher, bool shows)
    {
        _game.Runtime.Scenes.Find("Level/" + launcher)!.SetActive(true);

        // Checked without running a frame, so activating the object must itself start the
        // storyboard.
        Assert.Equal(shows, _events.Contains("started"));
        Assert.Equal(shows, Canvas.IsShown);
    }
}
