/*
 * Checks which worlds and levels are locked, how completing a level changes that, and how the
 * locks are stored between sessions. Each record's lock is kept in the preferences under its GUID,
 * 1 for locked and 0 for unlocked. PlayAndComplete runs a level through the normal new game path,
 * and Locks reads the result from the database of the running game. Tests that look at stored
 * values use a data directory of their own.
 */
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Levels;

public class ProgressionTests
{
    /// <summary>
    /// These GUIDs identify records in the fixture database and serve as preference keys too, so a
    /// change there must be repeated here.
    /// </summary>
    private const string Brimble = "9b1f2c1e-0000-4000-8000-000000000001";
    private const string Dunmarrow = "9b1f2c1e-0000-4000-8000-000000000002";
    private const string Rehearsal = "9b1f2c1e-0000-4000-8000-000000000011";
    private const string Show = "9b1f2c1e-0000-4000-8000-000000000012";
    private const string Hat = "9b1f2c1e-0000-4000-8000-000000000013";

    /// <summary>
    /// Looked up through the static manager on each use, so it follows the game now running when a
    /// test starts several in turn.
    /// </summary>
    private static LevelDataDatabase Database => LevelManager.Instance!.LevelsDB!;

    /// <summary>
    /// Worlds and levels share one map, so a GUID used twice would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, bool> Locks() =>
        Database.Worlds!.Cast<IProgressRecord>().Concat(Database.Levels!).ToDictionary(r => r.GUID!, r => r.IsLocked);

    /// <summary>Plays a level to its scene being loaded, then completes it, as its end target would.</summary>
    private static void PlayAndComplete(TestGame game, LevelData level)
    {
        // The level has to be handed over before the new game starts, and completion has to wait
        // until it is current, since completing without a loaded level does nothing. Locks are not
        // consulted: the locked Frozen Hat can be played this way.
        LevelManager.SetLevelToLoad(level);
        GameManager.StartNewGame();
        Assert.True(game.RunUntil(() => LevelManager.CurrentLevel == level && !LevelManager.IsLoading, 600));
        LevelManager.CompleteCurrentLevel();
    }

    [Fact]
    public void A_first_start_leaves_everything_locked_but_what_is_always_unlocked()
    {
        using var game = new TestGame("Game");
        game.BringUp();

        Assert.Equal(new Dictionary<string, bool>
        {
            [Brimble] = false, [Dunmarrow] = true, [Rehearsal] = false, [Show] = true, [Hat] = true,
        }, Locks());
    }

    [Fact]
    public void An_always_unlocked_record_stays_unlocked_whatever_is_stored_and_is_written_as_unlocked()
    {
        using var game = new TestGame(ownDataDirectory: true);
        // Written before the Game scene is loaded, so bring-up finds them. Brimble is stored as
        // locked against its always-unlocked rule, and Show as unlocked against its default.
        game.Runtime.Preferences.SetInt(Brimble, 1);
        game.Runtime.Preferences.SetInt(Show, 0);
        Assert.NotNull(game.Runtime.Scenes.LoadScene("Game"));
        game.BringUp();

        Assert.False(Locks()[Brimble]);
        Assert.False(Locks()[Show]);
        LevelManager.Instance!.Save();
        // Saving replaces the stored 1 with 0, while Hat, which had nothing stored, is written as
        // locked.
        Assert.Equal(0, Preferences.GetInt(Brimble));
        Assert.Equal(1, Preferences.GetInt(Hat));
    }

    [Fact]
    public void Completing_a_level_unlocks_what_it_lists_stores_every_flag_then_announces_it()
    {
        using var game = new TestGame("Game", ownDataDirectory: true);
        game.BringUp();
        var rehearsal = Database.TryFindElement(Rehearsal)!;
        var events = new List<string>();
        // Reads the preferences inside the handler, so the zeros in the text prove that the flags
        // were stored before the event was raised.
        LevelManager.OnLevelCompleted += level =>
            events.Add($"completed {level.EditorName} stored Show={Preferences.GetInt(Show)} Dunmarrow={Preferences.GetInt(Dunmarrow)}");
        LevelManager.OnGameCompleted += () => events.Add("game");

        PlayAndComplete(game, rehearsal);

        Assert.Equal(["completed The Rehearsal stored Show=0 Dunmarrow=0"], events);
        Assert.True(rehearsal.IsCompleted);
        Assert.True(Locks()[Hat]);
        // The flags are also flushed, not just set, and there is one for each of the five records,
        // including those that did not change.
        Assert.False(game.Runtime.Preferences.HasUnsavedChanges);
        Assert.Equal(5, game.Runtime.Preferences.Snapshot().Count);
    }

    [Fact]
    public void The_last_level_completes_the_game_after_the_level_and_again_when_completed_again()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var hat = Database.TryFindElement(Hat)!;
        var events = new List<string>();
        LevelManager.OnLevelCompleted += level => events.Add("level " + level.EditorName);
        LevelManager.OnGameCompleted += () => events.Add("game");

        PlayAndComplete(game, hat);
        // The level is still current after its completion, so a second call raises both events
        // again in the same order.
        LevelManager.CompleteCurrentLevel();

        Assert.Equal(["level Frozen Hat", "game", "level Frozen Hat", "game"], events);
    }

    [Fact]
    public void Completing_with_no_level_loaded_does_nothing()
    {
        using var game = new TestGame("Game", ownDataDirectory: true);
        game.BringUp();
        int completed = 0;
        LevelManager.OnLevelCompleted += _ => completed++;

        LevelManager.CompleteCurrentLevel();

        Assert.Equal(0, completed);
        // An empty store shows that neither the ignored call nor a plain first start writes any
        // flag.
        Assert.Empty(game.Runtime.Preferences.Snapshot());
    }

    [Fact]
    public void Progress_stored_by_one_session_is_what_the_next_one_starts_from()
    {
        using var data = new TempFolder();
        // Each game is disposed before the next one opens the same folder, so the later one can
        // learn of the progress only from what was stored.
        using (var first = new TestGame("Game", data.Path))
        {
            first.BringUp();
            PlayAndComplete(first, Database.TryFindElement(Rehearsal)!);
        }
        using (var second = new TestGame("Game", data.Path))
        {
            second.BringUp();
            Assert.False(Locks()[Show]);
            Assert.False(Locks()[Dunmarrow]);
            Assert.True(Locks()[Hat]);
            // Locks survive the restart but completion does not: Rehearsal was completed in the
            // first session and reads as not completed here.
            Assert.All(Database.Levels!, level => Assert.False(level.IsCompleted));
        }
        using (var wiped = new TestGame("Game", data.Path, arguments: ["--headless", "--wipe-saves"]))
        {
            wiped.BringUp();
            Assert.True(Locks()[Show]);
            Assert.True(Locks()[Dunmarrow]);
            // After the wipe the default locks are already back in the preferences, with Show
            // stored as 1.
            Assert.Equal(1, Preferences.GetInt(Show));
            Assert.Equal(0, Preferences.GetInt(Rehearsal));
        }
    }

    [Fact]
    public void Unlocking_from_no_level_is_reported_and_changes_nothing()
    {
        using var game = new TestGame("Game");
        game.BringUp();
        var before = Locks();

        // A null level is logged rather than thrown, and the map taken before the call shows that
        // no lock moved.
        LevelManager.Instance!.UnlockFromLevel(null);

        Assert.True(game.Runtime.LogBook.Contains("Error, null leveldata for unlocks"));
        Assert.Equal(before, Locks());
    }
}
