using Stagehand.Core;
using Stagehand.Rendering;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// A sprite that follows the time of day. The interaction manager subscribes it when its scene is announced and
/// lets it go when the scene leaves.
/// </summary>
public sealed class DayNightSprite : Behaviour
{
    [SerializeField]
    private SpriteRenderer? _spriteRenderer;

    [SerializeField]
    private Sprite? _daySprite;

    [SerializeField]
    private Sprite? _nightSprite;

    public void RegisterCallbacks()
    {
        DayNightFlipInteraction.OnDayNightChange += Callback_OnDayNightChange;
    }

    public void UnregisterCallbacks()
    {
        DayNightFlipInteraction.OnDayNightChange -= Callback_OnDayNightChange;
    }

    public void Callback_OnDayNightChange(DayNightFlipInteraction.DayNightEnum p_time) => ShowSpriteOf(p_time, _spriteRenderer, _daySprite, _nightSprite, this);

    /// <summary>The night sprite for <see cref="DayNightFlipInteraction.DayNightEnum.Night"/>, else the day one; with anything missing, reported and left alone.</summary>
    internal static void ShowSpriteOf(DayNightFlipInteraction.DayNightEnum p_time, SpriteRenderer? p_renderer, Sprite? p_day, Sprite? p_night, Component p_context)
    {
        if (!p_renderer.Exists() || p_day is null || p_night is null)
        {
            Debug.Log("Object Not Set Correctly", LogFilter.Interaction, p_context);
            return;
        }
        p_renderer.Sprite = p_time == DayNightFlipInteraction.DayNightEnum.Night ? p_night : p_day;
    }
}
