/*
 * Checks that SceneInstances fills fields marked Inject from instances bound by type. Bindings
 * come first, one by one or for a whole scene, and InjectScene then goes through the scene's
 * components. The small scripts cover the kinds of field: private in a base class, typed as an
 * interface, on an inactive object, inside a template and optional.
 */
using Canvasbeat.Engine.Injection;

// The marked fields are written by the injector through reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Canvasbeat.Engine.Tests.Injection;

public class SceneInstancesTests
{
    private interface IGameFlow { }
    private sealed class StateManager : MonoBehaviour, IGameFlow { }
    private sealed class Music : MonoBehaviour { }

    /// <summary>
    /// Reflection on a derived type does not return the private fields of its base, so the injector
    /// has to visit the base class as well.
    /// </summary>
    private abstract class Catcher : MonoBehaviour
    {
        [Inject] private StateManager? m_state;
        public StateManager? State => m_state;
    }

    private sealed class MissCatcher : Catcher
    {
        [Inject] public IGameFlow? flow;
        [Inject] internal Music? music;
        public Music? notMarked;
        public Music? seenInAwake;
        public GameObject? dropTemplate;
        /// <summary>
        /// Keeps what the field held when Awake ran, which proves that injection came earlier.
        /// </summary>
        protected override void Awake() => seenInAwake = music;
    }

    private sealed class Drop : MonoBehaviour
    {
        [Inject] public Music? music;
    }

    private sealed class Hint : MonoBehaviour
    {
        [Inject] public Music? music;
        [Inject(Optional = true)] public Drop? drop;
    }

    [Fact]
    public void InjectingASceneFillsBaseClassInterfaceInactiveAndTemplateFieldsBeforeAwake()
    {
        using var host = TestHost.Create();
        MissCatcher? catcher = null;
        Hint? hint = null;
        GameObject? template = null;
        host.Scenes.Registry.Register("Game", scene =>
        {
            var manager = new GameObject("Manager").AddComponent<StateManager>();
            new GameObject("Music").AddComponent<Music>();
            template = GameObject.CreateTemplate("Drop");
            template.CreateChild("View").AddComponent<Drop>();
            catcher = new GameObject("Miss").AddComponent<MissCatcher>();
            catcher.dropTemplate = template;
            var off = new GameObject("Tutorial");
            off.SetActive(false);
            hint = off.AddComponent<Hint>();

            var instances = new SceneInstances();
            instances.BindFromScene<StateManager>(scene);
            instances.BindFromScene<Music>(scene);
            // Comes last in the builder, after the objects and bindings exist. Awake of the active
            // objects has not run at this point, unlike with AddComponent outside a scene build.
            instances.InjectScene(scene);
        });
        SceneManager.LoadSceneAsync("Game");
        host.Step();

        Assert.NotNull(catcher!.State);
        // StateManager was bound by its class, yet the interface field gets the same instance.
        Assert.Same(catcher.State, catcher.flow);
        Assert.NotNull(catcher.seenInAwake);
        Assert.Null(catcher.notMarked);
        Assert.NotNull(hint!.music);
        // No Drop is bound, and being optional the field stays null without an error.
        Assert.Null(hint.drop);
        var copy = EngineObject.Instantiate(template!).GetComponentInChildren<Drop>()!;
        // The template itself was filled, and its copy keeps the reference to the outside Music.
        Assert.Same(catcher.music, copy.music);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void MissingBindingsFailNamingEveryFieldAndItsTypeAfterFillingTheRest()
    {
        using var host = TestHost.Create();
        new GameObject("Music").AddComponent<Music>();
        var catcher = new GameObject("Miss").AddComponent<MissCatcher>();
        var instances = new SceneInstances().BindAllComponents(host.Scenes.ActiveScene);

        // The scene has no StateManager, so two fields fail. Both are named in one exception,
        // which is thrown after the Music field has been filled.
        var e = Assert.Throws<InjectionException>(() => instances.InjectScene(host.Scenes.ActiveScene));

        Assert.Contains("Catcher.m_state (StateManager) on 'Miss'", e.Message);
        Assert.Contains("MissCatcher.flow (IGameFlow)", e.Message);
        Assert.NotNull(catcher.music);
    }

    [Fact]
    public void BindingMistakesFailClearly()
    {
        using var host = TestHost.Create();
        var a = new GameObject("A").AddComponent<Music>();
        var b = new GameObject("B").AddComponent<Music>();
        var instances = new SceneInstances().Bind(a);
        // A second, different instance of a bound type is refused, and the first binding stays in
        // force.
        Assert.Throws<InvalidOperationException>(() => instances.Bind(b));
        instances.Bind(a); // the same instance again is harmless
        var e = Assert.Throws<InjectionException>(() => instances.BindFromScene<StateManager>(host.Scenes.ActiveScene));
        Assert.Contains("StateManager", e.Message);
        // With required set to false, a missing component is reported by the return value.
        Assert.False(instances.BindFromScene<StateManager>(host.Scenes.ActiveScene, required: false));
        Assert.Same(a, instances.Resolve<Music>());
    }
}
