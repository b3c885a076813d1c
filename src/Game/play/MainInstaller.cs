using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Scenes;
using Quorvel.Framework;

/// <summary>
/// Registers the game scene's single instances, each taken from the scene's object of that type, and
/// hands them to every field marked for injection, templates included, so later copies start filled.
/// </summary>
public class MainInstaller : MonoBehaviour
{
    public void InstallBindings(Scene scene, SceneInstances container)
    {
        container.BindFromScene<PathManager>(scene, required: false);
        container.BindFromScene<PaintingDropsSpawner>(scene, required: false);
        container.BindFromScene<MusicManager>(scene, required: false);
        container.BindFromScene<PaintOnCanvas>(scene, required: false);
        Always<ProgresBar>(scene, container);
        Always<PaddleController>(scene, container);
        // The drop lives in the spawner's template, not among the scene's objects.
        if (!container.BindFromScene<PaintDrop>(scene, required: false) &&
            container.TryResolve(typeof(PaintingDropsSpawner)) is PaintingDropsSpawner { paintDrop: { } template } &&
            template.GetComponent<PaintDrop>() is { } drop)
            container.Bind(drop);
        Always<MissShotCather>(scene, container);
        Always<SplashManager>(scene, container);
        Always<TutorialManager>(scene, container);
        Always<GameStateManager>(scene, container);
        Always<RhytmizationManager>(scene, container);
        Always<PaintingAnimationControler>(scene, container);
        Always<DegugText>(scene, container);
        Always<TutManager>(scene, container);
        // The scene's other scripts (the line watcher and the like) by their own types.
        container.BindAllComponents(scene);
        container.InjectScene(scene);
    }

    private static void Always<T>(Scene scene, SceneInstances container) where T : class
    {
        if (!container.BindFromScene<T>(scene, required: false)) scene.host.Log.Info($"MainInstaller: the scene has no {typeof(T).Name}.");
    }
}
