namespace Stagehand.Storage;

/// <summary>Where the game keeps preferences, logs and queued analytics.</summary>
public static class DataFolder
{
    /// <summary><c>$XDG_DATA_HOME/vesperin</c>, else <c>~/.local/share/vesperin</c>.</summary>
    public static string Default(string appName = "vesperin") =>
        Choose(appName, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The choice itself, with the environment and home folder given (tests).</summary>
    internal static string Choose(string appName, Func<string, string?> environment, string home)
    {
        // XDG says a relative XDG_DATA_HOME is invalid and is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appName);
        }
        return Path.Combine(home, ".local", "share", appName);
    }
}
