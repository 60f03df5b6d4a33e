using System.Collections;
using Stagehand;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Presentation;

namespace Vesperin.Interactions;

/// <summary>
/// A paper flip that turns the whole scene between day and night: every registered interaction and day/night sprite
/// hears the new time of day, then the day visuals hide and the night ones show (or the other way). Taps within half
/// a second of an accepted one are ignored. A flip that is switched off still changes the time of day, without its
/// animation or sound. Each flip keeps its own time of day; listeners follow the latest they heard.
/// </summary>
public class DayNightFlipInteraction : PaperFlipInteraction
{
    public enum DayNightEnum
    {
        Day = 0,
        Night = 1,
    }

    /// <summary>How long after an accepted tap further taps are ignored, in seconds of game time.</summary>
    public const float IN_ANIMATION_SECONDS = 0.5f;

    /// <summary>The time of day changed; carries the new value.</summary>
    public static event Action<DayNightEnum>? OnDayNightChange;

    [SerializeField]
    protected List<VisualObject?> _dayVOs = [];

    [SerializeField]
    protected List<VisualObject?> _nightVOs = [];

    [SerializeField]
    protected DayNightEnum _time = DayNightEnum.Day;

    protected bool _inAnimation;

    static DayNightFlipInteraction()
    {
        Runtime.OnFreshSession(static () => OnDayNightChange = null);
    }

    public DayNightEnum CurrentTime => _time;

    public bool InAnimation => _inAnimation;

    /// <summary>Announces a new time of day to every listener (the flip's tap does this).</summary>
    internal static void RaiseDayNightChange(DayNightEnum p_time) => OnDayNightChange.SafeInvoke(p_time);

    public override void Click()
    {
        if (_inAnimation)
        {
            return;
        }
        _inAnimation = true;
        StartRoutine(ResetInAnimtion());
        if (IsInteractionActive)
        {
            FlipAnim();
            PlayPositiveUseAudio();
        }
        _time = _time == DayNightEnum.Day ? DayNightEnum.Night : DayNightEnum.Day;
        RaiseDayNightChange(_time);
        if (_time == DayNightEnum.Night)
        {
            ShowNightElements();
        }
        else
        {
            ShowDayElements();
        }
    }

    public void ShowDayElements()
    {
        VisualObject.SetAllVisible(_dayVOs, true);
        VisualObject.SetAllVisible(_nightVOs, false);
    }

    public void ShowNightElements()
    {
        VisualObject.SetAllVisible(_dayVOs, false);
        VisualObject.SetAllVisible(_nightVOs, true);
    }

    protected IEnumerator ResetInAnimtion()
    {
        yield return new WaitForSeconds(IN_ANIMATION_SECONDS);
        _inAnimation = false;
    }
}
