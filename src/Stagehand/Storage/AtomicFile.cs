using System.Runtime.InteropServices;

namespace Stagehand.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new complete content:
/// write a temporary file, force it to disk, rename it over the target, then force the folder entry to disk.
/// </summary>
public static partial class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeRename = null)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temp = TempPathOf(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
        SyncDirectory(directory);
    }

    /// <summary>
    /// Moves a damaged file out of the way (never deleted, never over an earlier damaged copy) and returns where
    /// it went: <c>name.damaged-TIMESTAMP</c>, with a number added when that is taken.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmss}";
        string aside = stem;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }
        File.Move(path, aside);
        return aside;
    }

    /// <summary>The temporary file of an interrupted write; it is never the real content.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        try
        {
            int fd = Open(directory, 0 /* O_RDONLY */);
            if (fd >= 0)
            {
                _ = Fsync(fd);
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The rename itself is atomic; only its durability across power loss is weaker without this.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
