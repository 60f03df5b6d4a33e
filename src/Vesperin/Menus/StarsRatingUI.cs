using Stagehand;
using Vesperin.Flow;
using Vesperin.Presentation;

namespace Vesperin.Menus;

/// <summary>
/// The star-rating canvas. Only its two events are here so far, which analytics reports; the stars and the prompt
/// join with the rating widgets.
/// </summary>
public class StarsRatingUI : UICanvasBase
{
    /// <summary>A rating was submitted, with the number of stars.</summary>
    public static event Action<int>? OnRating;

    /// <summary>The rating was dismissed.</summary>
    public static event Action? OnRatingIgnore;

    static StarsRatingUI()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnRating = null;
            OnRatingIgnore = null;
        });
    }

    /// <summary>The rating's submit control announces this.</summary>
    internal static void RaiseRating(int p_stars) => OnRating.SafeInvoke(p_stars);

    /// <summary>The rating's dismiss control announces this.</summary>
    internal static void RaiseRatingIgnore() => OnRatingIgnore.SafeInvoke();
}
