/*
 * Relays arriving and departing scene objects as static events and keeps a loading flag beside
 * them. The scene-level calls announce each root through the object-level ones, which log an error
 * for a missing object and raise nothing. Listeners such as LocationManager subscribe in their own
 * callback registration, so an object announced before that does not reach them through the event.
 * The instance side runs one short routine at pre-start and at each new-game request, which drives
 * both the loading screen and the flag; reaching the main menu ends both as well.
 */
using System.Collections;
using Stagehand;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Menus;
using Vesperin.Toolkit;

namespace Vesperin.Levels;

/// <summary>
/// Tells the game which scene objects arrived or are about to leave, so managers can collect the components a level
/// brings (searching each announced object and its descendants), and flashes the loading screen at each game start.
/// </summary>
public sealed class LoadingManager : BaseManager<LoadingManager>
{
    /// <summary>How long the loading screen shows, then stays hidden, at each game start (seconds of game time).</summary>
    public const float LoadWorldStepSeconds = 0.1f;

    /// <summary>
    /// True from the start of a session, so the first change announced to listeners is always to
    /// false.
    /// </summary>
    private static bool _loading = true;

    public static event Action<GameObject>? OnObjectLoaded;

    public static event Action<GameObject>? OnObjectUnloaded;

    public static event Action<bool>? OnLoadingStateChanged;

    static LoadingManager()
    {
        // Static state outlives a session, so the flag goes back to true and old listeners are
        // dropped; whoever still wants the events must subscribe again.
        Runtime.OnFreshSession(static () =>
        {
            _loading = true;
            OnObjectLoaded = null;
            OnObjectUnloaded = null;
            OnLoadingStateChanged = null;
        });
    }

    public static bool Loading
    {
        get => _loading;
        set
        {
            if (_loading == value)
            {
                return;
            }
            // Stored before the event, so a listener that reads Loading already sees the new
            // value.
            _loading = value;
            OnLoadingStateChanged.SafeInvoke(value);
        }
    }

    public static bool LoadingScreenActive => LoadingScreen.IsInstantiated && LoadingScreen.LoadingScreenActive;

    /// <summary>
    /// The two do not end together: LoadWorldRoutine hides the screen first and clears the flag one
    /// step later.
    /// </summary>
    public static bool LoadingActive => Loading || LoadingScreenActive;

    public static void NotifyObjectLoaded(GameObject? loadedObject)
    {
        if (!loadedObject.Exists())
        {
            Debug.LogError("Attempted to notify of the load of a null object ! ", LogFilter.Validation);
            return;
        }
        OnObjectLoaded.SafeInvoke(loadedObject);
    }

    public static void NotifyObjectUnloaded(GameObject? unloadedObject)
    {
        if (!unloadedObject.Exists())
        {
            Debug.LogError("Attempted to notify of the unload of a null object ! ", LogFilter.Validation);
            return;
        }
        OnObjectUnloaded.SafeInvoke(unloadedObject);
    }

    public static void NotifySceneLoaded(Scene p_scene)
    {
        // A copy: a listener may create or remove roots while it is told about them.
        foreach (var root in p_scene.GetRootGameObjects())
        {
            NotifyObjectLoaded(root);
        }
    }

    /// <summary>
    /// Must run while the roots still exist, since listeners search each one for the components
    /// they have to let go.
    /// </summary>
    public static void NotifySceneUnloading(Scene p_scene)
    {
        foreach (var root in p_scene.GetRootGameObjects())
        {
            NotifyObjectUnloaded(root);
        }
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        MainMenuManager.OnCurrentMainMenuStateChanged += Callback_OnMainMenuStateChanged;
        GameManager.OnNewGameRequestedStarted += Callback_OnNewGameStarted;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        MainMenuManager.OnCurrentMainMenuStateChanged -= Callback_OnMainMenuStateChanged;
        GameManager.OnNewGameRequestedStarted -= Callback_OnNewGameStarted;
    }

    public override void OnPreStartGame()
    {
        StartLoadWorld();
    }

    public void Callback_OnNewGameStarted()
    {
        StartLoadWorld();
    }

    public void Callback_OnMainMenuStateChanged(MainMenuManager.MainMenuState prevState, MainMenuManager.MainMenuState newState)
    {
        if (newState != MainMenuManager.MainMenuState.MainMenu)
        {
            return;
        }
        if (LoadingScreen.Instance.Exists())
        {
            LoadingScreen.Instance.Hide();
        }
        // If LoadWorldRoutine is still waiting, its own later false changes nothing and raises no
        // second event.
        Loading = false;
    }

    private Routine StartLoadWorld() => StartRoutine(LoadWorldRoutine());

    /// <summary>
    /// Timeline in game time: at 0 s the screen shows and the flag is set, at 0.1 s the screen
    /// hides, at 0.2 s the flag clears. The screen is looked up again after the wait because it may
    /// have gone meanwhile.
    /// </summary>
    private static IEnumerator LoadWorldRoutine()
    {
        if (LoadingScreen.Instance.Exists())
        {
            LoadingScreen.Instance.Show();
        }
        Loading = true;
        yield return new WaitForSeconds(LoadWorldStepSeconds);

        if (LoadingScreen.Instance.Exists())
        {
            LoadingScreen.Instance.Hide();
        }
        yield return new WaitForSeconds(LoadWorldStepSeconds);

        Loading = false;
    }
}
