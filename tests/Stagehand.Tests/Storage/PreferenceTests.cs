/*
 * Checks that integer preferences survive restarts, crashes, damaged files and files of a newer
 * version. Some tests go through the static Preferences, which works on the store of the running
 * TestSession; others build a PreferenceStore directly on the same folder. A store reads its file
 * when constructed, changes stay in memory until a flush, and ending a session flushes too.
 * Building a second store on the folder is therefore how the tests see what really reached the
 * disk.
 */
using Stagehand.Storage;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Storage;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _dataDirectory = TempFolder.Create("data");

    private string PreferencesFile => Path.Combine(_dataDirectory, PreferenceStore.FileName);

    public void Dispose() => TempFolder.Delete(_dataDirectory);

    [Fact]
    public void Values_survive_a_flush_and_a_new_session()
    {
        using (var first = new TestSession(dataDirectory: _dataDirectory))
        {
            // Zero is stored on purpose and read back below with a default of 1, so a stored zero
            // can't be mistaken for a missing key.
            Preferences.SetInt("Music", 0);
            Preferences.SetInt("Level-1", 1);
            Preferences.SetInt("Gone", 5);
            Preferences.DeleteKey("Gone");
            Assert.True(first.Runtime.Preferences.HasUnsavedChanges);
            Assert.True(Preferences.Save());
            Assert.False(first.Runtime.Preferences.HasUnsavedChanges);
        }

        using var second = new TestSession(dataDirectory: _dataDirectory);
        Assert.Equal(0, Preferences.GetInt("Music", 1));
        Assert.Equal(1, Preferences.GetInt("Level-1"));
        Assert.False(Preferences.HasKey("Gone"));
        Assert.Equal(7, Preferences.GetInt("Never", 7));
        // Music and Level-1 only: the deleted key is gone, and asking for "Never" with a default
        // did not add it.
        Assert.Equal(2, second.Runtime.Preferences.Snapshot().Count);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_whole()
    {
        var store = new PreferenceStore(_dataDirectory);
        store.SetInt("Progress", 1);
        Assert.True(store.Flush());
        var before = File.ReadAllText(PreferencesFile);

        store.SetInt("Progress", 2);
        // The hook runs when the temporary file is written but has not yet replaced the real one,
        // so throwing here stops the flush at its most delicate point.
        store.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.Flush());

        Assert.Equal(before, File.ReadAllText(PreferencesFile));
        Assert.True(File.Exists(AtomicFile.TempPathOf(PreferencesFile)));
        // The leftover temporary file is ignored as a source of values, so Progress is 1 and not
        // 2, and opening the store clears it away.
        var reopened = new PreferenceStore(_dataDirectory);
        Assert.Equal(1, reopened.GetInt("Progress"));
        Assert.False(File.Exists(AtomicFile.TempPathOf(PreferencesFile)));
    }

    /// <summary>
    /// In order: an empty file, JSON cut off midway, a bare null, a version below 1, a value that
    /// is text, and a value that is not a whole number. All must be treated alike, whether the JSON
    /// fails to parse or parses into something unusable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 1 ")]
    [InlineData("null")]
    [InlineData("{ \"version\": 0, \"ints\": {} }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": \"one\" } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 1.5 } }")]
    public void A_damaged_file_is_logged_moved_aside_and_the_store_starts_from_defaults(string damaged)
    {
        File.WriteAllText(PreferencesFile, damaged);

        using var session = new TestSession(dataDirectory: _dataDirectory);

        // Three of the cases mention the key "a"; nothing may be salvaged from a damaged file, not
        // even the readable 1 in the truncated one.
        Assert.False(Preferences.HasKey("a"));
        Assert.False(File.Exists(PreferencesFile));
        var aside = Assert.Single(Directory.GetFiles(_dataDirectory, PreferenceStore.FileName + ".damaged-*"));
        // The file moved aside keeps its exact text, so its content can still be recovered by
        // hand.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.True(session.Runtime.LogBook.Contains("is damaged", Stagehand.Diagnostics.LogLevel.Error));
        Assert.Equal(PreferenceLoadKind.Damaged, session.Runtime.Preferences.LoadResult.Kind);
        Assert.Equal(aside, session.Runtime.Preferences.LoadResult.MovedTo);

        // Moving the file away leaves the store writable, unlike a file of a newer version, which
        // makes it read-only.
        Preferences.SetInt("a", 3);
        Assert.True(Preferences.Save());
        Assert.Equal(3, new PreferenceStore(_dataDirectory).GetInt("a"));
    }

    /// <summary>
    /// The first case still has readable integers, so Level-1 gives its stored 0. The second has
    /// none, so the same call gives the default of 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 2, \"ints\": { \"Level-1\": 0, \"Music\": 1 } }", 0)]
    [InlineData("{ \"version\": 7, \"slots\": [ { \"name\": \"a\" } ] }", 1)]
    public void A_file_of_a_newer_version_is_read_when_it_can_be_and_never_written_over(string newer, int level1)
    {
        File.WriteAllText(PreferencesFile, newer);

        using (var session = new TestSession(dataDirectory: _dataDirectory))
        {
            var store = session.Runtime.Preferences;
            Assert.Equal(PreferenceLoadKind.Newer, store.LoadResult.Kind);
            Assert.True(store.IsReadOnly);
            Assert.Equal(level1, Preferences.GetInt("Level-1", 1));

            // A read-only store still takes changes in memory: Save reports false, yet the running
            // session goes on seeing 5.
            Preferences.SetInt("Level-1", 5);
            Assert.False(Preferences.Save());
            Assert.Equal(5, Preferences.GetInt("Level-1"));
            Assert.True(session.Runtime.LogBook.Contains("written by a newer version", Stagehand.Diagnostics.LogLevel.Warning));
        }

        // The session's end does not write it either, and nothing was moved aside.
        Assert.Equal(newer, File.ReadAllText(PreferencesFile));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dataDirectory).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_pipe_where_the_file_should_be_is_refused_at_once_and_moved_aside()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Fixtures.MakeFifo(PreferencesFile);

        // Opening a pipe for reading waits for a writer: the store must not.
        var store = await Fixtures.WithinSeconds(() => new PreferenceStore(_dataDirectory), "opening preferences that are a pipe");

        Assert.Equal(PreferenceLoadKind.Damaged, store.LoadResult.Kind);
        Assert.Contains("not a regular file", store.LoadResult.Reason);
        // The pipe has to be out of the way, or the flush below would have no free path for its
        // new file.
        Assert.False(File.Exists(PreferencesFile));
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new PreferenceStore(_dataDirectory).GetInt("a"));
    }

    [Fact]
    public void Two_damaged_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PreferencesFile, "first");
        // Constructing the store is enough to read the file, find it damaged and move it aside,
        // which frees the name for the next one.
        _ = new PreferenceStore(_dataDirectory);
        File.WriteAllText(PreferencesFile, "second");
        _ = new PreferenceStore(_dataDirectory);

        // Sorted because the order of a directory listing isn't guaranteed. Two entries prove that
        // the second file got a name of its own and didn't replace the first.
        var kept = Directory.GetFiles(_dataDirectory, PreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_flush_with_nothing_new_leaves_the_file_alone_until_something_changes()
    {
        var store = new PreferenceStore(_dataDirectory);
        int writes = 0;
        // Runs once for each flush that gets as far as replacing the file, which makes it a
        // counter of real writes.
        store.BeforeRename = () => writes++;
        store.SetInt("Music", 1);
        Assert.True(store.Flush());

        // Setting the value already held doesn't count as a change, so the next flush reports
        // success without writing and the counter stays at 1.
        store.SetInt("Music", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, writes);

        store.SetInt("Music", 0);
        Assert.True(store.Flush());
        Assert.Equal(2, writes);
        Assert.Equal(0, new PreferenceStore(_dataDirectory).GetInt("Music", 1));
    }

    [Fact]
    public void A_flush_the_disk_refuses_says_so_and_keeps_the_changes_pending()
    {
        // A plain file stands where a parent folder is needed, so the store's folder can't be
        // created and the write must fail.
        var blocked = Path.Combine(_dataDirectory, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        // Opened for its log book, where the failure is looked up; the store under test is
        // separate from the session's own.
        using var session = new TestSession();
        var store = new PreferenceStore(Path.Combine(blocked, "inner"));
        store.SetInt("a", 1);

        Assert.False(store.Flush());
        // Still pending, so a later flush can try again rather than the value being dropped
        // silently.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(session.Runtime.LogBook.Contains("could not be written"));
    }

    [Fact]
    public void Without_a_data_folder_preferences_live_in_memory()
    {
        using var session = new TestSession();
        Preferences.SetInt("a", 1);
        // With no folder there is nothing to write, and that counts as success: Save returns true
        // although FilePath is null.
        Assert.True(Preferences.Save());
        Assert.Null(session.Runtime.Preferences.FilePath);
        Assert.Equal(1, Preferences.GetInt("a"));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("a"));
    }

    [Fact]
    public void Unsaved_changes_are_written_when_the_session_ends()
    {
        using (new TestSession(dataDirectory: _dataDirectory))
        {
            // Save is never called; disposing the session at the end of the block is what writes
            // the value.
            Preferences.SetInt("late", 4);
        }
        Assert.Equal(4, new PreferenceStore(_dataDirectory).GetInt("late"));
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used. Empty, unset and relative values all fall back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/me", "/xdg/data/vesperin")]
    [InlineData("", "/home/me", "/home/me/.local/share/vesperin")]
    [InlineData(null, "/home/me", "/home/me/.local/share/vesperin")]
    [InlineData("relative/path", "/home/me", "/home/me/.local/share/vesperin")]
    public void The_data_folder_follows_xdg(string? xdgDataHome, string home, string expected)
    {
        // The variable lookup is passed in as a function, so the result doesn't depend on the
        // environment of the machine running the test.
        var chosen = DataFolder.Choose("vesperin", name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home);
        Assert.Equal(expected, chosen);
    }

    /// <summary>
    /// A type of its own, so the assertion can't be met by an ordinary I/O error from the flush.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}
