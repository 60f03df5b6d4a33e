using Stagehand;
using Stagehand.Core;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>One world card of the world strip: an unlocked world opens its levels, a locked one shakes.</summary>
public sealed class WorldDisplay_UI : SelectionCard_UI
{
    [SerializeField]
    private Image? _worldImage;

    [SerializeField]
    private Text? _worldText;

    private WorldData? _worldData;

    /// <summary>An unlocked world card was clicked.</summary>
    public static event Action<WorldData>? OnClick;

    static WorldDisplay_UI()
    {
        Runtime.OnFreshSession(static () => OnClick = null);
    }

    public WorldData? WorldData => _worldData;

    public void SetupFromWorldData(WorldData? p_worldData)
    {
        _worldData = p_worldData;
        if (p_worldData is not null)
        {
            Display(_worldImage, _worldText, p_worldData.IsLocked, p_worldData.LockedSprite, p_worldData.UnlockedSprite, p_worldData.EditorName);
        }
    }

    /// <summary>The card's button. Ignored while a clip plays.</summary>
    public void Cliked()
    {
        if (_worldData is null || UIManager.IsPlayingVideo)
        {
            return;
        }
        Debug.Log("Clicked World " + _worldData.EditorName, LogFilter.Menu);
        if (_worldData.IsLocked)
        {
            NegativeFeedback();
            AudioManager.SendAudioEvent(_lockedAudioEvent);
            return;
        }
        OnClick.SafeInvoke(_worldData);
        AudioManager.SendAudioEvent(_selectAudioEvent);
    }
}
