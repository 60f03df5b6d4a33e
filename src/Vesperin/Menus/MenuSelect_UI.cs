using Stagehand;
using Stagehand.Core;
using Vesperin.Flow;
using Vesperin.Levels;

namespace Vesperin.Menus;

/// <summary>
/// The main menu's selection screen: the world strip, and the level strip of the world opened, which replace each
/// other with a short fade. Finishing the tutorial level brings the world strip back on its first page.
/// </summary>
public sealed class MenuSelect_UI : Behaviour
{
    [SerializeField]
    private LevelData? _tutorialLevel;

    [SerializeField]
    private WorldSelector_UI? _worldSelector;

    [SerializeField]
    private Level_Selector_UI? _levelSelector;

    /// <summary>For a control that closes the level strip; nothing in the game listens.</summary>
    public static event Action? OnLevelSelectClose;

    static MenuSelect_UI()
    {
        Runtime.OnFreshSession(static () => OnLevelSelectClose = null);
    }

    public WorldSelector_UI? WorldSelector => _worldSelector;

    public Level_Selector_UI? LevelSelector => _levelSelector;

    /// <summary>Called by the main menu manager once the managers are started: the world strip up, the level strip away.</summary>
    public void Init()
    {
        if (_worldSelector.Exists())
        {
            _worldSelector.Init();
            _worldSelector.Show(true);
        }
        if (_levelSelector.Exists())
        {
            _levelSelector.Hide(true);
        }
    }

    public void RegisterCallbacks()
    {
        WorldDisplay_UI.OnClick += Callback_OnWorldSelect;
        LevelManager.OnLevelCompleted += Callback_OnLevelCompleted;
    }

    public void UnRegisterCallbacks()
    {
        WorldDisplay_UI.OnClick -= Callback_OnWorldSelect;
        LevelManager.OnLevelCompleted -= Callback_OnLevelCompleted;
    }

    public void Callback_OnWorldSelect(WorldData p_worldData)
    {
        if (_levelSelector.Exists())
        {
            _levelSelector.OnWorldSelect(p_worldData);
        }
        ShowLevelSelect();
    }

    /// <summary>Newly unlocked worlds show their unlocked art; after the tutorial level the world strip comes back on its first page.</summary>
    public void Callback_OnLevelCompleted(LevelData p_levelData)
    {
        if (_worldSelector.Exists())
        {
            _worldSelector.Init();
        }
        if (p_levelData == _tutorialLevel)
        {
            ShowWorldSelect();
            if (_worldSelector.Exists())
            {
                _worldSelector.Reset();
            }
        }
    }

    /// <summary>The level strip's back control.</summary>
    public void ShowWorldSelect()
    {
        if (_levelSelector.Exists())
        {
            _levelSelector.Hide(false);
        }
        if (_worldSelector.Exists())
        {
            _worldSelector.Show(false);
        }
    }

    public void ShowLevelSelect()
    {
        if (_worldSelector.Exists())
        {
            _worldSelector.Hide(false);
        }
        if (_levelSelector.Exists())
        {
            _levelSelector.Show(false);
        }
    }

    public void Refresh()
    {
        if (_worldSelector.Exists())
        {
            _worldSelector.Init();
        }
    }

    public void Reset()
    {
        if (_worldSelector.Exists() && _worldSelector.CanvasGroup.Exists())
        {
            _worldSelector.CanvasGroup.Alpha = 1f;
        }
        if (_levelSelector.Exists() && _levelSelector.CanvasGroup.Exists())
        {
            _levelSelector.CanvasGroup.Alpha = 0f;
        }
    }

    public void NotifyLevelSelectClose()
    {
        OnLevelSelectClose.SafeInvoke();
    }
}
