using Stagehand.Core;
using Vesperin.Flow;
using Vesperin.Levels;

namespace Vesperin.Development;

/// <summary>
/// Starts one level as soon as the managers are up, the way a level card does, for a development scene that brings
/// its own managers instead of the menus.
/// </summary>
public sealed class DevLevelStarter : Behaviour
{
    [SerializeField]
    private LevelData? _level;

    protected override void Awake()
    {
        GameManager.OnManagersLoaded += Callback_OnManagersLoaded;
    }

    protected override void OnDestroy()
    {
        GameManager.OnManagersLoaded -= Callback_OnManagersLoaded;
    }

    public void Callback_OnManagersLoaded()
    {
        GameManager.OnManagersLoaded -= Callback_OnManagersLoaded;
        LevelManager.SetLevelToLoad(_level);
        GameManager.StartNewGame();
    }
}
