using Stagehand;
using Vesperin.Flow;

namespace Vesperin.Interactions;

/// <summary>
/// The day/night flip. Only its time-of-day event is here so far, which every registered interaction follows; the
/// flip itself (its base, fields and tap) joins with the flip interactions.
/// </summary>
public class DayNightFlipInteraction : InteractionBase
{
    public enum DayNightEnum
    {
        Day = 0,
        Night = 1,
    }

    /// <summary>The time of day changed; carries the new value.</summary>
    public static event Action<DayNightEnum>? OnDayNightChange;

    static DayNightFlipInteraction()
    {
        Runtime.OnFreshSession(static () => OnDayNightChange = null);
    }

    /// <summary>Announces a new time of day to every listener (the flip's tap does this).</summary>
    internal static void RaiseDayNightChange(DayNightEnum p_time) => OnDayNightChange.SafeInvoke(p_time);
}
