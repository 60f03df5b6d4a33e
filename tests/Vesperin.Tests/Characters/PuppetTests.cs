/*
 * Plays the CharacterGame fixture scene and checks how puppets take, refuse and finish reactions.
 * Each test gets a fresh game from the constructor, triggers a reaction through a master, a drop
 * target or a direct React call, then reads the state name from the puppet's animator. Time moves
 * only when a test runs frames or seconds on the host, so an assert straight after a call sees its
 * immediate effect. The timed tests rely on a fixture Wave that lasts more than 0.4 s and at most
 * 0.55 s.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Vesperin.Characters;
using Vesperin.Interactions;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Characters;

/// <summary>Puppets reacting to a puppet master and to a tapped drop target, with clips addressed by name.</summary>
public sealed class PuppetTests : IDisposable
{
    /// <summary>
    /// Compared with the whole logged message, so any change to the wording of the warning brings
    /// the count to 0.
    /// </summary>
    private const string Warning = "Puppet or AnimationData is null in PuppetEvent.";

    private readonly TestGame _game;

    public PuppetTests()
    {
        _game = InteractionScene.Play("CharacterGame");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Must reach switched-off objects too: SetOn looks the jester up again in order to switch it
    /// back on.
    /// </summary>
    private GameObject Find(string name) => _game.Runtime.Scenes.Find("Level/" + name)!;

    private string State(string puppet) => Find(puppet).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;

    private Puppet Jester => Find("Jester").GetComponent<Puppet>()!;

    private AnimationData Animation(string name) => _game.Runtime.Content.Load<AnimationData>("Data/Animations/" + name)!;

    private int Warnings() => _game.Runtime.LogBook.Snapshot().Count(e => e.Level == LogLevel.Warning && e.Message == Warning);

    [Fact]
    public void A_puppet_starts_in_its_starting_clip()
    {
        Assert.Equal("Idle", State("Jester"));
        Assert.True(Find("Jester").GetComponent<Animator>()!.KeepStateOnDisable);
        Assert.Equal("Idle", Jester.GetCurrentClipName());
    }

    [Fact]
    public void A_master_plays_each_puppet_once_reports_an_incomplete_event_on_every_tap_and_plays_the_rest()
    {
        var master = Find("Master").GetComponent<PuppetMaster>()!;

        master.Click();

        // The jester's second event (Bow) finds it already reacting.
        Assert.Equal("Wave", State("Jester"));
        Assert.Equal("Bow", State("Twin"));
        Assert.Equal("Idle", Jester.CachedClipName);
        Assert.Equal(1, Warnings());

        // The incomplete event warns again, taking the count from 1 to 2, while the jester's Wave
        // from the first tap is still running and stays.
        master.Click();
        Assert.Equal(2, Warnings());
        Assert.Equal("Wave", State("Jester"));
    }

    [Fact]
    public void A_reaction_returns_to_the_clip_it_interrupted_after_its_length_and_only_then_takes_another()
    {
        Jester.React(Animation("Wave"));
        _game.Host.RunSeconds(0.4);
        Jester.React(Animation("Bow"));
        Assert.Equal("Wave", State("Jester"));

        // 0.4 + 0.15 = 0.55 s after the start: the Wave is over, and the Bow refused at 0.4 s was
        // dropped, not queued, or the state would now be Bow.
        _game.Host.RunSeconds(0.15);
        Assert.Equal("Idle", State("Jester"));
        Assert.False(Jester.IsPuppedMode);

        Jester.React(Animation("Bow"));
        Assert.Equal("Bow", State("Jester"));
    }

    [Fact]
    public void The_reaction_length_is_game_time()
    {
        Vesperin.Flow.GameManager.TimeScale = 0.5f;
        Jester.React(Animation("Wave"));

        // At half speed 0.8 s on the host is 0.4 s of game time, still inside the Wave; the next
        // 0.3 s brings it to 0.55 s, past its end.
        _game.Host.RunSeconds(0.8);
        Assert.Equal("Wave", State("Jester"));
        _game.Host.RunSeconds(0.3);
        Assert.Equal("Idle", State("Jester"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_puppet_switched_off_mid_reaction_comes_back_in_its_previous_clip_ready_to_react(bool wholeObject)
    {
        Jester.React(Animation("Bow"));
        _game.RunFrames(5);
        SetOn(wholeObject, false);
        _game.Host.RunSeconds(1.0);
        // Away, the pending return did not run.
        Assert.True(Jester.IsPuppedMode);

        // No frame runs between this and the asserts, so switching on must itself clear the
        // reaction and restore the clip.
        SetOn(wholeObject, true);

        Assert.False(Jester.IsPuppedMode);
        Assert.Equal("Idle", State("Jester"));
        Jester.React(Animation("Wave"));
        Assert.Equal("Wave", State("Jester"));
    }

    private void SetOn(bool wholeObject, bool on)
    {
        if (wholeObject)
        {
            Find("Jester").SetActive(on);
        }
        else
        {
            Jester.Enabled = on;
        }
    }

    [Fact]
    public void Tapping_a_drop_target_plays_its_negative_puppet_events()
    {
        Find("Target").GetComponent<DropItemInteraction>()!.Click();

        Assert.Equal("Bow", State("Jester"));
    }

    [Fact]
    public void A_reaction_without_a_clip_is_reported_and_leaves_the_puppet_free()
    {
        // The record has a name but no clip; the name is what the error message is matched by.
        var empty = new AnimationData { AnimationName = "Nothing" };

        Jester.React(empty);

        Assert.False(Jester.IsPuppedMode);
        Assert.Equal("Idle", State("Jester"));
        Assert.Contains(_game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Puppet Reaction Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Animation_records_are_found_by_their_clip()
    {
        var bow = Animation("Bow");
        var database = new AnimationDatabase();

        Assert.Same(bow, Jester.TryFindAnimationData(bow.AnimClip));
        // The twin plays Bow when the master tells it to, yet does not find its record: being able
        // to play a clip and being able to look it up are separate.
        Assert.Null(Find("Twin").GetComponent<Puppet>()!.TryFindAnimationData(bow.AnimClip));
        Assert.Null(database.TryFindElement(bow.AnimClip));
        Assert.Null(database.TryFindElement("any guid"));
    }
}
