/*
 * Runs the analytics manager on a temporary data folder and reads the client's queue file back as
 * text, to check which events are sent, with which values and in which order. The boot helper
 * stores the consent, loads the scene, waits for the service to start and announces the level
 * object as loaded. It has to run before the other helpers, which use the game it sets. Tests then
 * call the manager's level callbacks around stretches of game time, or trigger interactions and
 * drops.
 */
using Stagehand.Storage;
using Stagehand.Timing;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

/// <summary>The analytics manager on the runtime's analytics client, its queue file read back as the events sent.</summary>
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly TempFolder _data = new();
    private TestGame? _game;

    public void Dispose()
    {
        // The game is closed before the folder it writes to is removed. It is null if a test fails
        // before creating one.
        _game?.Dispose();
        _data.Dispose();
    }

    private TestGame Boot(int? consent = 1, params string[] arguments)
    {
        _game = new TestGame(dataDirectory: _data.Path, contentRoot: ServicesContent.Root, arguments: arguments);
        // Stored before the scene with the manager is loaded, so the manager finds it when it
        // starts. With null the key stays unwritten, as for a player who was never asked.
        if (consent is { } stored)
        {
            Preferences.SetInt(AnalyticsManager.CONSENT_KEY, stored);
            Preferences.Save();
        }
        Assert.NotNull(_game.Runtime.Scenes.LoadScene("AnalyticsGame"));
        _game.BringUp();
        Assert.True(_game.RunUntil(() => AnalyticsManager.AnalyticsInitialized, 120));
        LoadingManager.NotifyObjectLoaded(_game.Runtime.Scenes.Find("Level")!);
        return _game;
    }

    private static AnalyticsManager Manager => AnalyticsManager.Instance!;

    private LevelData Level(string name) => _game!.Runtime.Content.Load<LevelData>("Data/Levels/" + name)!;

    /// <summary>The events written to the queue, as "name Param=value ...".</summary>
    private List<string> Sent() => SentEvents.Read(_game!.Runtime, _data.Path);

    /// <summary>Loads the level, lets <paramref name="seconds"/> of game time pass, completes it.</summary>
    private void Play(string level, double seconds)
    {
        // The callbacks are called directly, with no real level load; the time measured is what
        // passes between the two.
        Manager.Callback_OnLevelLoaded(Level(level));
        _game!.Host.RunSeconds(seconds);
        Manager.Callabck_OnLevelCompleted(Level(level));
    }

    [Fact]
    public void Any_completed_level_announces_its_time_but_only_the_tutorial_sends_one()
    {
        Boot();
        var heard = new List<float>();
        AnalyticsManager.OnLevelCompleteTimeS += heard.Add;

        Play("Plain", 2.0);
        // Completing "Plain" raises the static event, as the two values heard below show, but
        // writes nothing to the queue.
        Assert.Empty(Sent());
        Play("Tutorial", 3.0);

        Assert.Equal(2, heard.Count);
        // Compared to one decimal, as the time advances in frames and need not hit 2 exactly.
        Assert.Equal(2.0f, heard[0], 1);
        Assert.Equal(3.0f, heard[1], 1);
        Assert.Equal(["Vesp_Tutorial_Time Time=3"], Sent());
    }

    [Fact]
    public void The_frozen_hat_sends_the_complete_time_before_its_own_with_the_tutorial_time_of_this_run()
    {
        Boot();
        Play("Stage", 4.0);
        // No tutorial was completed in this run, so its time is 0 and the total is 0 + 4 = 4.
        Assert.Equal(["Vesp_Complete_Time Tutorial_time=0 FrozenHat_Time=4 Total_Time=4", "Vesp_FrozenHat_Time Time=4"], Sent());

        Play("Tutorial", 1.5);
        Play("Stage", 2.0);

        // The queue keeps the earlier events, so the newest pair is at the end: the complete time
        // is second to last, with 1.5 + 2 = 3.5.
        Assert.Equal("Vesp_Complete_Time Tutorial_time=1.5 FrozenHat_Time=2 Total_Time=3.5", Sent()[^2]);
    }

    [Fact]
    public void Time_with_the_game_clock_stopped_does_not_count()
    {
        Boot();
        var heard = new List<float>();
        AnalyticsManager.OnLevelCompleteTimeS += heard.Add;
        Manager.Callback_OnLevelLoaded(Level("Plain"));
        _game!.Host.RunSeconds(1.0);

        Time.TimeScale = 0f;
        _game.Host.RunSeconds(5.0);
        Time.TimeScale = 1f;
        _game.Host.RunSeconds(1.0);
        Manager.Callabck_OnLevelCompleted(Level("Plain"));

        // One second before the stop and one after it make 2; the 5 seconds at time scale 0 add
        // nothing.
        Assert.Equal(2.0f, heard.Single(), 1);
    }

    [Fact]
    public void Without_consent_nothing_is_collected_until_the_player_consents()
    {
        Boot(consent: null);
        Play("Tutorial", 1.0);
        Assert.Empty(Sent());

        // The tutorial time from before this call is lost, not held back: only the second playing
        // shows up in the queue.
        AnalyticsManager.StartCollecting();
        Play("Tutorial", 1.0);

        Assert.Equal(["Vesp_Tutorial_Time Time=1"], Sent());
    }

    [Fact]
    public void Wiping_saves_withdraws_the_stored_consent_before_it_is_read()
    {
        Boot(consent: 1, "--wipe-saves");

        // The default of 1 would be returned for a missing key, so 0 proves that the refusal was
        // actually stored.
        Assert.Equal(0, Preferences.GetInt(AnalyticsManager.CONSENT_KEY, 1));
        Play("Tutorial", 1.0);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Ratings_and_dismissals_are_sent_with_their_stars()
    {
        Boot();
        var rating = _game!.Runtime.Scenes.Find("Rating")!.GetComponent<StarsRatingUI>()!;

        rating.Rate(4);
        rating.SubmitRating();
        rating.Ignore();

        // The dismissal reports 0 stars even though 4 were chosen just before it.
        Assert.Equal(["Vesp_Rating Stars=4", "Vesp_IgnoreRating Stars=0"], Sent());
    }

    [Fact]
    public void An_interaction_event_carries_the_time_since_the_level_loaded_and_a_single_trigger_sends_once_per_registration()
    {
        Boot();
        Manager.Callback_OnLevelLoaded(Level("Plain"));
        _game!.Host.RunSeconds(2.0);
        var bell = _game.Runtime.Scenes.Find("Bell")!.GetComponent<InteractionBase>()!;
        var drum = _game.Runtime.Scenes.Find("Drum")!.GetComponent<InteractionBase>()!;

        // The bell is a single trigger, so its two clicks send one event, while each of the drum's
        // clicks sends its own.
        bell.Click();
        bell.Click();
        drum.Click();
        drum.Click();
        // Unloading ends the bell's registration, so the next click sends nothing. Loading
        // registers it anew and allows one more event. No game time passes meanwhile, so the time
        // stays at 2.
        LoadingManager.NotifyObjectUnloaded(_game.Runtime.Scenes.Find("Level")!);
        bell.Click();
        LoadingManager.NotifyObjectLoaded(_game.Runtime.Scenes.Find("Level")!);
        bell.Click();

        Assert.Equal(["Vesp_Bell Time=2", "Vesp_Drum Time=2", "Vesp_Drum Time=2", "Vesp_Bell Time=2"], Sent());
    }

    [Fact]
    public void Drop_and_fire_companions_send_one_event_per_accepted_item_named_after_it()
    {
        Boot();
        Manager.Callback_OnLevelLoaded(Level("Plain"));
        var carrier = _game!.Runtime.Scenes.Find("Carrier")!.GetComponent<DragInteraction>()!;
        // Gives the carrier an item and hands it straight to the target, without a real drag.
        void Drop(string item, string target)
        {
            carrier.SetupWithItemData(_game.Runtime.Content.Load<ItemData>("Data/Items/" + item));
            _game.Runtime.Scenes.Find(target)!.GetComponent<IDrop>()!.ReceiveDropAction(carrier);
        }

        Drop("Key", "Door");
        Drop("Lamp", "Door");
        Drop("Rope", "Door");
        // The lamp sent nothing at the door but does so here, so acceptance depends on the target
        // and not on the item alone.
        Drop("Lamp", "Fire");

        Assert.Equal(["Vesp_Door_Key Time=0", "Vesp_Door_Rope Time=0", "Vesp_Fire_Lamp Time=0"], Sent());
    }

    [Fact]
    public void Events_raised_before_the_service_has_started_are_dropped_not_queued()
    {
        _game = new TestGame(dataDirectory: _data.Path, contentRoot: ServicesContent.Root);
        Preferences.SetInt(AnalyticsManager.CONSENT_KEY, 1);
        Assert.NotNull(_game.Runtime.Scenes.LoadScene("AnalyticsGame"));
        // Waits only until the manager exists. The boot helper cannot be used here, as it returns
        // after the service has started.
        Assert.True(_game.RunUntil(() => AnalyticsManager.Instance is not null, 30));
        Assert.False(AnalyticsManager.AnalyticsInitialized);

        AnalyticsManager.SendEventTime("Vesp_Early");
        _game.BringUp();
        Assert.True(_game.RunUntil(() => AnalyticsManager.AnalyticsInitialized, 120));
        AnalyticsManager.SendEventTime("Vesp_Late");

        // Only the name before the first space is compared, which leaves the time out of the
        // check.
        Assert.Equal(["Vesp_Late"], Sent().Select(e => e.Split(' ')[0]));
    }
}
