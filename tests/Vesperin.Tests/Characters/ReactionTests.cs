/*
 * Drives the character props of the CharacterGame fixture scene and checks what a player would
 * see: bubble opacity, prop offsets, icons, clip events and launched clips. Each test starts its
 * own game, acts through a component call, a simulated pointer or by switching an object on, then
 * advances the host and reads the scene. Many asserts sit close to a moment in a fixture's
 * schedule, so a change to a fade, shake or clip length can fail them without any logic being
 * wrong. BoolWatch, at the end, is a probe added to the lantern while its test runs.
 */
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Rendering;
using Vesperin.Characters;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Characters;

/// <summary>Character reactions, shakes, the lantern, the lion, the hover icon, visuals from clip events and the scripted clip launchers.</summary>
public sealed class ReactionTests : IDisposable
{
    private readonly TestGame _game;

    public ReactionTests()
    {
        _game = InteractionScene.Play("CharacterGame");
    }

    public void Dispose() => _game.Dispose();

    private GameObject Find(string name) => _game.Runtime.Scenes.Find("Level/" + name)!;

    private SpriteRenderer Bubble => Find("Character/Bubble").GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Matches the complete message at error level, so a reworded or downgraded entry counts as
    /// missing.
    /// </summary>
    private bool Errors(string message) => _game.Runtime.LogBook.Snapshot().Any(e => e.Level == LogLevel.Error && e.Message == message);

