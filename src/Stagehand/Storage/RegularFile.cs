using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stagehand.Storage;

/// <summary>
/// Reads a file only when it is an ordinary file, without ever blocking: a FIFO, a socket or a device put where a
/// file is expected (by accident or to hang the game) is refused at once with an <see cref="IOException"/> that says
/// so, and a file larger than the caller's limit is refused before it fills memory.
/// </summary>
public static partial class RegularFile
{
    private const int StatxType = 0x1;
    private const int StatxSize = 0x200;
    private const int AtEmptyPath = 0x1000;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;

    /// <summary>The whole file, when it is a regular one of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">It is missing (<see cref="FileNotFoundException"/>), not a regular file, too large, or unreadable.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = Open(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > maxBytes)
            {
                throw new IOException($"{path} is larger than {maxBytes} bytes");
            }
            buffer.Write(chunk, 0, read);
        }
    }

    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Opens a regular file for reading; anything else is refused without waiting on it.</summary>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        // O_NONBLOCK: opening a FIFO for reading would otherwise wait for a writer, for ever.
        int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;
        int fd = OpenNative(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == 2 /* ENOENT */ ? new FileNotFoundException($"Could not find file '{path}'.", path) : new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(fd, handle))
            {
                throw new IOException($"{path} is not a regular file (a pipe, socket or device)");
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static unsafe bool IsRegular(int fd, SafeFileHandle handle)
    {
        if (OperatingSystem.IsLinux())
        {
            // statx's layout is the same on every Linux architecture, unlike stat's; stx_mode is at byte 28.
            byte* buffer = stackalloc byte[256];
            try
            {
                if (Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) == 0)
                {
                    ushort mode = *(ushort*)(buffer + 28);
                    return (mode & ModeTypeMask) == ModeRegular;
                }
            }
            catch (EntryPointNotFoundException)
            {
                // An old C library: fall back to what seeking tells.
            }
        }
        // Pipes and sockets cannot seek; a regular file can.
        return RandomAccess.GetLength(handle) >= 0 && CanSeek(handle);
    }

    private static bool CanSeek(SafeFileHandle handle)
    {
        try
        {
            using var probe = new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
            return probe.CanSeek;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, int mask, byte* buffer);
}
