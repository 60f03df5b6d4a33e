using Stagehand;
using Stagehand.Core;
using Stagehand.Scenes;
using Vesperin.Toolkit;

namespace Vesperin.Flow;

/// <summary>
/// The bootstrap scene's starter: lowers the frame rate, loads the managers scene on top, reports its progress to
/// the loading screen every frame, and removes itself once the scene is in. The game manager in that scene brings
/// the frame rate back up as it is created.
/// </summary>
public sealed class BootLoader : Behaviour
{
    /// <summary>The load of the managers scene, while it runs.</summary>
    private SceneOperation? handle;

    protected override void Start()
    {
        Application.TargetFrameRate = 1;
        Application.BackgroundLoadingPriority = LoadingPriority.High;
        var load = SceneManager.LoadSceneAsync(GameConfig.MANAGERS_SCENE_NAME_STRING, LoadSceneMode.Additive);
        handle = load;
        load.Completed += _ => OnManagersSceneLoaded(load);
    }

    protected override void Update()
    {
        if (handle is { IsDone: false } load)
        {
            LoadingScreen.UpdatePhase(LoadingScreen.LoadingPhase.MainScene, load.Progress);
        }
    }

    private void OnManagersSceneLoaded(SceneOperation load)
    {
        handle = null;
        if (load.Scene is null)
        {
            // The bar must not claim a scene that never arrived.
            Debug.LogError($"The managers scene '{load.SceneName}' could not be loaded; the game cannot start.", LogFilter.Loading, this);
        }
        else
        {
            LoadingScreen.UpdatePhase(LoadingScreen.LoadingPhase.MainScene, 1f);
        }
        Destroy(GameObject);
    }
}
