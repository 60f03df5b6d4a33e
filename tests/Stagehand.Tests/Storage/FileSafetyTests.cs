/*
 * Checks the two guards around files on disk: RegularFile, which reads only regular files up to a
 * size limit, and DataFolderLock, which lets one owner at a time use a data folder. The tests work
 * on real files, links, pipes and processes in a temporary folder. Cases that need Linux, or the
 * flock tool, are left out elsewhere.
 */
using System.Diagnostics;
using Stagehand.Storage;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Storage;

public sealed class FileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is created before each one and
    /// Dispose deletes it afterwards.
    /// </summary>
    private readonly string _folder = TempFolder.Create("files");

    public void Dispose() => TempFolder.Delete(_folder);

    private string At(string name) => Path.Combine(_folder, name);

    [Fact]
    public async Task Only_regular_files_within_the_limit_are_read_and_nothing_waits()
    {
        File.WriteAllText(At("ok.json"), "{}");
        Directory.CreateDirectory(At("folder"));
        File.WriteAllBytes(At("big"), new byte[5000]);
        // A link is judged by its target: this one leads to a regular file and must be readable.
        File.CreateSymbolicLink(At("link.json"), At("ok.json"));
        bool pipes = OperatingSystem.IsLinux();
        if (pipes)
        {
            Fixtures.MakeFifo(At("pipe"));
        }

        Assert.Equal("{}", RegularFile.ReadAllText(At("ok.json"), 100));
        Assert.Equal("{}", RegularFile.ReadAllText(At("link.json"), 100));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(At("missing"), 100));
        Assert.Contains("larger than 4096 bytes", Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(At("big"), 4096)).Message);
        Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(At("folder"), 100));
        if (pipes)
        {
            // Opening a pipe for reading normally blocks until a writer appears, and none ever
            // does here. The read therefore runs on another thread with a time limit, so waiting
            // fails the test instead of hanging it.
            var refused = await Fixtures.WithinSeconds(() => Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(At("pipe"), 100)), "reading a pipe");
            Assert.Contains("not a regular file", refused.Message);
        }
    }

    [Fact]
    public void The_data_folder_lock_is_held_by_one_owner_at_a_time()
    {
        using (var first = DataFolderLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(first);
            // Even a second attempt from the same process is refused, which is why the reported
            // holder is this process's own id.
            Assert.Null(DataFolderLock.TryAcquire(_folder, out var heldBy));
            Assert.Equal($"process {Environment.ProcessId}", heldBy);
        }
        // Leaving the block above disposed the first lock, so the folder can be taken again.
        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_left_by_a_process_that_died_does_not_block_the_next_start()
    {
        if (!OperatingSystem.IsLinux() || GameFreeTool("flock") is null)
        {
            return;
        }
        string lockFile = At(DataFolderLock.FileName);
        // The file exists and names a process, as after a crash. Neither may count as being
        // locked; only the lock held on the file does.
        File.WriteAllText(lockFile, "99999\n");
        // Another process takes the same kind of lock (flock) on the file, then dies without letting go.
        using var holder = Process.Start(new ProcessStartInfo("flock")
        {
            ArgumentList = { "--exclusive", lockFile, "sleep", "60" },
            UseShellExecute = false,
        })!;
        Assert.True(WaitUntil(() => DataFolderLock.TryAcquire(_folder, out _) is null), "the other process never took the lock");

        // The sleep started by flock inherits the locked file, so killing flock alone would leave
        // the lock held for up to a minute.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();

        Assert.True(WaitUntil(() =>
        {
            // Disposed at once, so a successful try doesn't keep the folder locked.
            using var taken = DataFolderLock.TryAcquire(_folder, out _);
            return taken is not null;
        }), "the dead process's lock still blocks");
    }

    /// <summary>
    /// Tries the condition at once, then about every 20 ms, and returns false after some 10 seconds
    /// so that the caller can fail with its own message.
    /// </summary>
    private static bool WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Returns the full path of the first match in PATH, or null if the tool isn't installed.
    /// </summary>
    private static string? GameFreeTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
