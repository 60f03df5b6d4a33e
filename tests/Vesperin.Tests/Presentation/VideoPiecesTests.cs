/*
 * Plays clips through the real UI manager and checks the transition and video events against the
 * state of two blockers. The constructor boots the "VideoGame" scene and then subscribes handlers
 * that append to a shared list. Tests start a clip directly or by clicking a lever, run the game
 * until clip and transition are both over, and compare that list. The last test drives the video
 * wrapper on the UI manager's player.
 */
using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

/// <summary>The video blockers and the linked video, around clips the real UI manager plays between two transitions.</summary>
public sealed class VideoPiecesTests : IDisposable
{
    private readonly TestGame _game;
    /// <summary>
    /// Filled by the constructor's handlers in the order the events are raised. Most entries carry
    /// the blocker state at that moment, so one list comparison checks order and state together.
    /// </summary>
    private readonly List<string> _events = [];

    public VideoPiecesTests()
    {
        _game = InteractionScene.Play("VideoGame");
        TransitionManager.OnTransitionToBlackFinished += () => _events.Add("black " + Blockers);
        TransitionManager.OnTransitionToGameStarting += () => _events.Add("opens " + Blockers);
        UIManager.OnVideoStart += () => _events.Add("start");
        UIManager.OnVideoEnd += () => _events.Add("end " + Blockers);
    }

    public void Dispose() => _game.Dispose();

    private GameObject Find(string path) => _game.Runtime.Scenes.Find(path)!;

    /// <summary>Whether the gameplay canvas's blocker and the scene's own one are up, as "up/up".</summary>
    private string Blockers =>
        (Find("UIManager/GameplayUI/VideoBlocker/Sheet").ActiveSelf ? "up" : "down") + "/" + (Find("Level/SceneBlocker/Sheet").ActiveSelf ? "up" : "down");

    private VideoClipData Clip => _game.Runtime.Content.Load<VideoClipData>("Data/Clips/Intro")!;

    /// <summary>
    /// The closing transition outlasts the clip, so waiting for the clip alone could return before
    /// the last "opens" is recorded. The result is false if 1200 frames are not enough.
    /// </summary>
    private bool RunUntilIdle() => _game.RunUntil(() => !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 1200);

    [Fact]
    public void Every_blocker_goes_up_at_the_black_that_starts_a_clip_and_down_at_the_black_that_closes_it()
    {
        Assert.Equal("down/down", Blockers);

        UIManager.PlayClip(Clip, null);
        Assert.True(RunUntilIdle());

        // The first black still reads "down/down" because the blockers rise after this handler has
        // run; they are up by the time the game opens. One clip raises "start" twice. At the
        // second black they are still up, and they are down when "end" is raised.
        Assert.Equal(["black down/down", "start", "start", "opens up/up", "black up/up", "end down/down", "opens down/down"], _events);
    }

    [Fact]
    public void While_a_clip_plays_the_raised_blocker_keeps_a_tap_from_the_scene_beneath()
    {
        UIManager.PlayClip(Clip, null);
        // Waits until the opening transition is over, so that the blocker alone stands between the
        // tap and the probe.
        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo && !TransitionManager.IsInTransition, 300));
        ProbeInteraction.Calls.Clear();

        var probe = _game.Runtime.LocateOnScreen(Find("Level/Probe"))!.Value;
        _game.Host.Tap(probe);
        _game.RunFrames(3);

        Assert.Equal("Sheet", UIManager.CheckSelection_UI()!.Name);
        Assert.DoesNotContain("Probe.Click", ProbeInteraction.Calls);

        // The same tap on the same point reaches the probe once the clip is over, which shows that
        // the position was right and the blocker stopped the first one.
        Assert.True(RunUntilIdle());
        _game.Host.Tap(probe);
        _game.RunFrames(3);
        Assert.Contains("Probe.Click", ProbeInteraction.Calls);
    }

    [Fact]
    public void A_linked_video_plays_its_clip_once_after_its_delay_however_often_the_interaction_fires()
    {
        var lever = Find("Level/Lever").GetComponent<InteractionBase>()!;
        var linked = Find("Level/LeverClip").GetComponent<LinkedVideo>()!;

        lever.Click();
        _game.Host.RunSeconds(0.25);
        // This second click falls within the delay: the video is already marked used, but no
        // transition has begun.
        lever.Click();
        Assert.False(TransitionManager.IsInTransition);
        Assert.True(linked.used);

        // Now 0.55 s after the first click, so the delay lies between 0.25 and 0.55 s.
        _game.Host.RunSeconds(0.3);
        Assert.True(TransitionManager.IsInTransition);
        Assert.True(RunUntilIdle());
        lever.Click();
        _game.Host.RunSeconds(1.0);

        Assert.False(TransitionManager.IsInTransition);
        // One playing raises "start" twice, so 2 means a single clip; a second playing would give
        // 4.
        Assert.Equal(2, _events.Count(e => e == "start"));
        Assert.Equal(1, _events.Count(e => e.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_linked_video_is_no_longer_called_by_its_interaction()
    {
        var lever = Find("Level/Lever").GetComponent<InteractionBase>()!;
        Stagehand.Core.Object.Destroy(Find("Level/LeverClip"));
        _game.RunFrames(1);

        lever.Click();
        // One second outlasts the delay, so a video that was still linked would have begun its
        // transition by now.
        _game.Host.RunSeconds(1.0);

        Assert.False(TransitionManager.IsInTransition);
        Assert.DoesNotContain("start", _events);
    }

    [Fact]
    public void The_video_wrapper_prepares_its_player_and_tells_its_callback_when_the_clip_is_ready()
    {
        var player = new FMVPlayer();
        player.Init(UIManager.Player);
        int prepared = 0;

        Assert.True(player.Prepare(Clip.videoClip, Stagehand.Video.VideoRenderMode.RenderTexture, _ => prepared++));
        Assert.True(_game.RunUntil(() => prepared > 0, 120));
        Assert.Same(Clip.videoClip, UIManager.Player!.Clip);

        player.SetVolume(0.25f);
        Assert.Equal(0.25f, UIManager.Player.GetDirectAudioVolume(0));
        player.SetTargetCamera(null);
        Assert.Contains(_game.Runtime.LogBook.Snapshot(), e => e.Level == Stagehand.Diagnostics.LogLevel.Warning && e.Message == "The video player's target camera is not referenced.");
        player.ClearClip();
        Assert.Null(UIManager.Player.Clip);
        // A wrapper that was never given a player refuses to prepare and returns false.
        Assert.False(new FMVPlayer().Prepare(Clip.videoClip, Stagehand.Video.VideoRenderMode.RenderTexture, null));
    }
}
