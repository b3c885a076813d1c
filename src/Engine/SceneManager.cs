/*
 * Passes each call and event subscription on to the scene system of the host that is current at
 * that moment, and keeps no state of its own.
 */
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine;

/// <summary>The running host's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up again on each use, so nothing here goes stale when another host becomes current.
    /// </summary>
    private static SceneSystem Scenes => GameHost.Current.Scenes;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);
    public static AsyncOperation UnloadSceneAsync(int buildIndex) => Scenes.UnloadSceneAsync(buildIndex);
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static int sceneCount => Scenes.sceneCount;

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        // The handler is stored in the current host's system, so it has to be removed while that
        // same host is current.
        add => Scenes.sceneLoaded += value;
        remove => Scenes.sceneLoaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => Scenes.sceneUnloaded += value;
        remove => Scenes.sceneUnloaded -= value;
    }
}
