/*
 * Forwards each static member to the ApplicationState of whichever runtime is current, storing
 * nothing itself.
 */
namespace Stagehand;

/// <summary>The current runtime's application settings and requests.</summary>
public static class Application
{
    /// <summary>
    /// Looked up anew on each access, so switching Runtime.Current redirects the next call.
    /// </summary>
    private static ApplicationState State => Runtime.Current.Application;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    public static LoadingPriority BackgroundLoadingPriority
    {
        get => State.BackgroundLoadingPriority;
        set => State.BackgroundLoadingPriority = value;
    }

    public static string Version => State.Version;

    /// <summary>
    /// Empty, not null, without a data directory.
    /// </summary>
    public static string DataPath => State.DataPath;

    public static bool IsQuitRequested => State.IsQuitRequested;

    public static bool HasFocus => State.HasFocus;

    /// <summary>
    /// Only the first call raises QuitRequested; IsQuitRequested is already true by then.
    /// </summary>
    public static void Quit() => State.Quit();

    /// <summary>
    /// False without a host.
    /// </summary>
    public static bool OpenUrl(string url) => State.OpenUrl(url);
}
