using Stagehand.Content;

namespace Stagehand.Rendering;

/// <summary>Reads a binary content file (an image, a font), reporting problems as content errors of that file.</summary>
internal static class ContentBytes
{
    public static byte[]? Read(ContentStore content, string file, List<ContentError> errors)
    {
        var full = content.FullPath(file);
        if (full is null)
        {
            errors.Add(new ContentError(file, "$", "the path leaves the content folder"));
            return null;
        }
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "$", e is FileNotFoundException ? "file not found" : $"cannot be read: {e.Message}"));
            return null;
        }
    }
}
