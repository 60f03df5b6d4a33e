namespace Stagehand.Storage;

/// <summary>Where the game keeps preferences, logs and queued analytics.</summary>
public static class DataFolder
{
    /// <summary><c>$XDG_DATA_HOME/vesperin</c>, else <c>~/.local/share/vesperin</c>.</summary>
    public static string Default(string appName = "vesperin")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appName);
    }
}
