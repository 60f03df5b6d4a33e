/*
 * Binds one level to a card and acts on it when the card is clicked. Level_Selector_UI calls
 * DisplayLevel or HideLevel on its cards when a world is opened, and Clicked later uses the level
 * bound last.
 */
using Stagehand;
using Stagehand.Core;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>One level card of the level strip: an unlocked level starts, a locked one shakes.</summary>
public sealed class LevelDisplay_UI : SelectionCard_UI
{
    [SerializeField]
    private Image? _levelImage;

    [SerializeField]
    private Text? _levelText;

    private LevelData? _levelData;

    /// <summary>An unlocked level card was clicked.</summary>
    public static event Action<LevelData>? OnClick;

    static LevelDisplay_UI()
    {
        Runtime.OnFreshSession(static () => OnClick = null);
    }

    public LevelData? LevelData => _levelData;

    public void DisplayLevel(LevelData? p_levelData)
    {
        GameObject.SetActive(true);
        _levelData = p_levelData;
        // With null the card still becomes active but keeps its earlier picture and text, and
        // Clicked ignores it.
        if (p_levelData is not null)
        {
            Display(_levelImage, _levelText, p_levelData.IsLocked, p_levelData.LockedSprite, p_levelData.UnlockedSprite, p_levelData.EditorName);
        }
    }

    public void HideLevel()
    {
        GameObject.SetActive(false);
    }

    /// <summary>The card's button: starts the level through the main menu.</summary>
    public void Clicked()
    {
        if (_levelData is null)
        {
            return;
        }
        // Read at click time, whereas the picture shows the lock as it was when DisplayLevel ran.
        if (_levelData.IsLocked)
        {
            NegativeFeedback();
            AudioManager.SendAudioEvent(_lockedAudioEvent);
            return;
        }
        Debug.Log("Clicked Level " + _levelData.EditorName, LogFilter.Menu);
        // Listeners run before StartLevel hands the level to the level manager and requests the
        // new game.
        OnClick.SafeInvoke(_levelData);
        MainMenuManager.StartLevel(_levelData);
        AudioManager.SendAudioEvent(_selectAudioEvent);
    }
}
