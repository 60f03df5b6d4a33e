using System.Text;

namespace Stagehand.Storage;

/// <summary>
/// One running copy of the game per data folder: an exclusive operating-system lock on a file in the folder, held for
/// the life of the process. The system drops it when the process ends, however it ends, so a copy that crashed never
/// blocks the next one; the file itself may stay behind and means nothing on its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vesperin.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// Takes the lock, or returns null with <paramref name="heldBy"/> saying who holds it (a process id, when the
    /// holder wrote one). Folder problems (no such folder, no permission) throw as file access does.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out string? heldBy)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, FileName);
        heldBy = null;
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldBy = ReadHolder(path);
            return null;
        }
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the process id is only there to name the holder.
        }
        return new DataFolderLock(stream);
    }

    private static string? ReadHolder(string path)
    {
        try
        {
            // Read around the lock (it is advisory), never waiting on it.
            string text = RegularFile.ReadAllText(path, 64).Trim();
            return int.TryParse(text, out int pid) ? $"process {pid}" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