    [Fact]
    public void A_reaction_picture_fades_in_stays_fades_out_and_goes()
    {
        Find("ReactionTap").GetComponent<ReactionInteraction>()!.Click();

        Assert.True(Bubble.GameObject.ActiveSelf);
        Assert.Equal("Art/Fixture/Night", Bubble.Sprite!.AssetPath);
        _game.Host.RunSeconds(0.3);
        Assert.Equal(1f, Bubble.Color.A, 2);
        // 1.4 s after the tap, inside the fade-out that runs from 1.25 s to 1.5 s. The wide range
        // only asks for a half-faded picture, whatever the curve; 0.2 s later, at 1.6 s, the
        // bubble must be off.
        _game.Host.RunSeconds(1.1);
        Assert.InRange(Bubble.Color.A, 0.05f, 0.95f);
        _game.Host.RunSeconds(0.2);
        Assert.False(Bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_reaction_changes_the_picture_at_once_while_the_first_still_ends_on_its_own_schedule()
    {
        var character = Find("Character").GetComponent<CharacterReaction>()!;
        var square = _game.Runtime.Content.Load<Sprite>("Art/Fixture/Square");
        var night = _game.Runtime.Content.Load<Sprite>("Art/Fixture/Night");

        character.DisplayReaction(square);
        _game.Host.RunSeconds(0.5);
        character.DisplayReaction(night);
        Assert.Same(night, Bubble.Sprite);

        // The first one's schedule: out from 1.25 s, gone at 1.5 s, though the second would show until 2 s.
        _game.Host.RunSeconds(1.05);
        Assert.False(Bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reaction_without_its_pieces_is_reported_and_shows_nothing()
    {
        // Two different gaps: a character that lacks its image, and a tap that leads to no
        // character. Each logs its own error and must not throw, since an exception would fail the
        // test.
        Find("Mute").GetComponent<CharacterReaction>()!.DisplayReaction(null);
        Find("Unlinked").GetComponent<ReactionInteraction>()!.Click();

        Assert.True(Errors("Missing Image Reference"));
        Assert.True(Errors("Reaction Interaction has no linked Character"));
    }

    [Fact]
    public void A_shake_reaches_its_scale_times_the_strength_along_each_axis_and_ends_hidden_where_it_started()
    {
        var crate = Find("Crate");
        // Read before the shake starts, as every offset below and the final position are measured
        // against it.
        var rest = crate.Transform.LocalPosition;
        crate.GetComponent<Reaction>()!.React();
        Assert.True(crate.ActiveSelf);

        var reach = Vector3.Zero;
        // Samples after each frame, because the peak can fall on any of them. The loop stops once
        // the crate hides itself; the 40-frame cap keeps a shake that never ends from hanging the
        // test.
        for (int frame = 0; frame < 40 && crate.ActiveSelf; frame++)
        {
            _game.RunFrames(1);
            // Keeps the largest distance per axis regardless of direction, so the three axes may
            // peak on different frames.
            reach = Vector3.Max(reach, Vector3.Abs(crate.Transform.LocalPosition - rest));
        }

        // Strength (2, 1, 1) x 0.5: across further than the 0.5 it may go up, down and in depth, never beyond 1.
        Assert.InRange(reach.X, 0.5001f, 1.0001f);
        Assert.InRange(reach.Y, 0.2f, 0.5001f);
        Assert.InRange(reach.Z, 0f, 0.5001f);
        Assert.False(crate.ActiveSelf);
        Assert.Equal(rest, crate.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_started_during_another_still_ends_where_the_prop_rests()
    {
        var crate = Find("Crate");
        var rest = crate.Transform.LocalPosition;
        var reaction = crate.GetComponent<Reaction>()!;

        reaction.React();
        _game.RunFrames(7);
        // Makes sure the second shake starts while the crate is displaced; otherwise the test
        // would pass even if a shake took its current position for the resting one.
        Assert.NotEqual(rest, crate.Transform.LocalPosition);
        reaction.React();
        _game.Host.RunSeconds(0.6);

        Assert.False(crate.ActiveSelf);
        Assert.Equal(rest, crate.Transform.LocalPosition);
    }

    [Fact]
    public void A_press_on_the_lantern_holds_its_move_bool_for_exactly_one_frame_and_nudges_it()
    {
        var lantern = Find("Lantern");
        var animator = lantern.GetComponent<Animator>()!;
        var watch = lantern.AddComponent<BoolWatch>();
        // Set before any frame runs, because the probe's Update uses the animator without a null
        // check.
        watch.Animator = animator;

        // The press is held for 4 frames but the bool may be true in only one, so a bool that
        // followed the press would count more than 1.
        _game.Host.Tap(_game.Runtime.LocateOnScreen(lantern)!.Value, holdFrames: 4);
        _game.RunFrames(10);
        Assert.Equal(1, watch.FramesTrue);
        Assert.Equal("Nudge", animator.GetCurrentAnimatorStateInfo(0).Name);

        // The probe still watches the first lantern, so its count staying at 1 shows that a tap on
        // the dark one does not reach that animator.
        _game.Host.Tap(_game.Runtime.LocateOnScreen(Find("DarkLantern"))!.Value);
        _game.RunFrames(10);
        Assert.Equal(1, watch.FramesTrue);
    }

    [Fact]
    public void The_lion_sets_its_touch_bool()
    {
        var lion = Find("Lion").GetComponent<Lion_Animation>()!;
        var animator = Find("Lion").GetComponent<Animator>()!;

        lion.SetBool(true);
        Assert.True(animator.GetBool("touchKey"));
        lion.SetBool(false);
        Assert.False(animator.GetBool("touchKey"));
    }

    [Fact]
    public void Pointing_at_an_unlocked_door_shows_its_flip_icon_and_highlight_until_the_pointer_leaves()
    {
        _game.Host.PointerMove(_game.Runtime.LocateOnScreen(Find("Door"))!.Value);
        _game.RunFrames(2);
        Assert.True(Find("Door/Icon").ActiveSelf && Find("Door/Highlight").ActiveSelf);

        // One move checks two things: leaving the open door hides its visuals, and entering the
        // locked one shows none.
        _game.Host.PointerMove(_game.Runtime.LocateOnScreen(Find("LockedDoor"))!.Value);
        _game.RunFrames(2);
        Assert.False(Find("Door/Icon").ActiveSelf || Find("Door/Highlight").ActiveSelf);
        Assert.False(Find("LockedDoor/Icon").ActiveSelf || Find("LockedDoor/Highlight").ActiveSelf);
    }

    [Fact]
    public void A_door_switched_off_while_pointed_at_lets_its_icon_go()
    {
        _game.Host.PointerMove(_game.Runtime.LocateOnScreen(Find("Door"))!.Value);
        _game.RunFrames(2);

        // Off and on with no frame between and the pointer left in place, so the hiding has to
        // come from the switching itself, not from a pointer leaving.
        Find("Door").SetActive(false);
        Find("Door").SetActive(true);

        Assert.False(Find("Door/Icon").ActiveSelf || Find("Door/Highlight").ActiveSelf);
    }

    [Fact]
    public void A_clip_shows_and_hides_visuals_through_its_events()
    {
        Find("Stage").SetActive(true);

        _game.Host.RunSeconds(0.2);
        Assert.True(Find("Prop").GetComponent<VisualObject>()!.IsVisible);
        Assert.True(Find("Curtain").GetComponent<VisualObject>()!.IsVisible);
        // 0.4 s into the stage's clip: the curtain, still visible at 0.2 s, has been hidden by a
        // later event.
        _game.Host.RunSeconds(0.2);
        Assert.False(Find("Curtain").GetComponent<VisualObject>()!.IsVisible);
    }

    [Fact]
    public void The_frozen_hat_plays_its_clip_then_its_storyboard_and_only_then_lifts_its_blocker()
    {
        var order = new List<string>();
        // Both handlers note the blocker's state at the moment of the event; by the time of the
        // asserts it is already down.
        UIManager.OnVideoEnd += () => order.Add("clip closed, blocker " + (Find("IceBlocker").ActiveSelf ? "up" : "down"));
        StoryboardUICanvas.OnStoryboardStarted += () => order.Add("storyboard, blocker " + (Find("IceBlocker").ActiveSelf ? "up" : "down"));

        Find("FrozenHat").SetActive(true);
        // Waits for the clip to start first. Without this, the later wait for no clip playing
        // would be met at once, before anything had happened.
        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo, 300));
        Assert.True(Find("IceBlocker").ActiveSelf);
        Assert.True(_game.RunUntil(() => !UIManager.IsPlayingVideo, 1200));

        // No frame runs after the wait, so the storyboard must have started and the blocker lifted
        // by the time the clip counts as no longer playing.
        Assert.Equal(["clip closed, blocker up", "storyboard, blocker up"], order);
        Assert.False(Find("IceBlocker").ActiveSelf);
    }

    [Fact]
    public void The_brimble_launcher_plays_its_clip_when_it_starts()
    {
        Find("Brimble").SetActive(true);

        Assert.True(_game.RunUntil(() => UIManager.IsPlayingVideo, 300));
        Assert.Same(_game.Runtime.Content.Load<VideoClipData>("Data/Clips/Intro"), UIManager.Instance!.currentClip);
    }
}

/// <summary>Counts the frames in whose update an animator bool reads true.</summary>
public sealed class BoolWatch : Behaviour
{
    public Animator? Animator;

    public int FramesTrue { get; private set; }

    protected override void Update()
    {
        // Adds one per update in which the bool reads true, so a bool held for three updates gives
        // 3, and one set and cleared between two updates is not counted.
        if (Animator!.GetBool(LanternAnimation.MOVE_PARAM))
        {
            FramesTrue++;
        }
    }
}
