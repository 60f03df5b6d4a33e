/*
 * Follows the tutorial from start to finish on a real menu: which step an action completes, which
 * guide is shown, and what is stored for the next start. `Boot` can first write progress into the
 * data folder with a short-lived game, then opens the menu on that same folder. Actions reach
 * `GuidanceManager` by direct callbacks, by taps on cards or by playing a level, and the tests
 * compare the steps, the current index, the active guides and the stored values. To test a
 * restart, a test disposes `_menu` and builds another one on the same `_data`.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Guidance;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Guidance;

/// <summary>The tutorial: its steps and their triggers, the guides on the menu screens, and the stored progress.</summary>
public sealed class GuidanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// folder.
    /// </summary>
    private readonly TempFolder _data = new();
    private SelectionGame? _menu;

    public void Dispose()
    {
        // The game goes before its folder, because closing it still saves progress there.
        _menu?.Dispose();
        _data.Dispose();
    }

    private static GuidanceManager Guidance => SelectionGame.Guidance;

    /// <summary>Boots on the data folder, with the step index stored as <paramref name="index"/> when given.</summary>
    private SelectionGame Boot(int? index = null, bool firstRun = true, params string[] arguments)
    {
        // With the default arguments nothing is written beforehand, so the menu starts like a
        // fresh install.
        if (index is not null || !firstRun)
        {
            // A game whose only work is to store the starting progress.
            using (new TestGame(dataDirectory: _data.Path, contentRoot: ServicesContent.Root))
            {
                // Without an index the key stays absent, which is not the same as storing 0.
                if (index is { } i)
                {
                    Preferences.SetInt(GuidanceManager.GUIDEINDEX_INT_KEY, i);
                }
                Preferences.SetInt(GuidanceManager.FIRSTRUN_INT_KEY, firstRun ? 1 : 0);
                // Written out before this game is disposed, so that the next one finds the values.
                Preferences.Save();
            }
        }
        _menu = new SelectionGame(_data, consented: true, arguments);
        return _menu;
    }

    /// <summary>
    /// Looks at each guide's own active flag, so a guide whose parent screen is hidden still counts
    /// as shown.
    /// </summary>
    private string[] ShownGuides() =>
        [.. Guidance.Guides.Where(g => g.GameObject.ActiveSelf).Select(g => g.GameObject.Name)];

    /// <summary>
    /// A missing key reads as -1, which keeps it apart from a stored 0.
    /// </summary>
    private int Stored(string key) => Preferences.GetInt(key, -1);

    /// <summary>
    /// A step's progress is stored under its GUID: 1 when completed, 0 after a wipe.
    /// </summary>
    private int StoredStep(int i) => Stored(_menu!.Step(i).GUID!);

    [Fact]
    public void The_first_start_shows_the_guide_of_the_first_step_only_and_a_later_start_shows_none()
    {
        Boot();
        Assert.Equal(3, Guidance.Guides.Count);
        Assert.Equal(["StartGuide"], ShownGuides());
        // The flag is already cleared while the first run is still going on, yet the start guide
        // stays up.
        Assert.False(Guidance.FirstRun);
        // The first game must be closed before the second opens, so that its progress is in the
        // folder to be read.
        _menu!.Dispose();

        _menu = new SelectionGame(_data);
        Assert.Equal(0, Stored(GuidanceManager.FIRSTRUN_INT_KEY));
        Assert.Empty(ShownGuides());
        Assert.Equal(0, Guidance.CurrentGuideIndex);
    }

    /// <summary>
    /// Turns the names used in the rows into the short names that the `World` and `Level` lookups
    /// take.
    /// </summary>
    private static readonly Dictionary<string, string> FileOf = new()
    {
        ["The Brimble"] = "Brimble", ["Dunmarrow"] = "Dunmarrow", ["Far Shore"] = "Shore",
        ["The Rehearsal"] = "Rehearsal", ["Before The Show"] = "Show", ["Frozen Hat"] = "Hat",
    };

    /// <summary>
    /// A row completes a step only when the action belongs to the step at the given index. The
    /// Brimble completes step 1 at index 1, but nothing at 0 or 2; Far Shore and The Rehearsal
    /// complete nothing in the rows given.
    /// </summary>
    public static TheoryData<string, string, int, int?> Triggers => new()
    {
        // What happens, to what (by name), the step index being taught, and the step completed (none: nothing).
        { "world", "The Brimble", 1, 1 },
        { "world", "The Brimble", 0, null },
        { "world", "The Brimble", 2, null },
        { "world", "Dunmarrow", 5, 5 },
        { "world", "Dunmarrow", 1, null },
        { "world", "Far Shore", 1, null },
        { "level", "Before The Show", 2, 2 },
        { "level", "Before The Show", 1, null },
        { "level", "Frozen Hat", 6, 6 },
        { "level", "Frozen Hat", 2, null },
        { "level", "The Rehearsal", 0, null },
        { "swipe", "World", 4, 4 },
        { "swipe", "World", 3, null },
        { "swipe", "Level", 4, null },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_step_is_completed_by_its_own_trigger_only_while_it_is_being_taught(string what, string name, int index, int? completed)
    {
        Boot(index);

        switch (what)
        {
            case "world":
                Guidance.Callback_OnWorldClicked(_menu!.World(FileOf[name]));
                break;
            case "level":
                Guidance.Callback_OnLevelClicked(_menu!.Level(FileOf[name]));
                break;
            default:
                Guidance.Callback_OnScrollMove(Enum.Parse<SwipeScrollView.TargetEnum>(name));
                break;
        }

        // All seven steps are checked, so a trigger that completed a second step as well would
        // fail the test.
        var done = Enumerable.Range(0, 7).Where(i => _menu!.Step(i).Completed).ToArray();
        Assert.Equal(completed is { } step ? [step] : [], done);
        Assert.Equal(completed is null ? 0 : 1, _menu!.Logged("Complete Step").Count);
        if (completed is { } c)
        {
            Assert.Equal(1, StoredStep(c));
            // Three guides are registered: the index moves on only while it is below that.
            int next = index < Guidance.Guides.Count ? index + 1 : index;
            // The index in memory and the stored one must agree. Completing step 2 moves both to
            // 3, while steps 4, 5 and 6 leave them where they were.
            Assert.Equal((next, next), (Guidance.CurrentGuideIndex, Stored(GuidanceManager.GUIDEINDEX_INT_KEY)));
        }
        else
        {
            Assert.Equal(index, Guidance.CurrentGuideIndex);
        }
    }

    [Fact]
    public void Opening_the_brimble_from_its_card_moves_the_hand_to_before_the_show_and_a_locked_card_teaches_nothing()
    {
        Boot(index: 1);
        Assert.Equal(["BrimbleGuide"], ShownGuides());

        SelectionGame.WorldStrip.Next();
        // Gives the strip time to settle on the new page before the card is tapped.
        _menu!.RunSeconds(0.5);
        // This is the locked card: tapping it must leave the index at 1.
        _menu.Tap("WorldCard1");
        Assert.Equal(1, Guidance.CurrentGuideIndex);
        SelectionGame.WorldStrip.Previous();
        _menu.RunSeconds(0.5);

        _menu.Tap("WorldCard0");

        Assert.True(_menu.Step(1).Completed);
        Assert.Equal(2, Guidance.CurrentGuideIndex);
        Assert.Equal(["BeforeTheShowGuide"], ShownGuides());
        var entry = Assert.Single(_menu.Logged("Complete Step"));
        Assert.Equal(("Quest", "Complete Step Open The Brimble"), (entry.Category, entry.Message));
    }

    /// <summary>
    /// Three guides have indexes 0 to 2, so index 3 points at none of them. Completing step 3 still
    /// marks it done, but shows no guide and does not move the index.
    /// </summary>
    [Fact]
    public void With_as_many_guides_as_the_index_a_completed_step_hides_every_guide_and_the_index_stays()
    {
        Boot(index: 3);
        Guidance.UpdateGuides();

        GuidanceManager.CompleteStep(_menu!.Step(3));

        Assert.True(_menu.Step(3).Completed);
        Assert.Equal(3, Guidance.CurrentGuideIndex);
        Assert.Empty(ShownGuides());
    }

    [Fact]
    public void A_step_already_completed_or_absent_completes_nothing()
    {
        Boot(index: 1);
        GuidanceManager.CompleteStep(_menu!.Step(1));
        Assert.Equal(2, Guidance.CurrentGuideIndex);

        // Neither a repeat nor a null may throw, move the index or add a log line; the single
        // entry left comes from the first call.
        GuidanceManager.CompleteStep(_menu.Step(1));
        GuidanceManager.CompleteStep(null);

        Assert.Equal(2, Guidance.CurrentGuideIndex);
        Assert.Single(_menu.Logged("Complete Step"));
    }

    /// <summary>Starts <paramref name="level"/> from the menu and runs until it is in play.</summary>
    private void Play(string level)
    {
        // `StartLevel` only sets things going, so frames must run until the level is in play
        // before its targets can be used.
        MainMenuManager.StartLevel(_menu!.Level(level));
        Assert.True(RealGame.RunToLevelInPlay(_menu.Game), "the level never came into play");
    }

    /// <summary>The level's end target finishes its activation, as it does at the end of its animation.</summary>
    private void FinishWithTheEndTarget(string target) =>
        _menu!.Get<DropItemInteraction>(target).OnActivationAnimationEnd();

    /// <summary>
    /// The index moves on by one from where it stands, whichever step was completed. Here step 0 is
    /// done at index 1, so the index becomes 2 and The Brimble's guide disappears with step 1 still
    /// open.
    /// </summary>
    [Fact]
    public void Finishing_the_tutorial_level_completes_the_tutorial_step_whatever_step_is_being_taught()
    {
        Boot(index: 1);
        Play("Rehearsal");

        FinishWithTheEndTarget("Goal");

        Assert.True(_menu!.Step(0).Completed);
        Assert.False(_menu.Step(1).Completed);
        Assert.Equal(2, Guidance.CurrentGuideIndex);
        Assert.Equal((1, 2), (StoredStep(0), Stored(GuidanceManager.GUIDEINDEX_INT_KEY)));
        Assert.False(_menu.Get<Guide>("BrimbleGuide").GameObject.ActiveSelf);
    }

    [Fact]
    public void Finishing_the_tutorial_level_on_a_fresh_install_puts_the_hand_on_the_first_world_on_the_first_page()
    {
        Boot();
        // Leaves the first page before playing, so that ending up on page 0 shows the strip was
        // moved back.
        SelectionGame.WorldStrip.Next();
        _menu!.RunSeconds(0.5);
        Play("Rehearsal");

        FinishWithTheEndTarget("Goal");
        GameManager.RequestStopGame();
        // Going back to the menu takes many frames, so this waits for the menu to be active and
        // the level gone, up to the limit given.
        Assert.True(_menu.Game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null, 900));
        _menu.RunSeconds(1);

        Assert.Equal(["BrimbleGuide"], ShownGuides());
        // `ShownGuides` ignores the parents, so this also checks that the guide can really be seen
        // on its screen.
        Assert.True(_menu.Get<Guide>("BrimbleGuide").GameObject.ActiveInHierarchy);
        Assert.Equal((0, 0f), (SelectionGame.WorldStrip.CurrentPageIndex, SelectionGame.WorldStrip.CurrentPanelPosX));
        Assert.Equal(1f, SelectionGame.Worlds.CanvasGroup!.Alpha);
    }

    [Fact]
    public void Finishing_another_level_completes_nothing_but_still_stores_the_progress()
    {
        Boot(index: 0);
        // Unlocked by hand because a fresh install has not earned this level.
        _menu!.Level("Show").IsLocked = false;
        Play("Show");
        // With the key removed, reading 0 below proves that finishing the level wrote it;
        // otherwise it would read -1.
        Preferences.DeleteKey(GuidanceManager.GUIDEINDEX_INT_KEY);

        FinishWithTheEndTarget("ShowGoal");

        Assert.False(_menu.Step(0).Completed);
        Assert.Equal(0, Stored(GuidanceManager.GUIDEINDEX_INT_KEY));
        Assert.Empty(_menu.Logged("Complete Step"));
    }

    /// <summary>
    /// The menu is open but no level is running, so the call must log one error and leave step 0
    /// open.
    /// </summary>
    [Fact]
    public void Without_a_level_in_play_the_tutorial_level_cannot_be_finished_and_the_manager_says_why()
    {
        Boot();

        GuidanceManager.CompleteTutorialLevel();

        var error = Assert.Single(_menu!.Logged("Error Missing Refs in Guidance Manager Tut Level"));
        Assert.Equal((LogLevel.Error, "UI", "GuidanceManager"), (error.Level, error.Category, error.Context));
        Assert.False(_menu.Step(0).Completed);
    }

    /// <summary>
    /// Progress is stored first so that there is something to wipe. Afterwards the keys hold their
    /// starting values and do not read as missing, and the start guide is back, which it would not
    /// be had the old index of 2 been read.
    /// </summary>
    [Fact]
    public void Wiping_saves_starts_the_tutorial_over_before_the_stored_progress_is_read()
    {
        Boot(index: 2, firstRun: false);
        GuidanceManager.CompleteStep(_menu!.Step(2));
        Assert.Equal(1, StoredStep(2));
        _menu.Dispose();

        _menu = new SelectionGame(_data, consented: true, "--wipe-saves");

        Assert.Equal(0, Stored(GuidanceManager.GUIDEINDEX_INT_KEY));
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(0, StoredStep(i)));
        Assert.Equal(1, Stored(GuidanceManager.FIRSTRUN_INT_KEY));
        Assert.Equal(0, Guidance.CurrentGuideIndex);
        Assert.Equal(["StartGuide"], ShownGuides());
    }

    [Fact]
    public void Progress_survives_a_restart_and_the_last_save_happens_when_the_game_closes()
    {
        Boot(index: 1);
        GuidanceManager.CompleteStep(_menu!.Step(1));
        // Removed so that the 0 read below can only have been written by `EndManagers`.
        Preferences.DeleteKey(GuidanceManager.FIRSTRUN_INT_KEY);
        GameManager.Instance!.EndManagers();
        Assert.Equal(0, Stored(GuidanceManager.FIRSTRUN_INT_KEY));
        _menu.Dispose();

        _menu = new SelectionGame(_data);

        Assert.True(_menu.Step(1).Completed);
        Assert.False(_menu.Step(2).Completed);
        Assert.Equal(2, Guidance.CurrentGuideIndex);
        // The step and index came back, but this is no longer a first run, so no guide is shown.
        Assert.Empty(ShownGuides());
    }

    [Fact]
    public void A_guide_restarts_its_gesture_each_time_it_shows_and_the_swipe_guide_plays_the_swipe_clip()
    {
        Boot();
        var guide = _menu!.Get<Guide>("StartGuide");
        var animator = guide.GetComponent<Animator>()!;
        Assert.Equal("GuideTap", animator.GetCurrentAnimatorClipInfo(0).Single().Clip.Name);
        _menu.RunSeconds(0.5);
        // Shows that the clip had moved on, without which the restart check below would pass for
        // nothing.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.3f);

        guide.Hide();
        guide.Show();
        // The animator needs a frame to take up the restarted clip, hence a small range and not
        // exactly 0.
        _menu.Game.RunFrames(1);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0f, 0.05f);

        Assert.Equal(
            ["GuideTap", "GuideSwipeRight"],
            new[] { Guide.GuideState_Enum.Click, Guide.GuideState_Enum.SwipeRight }.Select(GuidanceManager.GetClipNameFromState));
    }

    [Fact]
    public void A_guide_of_a_completed_step_stays_hidden_and_one_completed_earlier_hides_itself_when_it_starts()
    {
        Boot();
        var guide = _menu!.Get<Guide>("StartGuide");
        GuidanceManager.CompleteStep(_menu.Step(0));
        Assert.False(guide.GameObject.ActiveSelf);

        // An explicit `Show` does not override completion: the guide stays hidden.
        guide.Show();
        Assert.False(guide.GameObject.ActiveSelf);

        // The copy carries the same completed step but has not started yet. Activating it directly
        // goes round `Show`, so it is active at first and hides itself once a frame lets it start.
        var copy = Stagehand.Core.Object.Instantiate(guide.GameObject, guide.Transform.Parent);
        copy.SetActive(true);
        Assert.True(copy.ActiveSelf);
        _menu.Game.RunFrames(1);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_guide_without_its_animator_or_its_step_says_so_and_changes_nothing_else()
    {
        Boot();
        var bare = new GameObject("BareGuide");
        // Inactive while the component is added, so its start-up runs only after the activation
        // below.
        bare.SetActive(false);
        bare.AddComponent<Guide>();

        bare.SetActive(true);
        _menu!.Game.RunFrames(1);

        // The two problems are logged in this order under the object's name, and the guide does
        // not hide itself because of them.
        Assert.True(bare.ActiveSelf);
        Assert.Equal(["Guide has no animator", "Guide has no step"],
            _menu.Game.Runtime.LogBook.Snapshot().Where(e => e.Context == "BareGuide").Select(e => e.Message));
    }

    [Fact]
    public void Without_a_manager_a_guide_has_no_clip_to_play()
    {
        // This game has no guidance manager, so the lookup must answer without a clip name and
        // must not throw.
        using var game = new TestGame();

        Assert.Equal(string.Empty, GuidanceManager.GetClipNameFromState(Guide.GuideState_Enum.SwipeRight));
    }
}
