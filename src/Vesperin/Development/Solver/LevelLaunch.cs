using System.Collections;
using Stagehand;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Toolkit;

namespace Vesperin.Development.Solver;

/// <summary>
/// Starts one level the way its card on the level selection does, once the player has tapped the splash and the
/// main menu is up: for development runs (<c>--level</c>) and for the solver's solutions of levels the main menu's
/// Start does not play. Armed on a fresh runtime, before the splash is tapped.
/// </summary>
internal static class LevelLaunch
{
    public static void Arm(string levelAssetPath)
    {
        MainMenuManager.OnSplash += () =>
        {
            if (MainMenuManager.Instance is { } menu)
            {
                menu.StartRoutine(StartWhenTheMenuIsUp(levelAssetPath));
            }
        };
    }

    private static IEnumerator StartWhenTheMenuIsUp(string levelAssetPath)
    {
        // Its first step runs at once: with the menu already up, the level starts in the splash's own frame.
        while (GameManager.IsInitializingManagers || !MainMenuManager.MainMenuActive)
        {
            yield return null;
        }
        if (Runtime.Current.Content.Load<LevelData>(levelAssetPath) is { } level)
        {
            MainMenuManager.StartLevel(level);
        }
        else
        {
            Debug.LogError($"No level at '{levelAssetPath}' to start.", LogFilter.Loading);
        }
    }
}
