using Stagehand.Content;
using Stagehand.Storage;

namespace Stagehand.Rendering;

/// <summary>Reads a binary content file (an image, a font), reporting problems as content errors of that file.</summary>
internal static class ContentBytes
{
    /// <summary>Larger than any image, font or clip the game could use; a larger file is not read into memory.</summary>
    public const long MaxBytes = 256L << 20;

    public static byte[]? Read(ContentStore content, string file, List<ContentError> errors)
    {
        var (bytes, problem) = Read(content, file);
        if (bytes is null)
        {
            errors.Add(new ContentError(file, "$", problem!));
        }
        return bytes;
    }

    /// <summary>The file's bytes, or null with the reason (a missing file, a pipe, a file too large to be content).</summary>
    public static (byte[]? Bytes, string? Problem) Read(ContentStore content, string file)
    {
        var full = content.FullPath(file);
        if (full is null)
        {
            return (null, "the path leaves the content folder");
        }
        try
        {
            return (RegularFile.ReadAllBytes(full, MaxBytes), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : $"cannot be read: {e.Message}");
        }
    }
}
