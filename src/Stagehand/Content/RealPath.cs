namespace Stagehand.Content;

/// <summary>
/// A path with every symbolic link along it followed, as the system does when it opens the file: the only form in
/// which "inside the content folder" can be decided (a link in the folder may point anywhere).
/// </summary>
internal static class RealPath
{
    /// <summary>The system's own limit on links met in one path; more is a loop.</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The absolute path <paramref name="path"/> leads to, links followed; parts that do not exist are kept as
    /// written. Null for a loop of links.
    /// </summary>
    public static string? Resolve(string path)
    {
        var pending = new Stack<string>();
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full)!;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
        {
            pending.Push(part);
        }
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            // The link's text replaces it: relative to the folder holding it, or from the root when absolute.
            string[] parts = target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = parts.Length - 1; i >= 0; i--)
            {
                pending.Push(parts[i]);
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
            }
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies below it (both already resolved).</summary>
    public static bool IsInside(string path, string folder) =>
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
