using Stagehand;
using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>Opens the game's outside links in the browser; the platform opens only http and https links and refuses the rest.</summary>
public static class ExternalLink
{
    public static void Open(Component p_context, string p_label, string? p_url)
    {
        if (string.IsNullOrWhiteSpace(p_url))
        {
            Debug.LogWarningFormat(p_context, LogFilter.Menu, "No link is configured for {0}.", p_label);
            return;
        }
        Debug.LogFormat(LogFilter.Menu, "Opening {0}: {1}", p_label, p_url);
        Application.OpenUrl(p_url);
    }
}
