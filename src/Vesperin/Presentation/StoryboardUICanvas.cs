using Stagehand;
using Vesperin.Flow;

namespace Vesperin.Presentation;

/// <summary>
/// The storyboard canvas. Only its two events are here so far, which the HUD and the UI manager follow; the panels
/// and their routine join with the storyboards.
/// </summary>
public class StoryboardUICanvas : UICanvasBase
{
    public static event Action? OnStoryboardStarted;

    public static event Action? OnStoryboardEnded;

    static StoryboardUICanvas()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnStoryboardStarted = null;
            OnStoryboardEnded = null;
        });
    }

    /// <summary>A storyboard began (its routine announces this).</summary>
    internal static void RaiseStoryboardStarted() => OnStoryboardStarted.SafeInvoke();

    /// <summary>A storyboard ended (its routine announces this).</summary>
    internal static void RaiseStoryboardEnded() => OnStoryboardEnded.SafeInvoke();
}
