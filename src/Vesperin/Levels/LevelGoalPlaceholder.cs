using System.Collections;
using System.Numerics;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Physics2D;
using Stagehand.Routines;
using Stagehand.Tweening;
using Vesperin.Flow;
using Vesperin.Guidance;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Levels;

/// <summary>
/// Stands in for a level's puzzle until the level's own content lands: the goal, pressed while the level is being
/// played, completes the level (so its unlocks are stored) and returns to the main menu after a short celebration.
/// Presses while a menu is up, the curtain moves or the game starts are ignored, as a puzzle would ignore them.
/// </summary>
public sealed class LevelGoalPlaceholder : Behaviour, IMouseDownHandler
{
    /// <summary>Shown when the goal is reached.</summary>
    [SerializeField]
    private GameObject? _reachedBanner;

    [SerializeField]
    private AudioEvent? _reachedAudioEvent;

    /// <summary>Seconds of game time the celebration shows before the way back to the menu begins.</summary>
    [SerializeField]
    private float _celebrateSeconds = 1.2f;

    private bool _reached;

    public bool IsReached => _reached;

    /// <summary>The level is on screen and the player has it: no menu, no transition, the game fully started.</summary>
    public static bool IsLevelInPlay =>
        GameManager.CurrentGameState == GameManager.GameState.Gameplay
        && !GameManager.IsInitializingManagers
        && MainMenuManager.CurrentMainMenuState == MainMenuManager.MainMenuState.Closed
        && LevelManager.CurrentLevel is not null
        && !LevelManager.IsLoading
        && !TransitionManager.IsInTransition;

    public void OnMouseDown() => Reach();

    public void Reach()
    {
        if (_reached || !IsLevelInPlay)
        {
            return;
        }
        _reached = true;
        LevelManager.CompleteCurrentLevel();
        // As a level's end drop does: the tutorial level teaches its step.
        GuidanceManager.CompleteTutorialLevel();
        AudioManager.SendAudioEvent(_reachedAudioEvent, GameObject);
        Transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.6f);
        if (_reachedBanner.Exists())
        {
            _reachedBanner.SetActive(true);
        }
        StartRoutine(BackToMenu());
    }

    private IEnumerator BackToMenu()
    {
        yield return new WaitForSeconds(_celebrateSeconds);
        MainMenuManager.ReturnToMenu();
    }
}
