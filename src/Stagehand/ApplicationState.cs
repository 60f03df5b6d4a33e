using Stagehand.Diagnostics;

namespace Stagehand;

/// <summary>Loading priorities callers may ask for; accepted everywhere, they change nothing headless.</summary>
public enum LoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}

/// <summary>Application-wide settings and requests of one runtime: frame pacing, quitting, focus, links.</summary>
public sealed class ApplicationState
{
    private readonly Runtime _runtime;

    internal ApplicationState(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Frames per second the host aims for; -1 for as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 off, 1 every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    public bool IsQuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public string Version => _runtime.Content.Project.Version;

    /// <summary>The data folder, or an empty string when the runtime keeps nothing on disk.</summary>
    public string DataPath => _runtime.Options.DataDirectory ?? string.Empty;

    /// <summary>Raised once when quitting is requested; the host ends the loop after the frame.</summary>
    public event Action? QuitRequested;

    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Opens an http or https link through the host; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Application", $"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        var host = _runtime.Host;
        if (host is null)
        {
            Log.Warning("Application", $"No host to open '{uri}'.");
            return false;
        }
        return host.OpenUrl(uri);
    }

    /// <summary>The host reports a focus change; behaviours hear it through their focus hook.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }
        HasFocus = hasFocus;
        _runtime.BroadcastFocus(hasFocus);
    }
}
