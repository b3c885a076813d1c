using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// The service container of the boot scene. In its first frame it registers the behaviours beneath it,
/// creates the marked service classes in ascending order for the running platform, keeps them across
/// scene loads and starts the start-up services in declaration order. Lookups are by class or interface;
/// the earliest registration answers.
/// </summary>
public class Bootstrap : MonoBehaviour
{
    /// <summary>The game code module whose marked classes are the services.</summary>
    public const string GameModuleName = "Canvasbeat.Game";

    public List<object> m_Services = new();
    public GameObject[] dontDestroyObjects = [];

    /// <summary>The container of the host whose frame runs; each host holds its own among its services.</summary>
    public static Bootstrap? Instance => GameHost.CurrentOrNull?.Services.TryGet<Bootstrap>();

    /// <summary>The module searched for marked classes; tests point it at their own.</summary>
    internal string ModuleName { get; set; } = GameModuleName;

    /// <summary>Null without a container, like any service that is absent.</summary>
    public static T? GetService<T>() where T : class => Instance?.GetRequiredService<T>();

    public T? GetRequiredService<T>() where T : class
    {
        foreach (var service in m_Services)
            if (service is T typed) return typed;
        return null;
    }

    public object? GetRequiredService(Type type)
    {
        foreach (var service in m_Services)
            if (type.IsInstanceOfType(service)) return service;
        return null;
    }

    public void AddService<T>() where T : new() => m_Services.Add(new T()!);

    public void AddService(Type type) => m_Services.Add(Activator.CreateInstance(type)!);

    protected override void Awake() => host.Services.Add(this);

    /// <summary>A container that is gone answers no lookups.</summary>
    protected override void OnDestroy() => host.Services.Remove(this);

    protected override void Start()
    {
        m_Services.AddRange(gameObject.GetComponentsInChildren<Behaviour>());
        foreach (var type in ServiceTypesInCreationOrder()) Inject(type);
        foreach (var kept in dontDestroyObjects)
            if (kept) DontDestroyOnLoad(kept);
        DontDestroyOnLoad(gameObject);
        // A failing Startup ends the pass here; the services after it stay unstarted.
        foreach (var service in StartupSequence()) service.Startup();
    }

    /// <summary>Marked classes by ascending order; equal orders keep declaration order (OrderBy is stable).</summary>
    internal IEnumerable<Type> ServiceTypesInCreationOrder() =>
        Utils.FindTypesWithAttribute<InjectServiceAttribute>(ModuleName)
            .OrderBy(t => Mark(t).Order)
            .ToList();

    /// <summary>The registered services to start, in declaration order of their start-up marks.</summary>
    internal IEnumerable<IStartup> StartupSequence()
    {
        foreach (var type in Utils.FindTypesWithAttribute<StartupServiceAttribute>(ModuleName))
            if (GetRequiredService(type) is IStartup startup)
                yield return startup;
    }

    private void Inject(Type type)
    {
        var mark = Mark(type);
        if (!mark.Enable) return;
        if (mark.TargetPlatform != -1 && mark.TargetPlatform != (int)host.Services.Get<AppEnvironment>().Platform) return;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var holder = new GameObject(type.Name);
            host.Log.Info("Inject " + type.Name);
            var component = holder.AddComponent(type);
            DontDestroyOnLoad(holder);
            m_Services.Add(component);
        }
        else
        {
            // A service that asks for its host in its constructor gets this container's.
            m_Services.Add(type.GetConstructor([typeof(GameHost)]) is { } withHost ? withHost.Invoke([host]) : Activator.CreateInstance(type)!);
        }
    }

    private static InjectServiceAttribute Mark(Type type) =>
        (InjectServiceAttribute)Attribute.GetCustomAttribute(type, typeof(InjectServiceAttribute), inherit: true)!;
}
