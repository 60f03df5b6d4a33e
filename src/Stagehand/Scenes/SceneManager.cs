/*
 * Forwards to the current runtime's scene registry, which finishes queued loads and unloads in
 * later frames.
 */
using Stagehand.Core;

namespace Stagehand.Scenes;

/// <summary>Scene loading for the current runtime.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => Runtime.Current.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    public static int SceneCount => Registry.SceneCount;

    public static Scene GetSceneAt(int index) => Registry.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => Registry.GetSceneByName(name);

    /// <summary>
    /// Single unloads the other scenes only at the last stage, so a document that fails leaves them
    /// loaded.
    /// </summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => Registry.LoadSceneAsync(name, mode);

    public static SceneOperation? UnloadSceneAsync(Scene scene) => Registry.UnloadSceneAsync(scene);

    public static SceneOperation? UnloadSceneAsync(string name) => Registry.UnloadSceneAsync(name);

    /// <summary>
    /// False, changing nothing, for an unloaded or keep-alive scene.
    /// </summary>
    public static bool SetActiveScene(Scene scene) => Registry.SetActiveScene(scene);
}
