using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.Injection;

/// <summary>
/// A scene's single instances, bound by type, and the injector that hands them to fields marked
/// <see cref="InjectAttribute"/>. A field takes the instance bound to its exact type, else the first
/// bound instance (in binding order) that is of its type or implements it. Inject while the scene is
/// built, after its objects exist: their Awake runs once the build is over, with the fields filled.
/// What the scene does not bind is looked up in the parent, its host's services.
/// </summary>
public sealed class SceneInstances(ServiceContainer? parent = null)
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_injectFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_referenceFields = new();

    private readonly List<(Type type, object instance)> m_bindings = new();

    public IReadOnlyList<(Type type, object instance)> bindings => m_bindings;

    /// <summary>Binds an instance as the single one of <paramref name="type"/>; binding a type twice is a mistake and fails.</summary>
    public SceneInstances Bind(Type type, object instance)
    {
        if (!type.IsInstanceOfType(instance)) throw new ArgumentException($"{instance.GetType().Name} is not a {type.Name}.", nameof(instance));
        var existing = m_bindings.FindIndex(b => b.type == type);
        if (existing >= 0 && !ReferenceEquals(m_bindings[existing].instance, instance))
            throw new InvalidOperationException($"{type.Name} is already bound to another instance.");
        if (existing < 0) m_bindings.Add((type, instance));
        return this;
    }

    public SceneInstances Bind<T>(T instance) where T : class => Bind(typeof(T), instance);

    /// <summary>Binds the scene's first <typeparamref name="T"/> (inactive objects included). A required one that is missing fails, naming the scene.</summary>
    public bool BindFromScene<T>(Scene scene, bool required = true) where T : class
    {
        foreach (var root in scene.GetRootGameObjects())
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                Bind(typeof(T), found);
                return true;
            }
        if (required) throw new InjectionException($"The scene '{scene.name}' has no {typeof(T).Name} to bind.");
        return false;
    }

    /// <summary>Binds every script of the scene by its own type; of two scripts of one type the first in hierarchy order is kept.</summary>
    public SceneInstances BindAllComponents(Scene scene)
    {
        foreach (var mb in Behaviours(scene))
            if (!m_bindings.Exists(b => b.type == mb.GetType())) m_bindings.Add((mb.GetType(), mb));
        return this;
    }

    public object? TryResolve(Type type)
    {
        foreach (var (t, instance) in m_bindings) if (t == type) return instance;
        foreach (var (_, instance) in m_bindings) if (type.IsInstanceOfType(instance)) return instance;
        return parent?.TryResolve(type);
    }

    public T Resolve<T>() where T : class =>
        (T?)TryResolve(typeof(T)) ?? throw new InjectionException($"No instance of {typeof(T).Name} is bound.");

    /// <summary>Fills the marked fields of one object; fails naming every field that found nothing.</summary>
    public void Inject(object target)
    {
        var missing = new List<string>();
        InjectInto(target, missing);
        ThrowIfMissing(missing);
    }

    /// <summary>
    /// Injects every script of the scene's objects, inactive ones too, and of the templates those scripts
    /// refer to (so copies made later start filled). All that can be filled is; then the missing ones fail together.
    /// </summary>
    public void InjectScene(Scene scene)
    {
        var missing = new List<string>();
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var templates = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<MonoBehaviour>(Behaviours(scene));
        while (queue.Count > 0)
        {
            var mb = queue.Dequeue();
            if (!done.Add(mb)) continue;
            InjectInto(mb, missing);
            foreach (var t in ReferencedTemplates(mb))
                if (templates.Add(t))
                    foreach (var inner in t.GetComponentsInChildren<MonoBehaviour>(includeInactive: true)) queue.Enqueue(inner);
        }
        ThrowIfMissing(missing);
    }

    private void InjectInto(object target, List<string> missing)
    {
        foreach (var f in InjectFields(target.GetType()))
        {
            var value = TryResolve(f.FieldType);
            if (value != null) f.SetValue(target, value);
            else if (!f.GetCustomAttribute<InjectAttribute>()!.Optional)
                missing.Add($"{f.DeclaringType!.Name}.{f.Name} ({f.FieldType.Name}) on {Describe(target)}");
        }
    }

    private static void ThrowIfMissing(List<string> missing)
    {
        if (missing.Count > 0) throw new InjectionException("Nothing bound for: " + string.Join("; ", missing));
    }

    private static string Describe(object target) => target is Component c && c.m_gameObject != null ? $"'{c.gameObject.name}'" : target.GetType().Name;

    private static IEnumerable<MonoBehaviour> Behaviours(Scene scene) =>
        scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<MonoBehaviour>(includeInactive: true));

    private static FieldInfo[] InjectFields(Type type) => s_injectFields.GetOrAdd(type, t =>
        AllFields(t).Where(f => f.IsDefined(typeof(InjectAttribute), inherit: true)).ToArray());

    private static FieldInfo[] ReferenceFields(Type type) => s_referenceFields.GetOrAdd(type, t =>
        AllFields(t).Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType) || typeof(IList).IsAssignableFrom(f.FieldType)).ToArray());

    private static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var k = t; k != null && k != typeof(MonoBehaviour) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(Fields)) yield return f;
    }

    private static IEnumerable<GameObject> ReferencedTemplates(MonoBehaviour mb)
    {
        foreach (var f in ReferenceFields(mb.GetType()))
        {
            switch (f.GetValue(mb))
            {
                case EngineObject eo when TemplateOf(eo) is { } t:
                    yield return t;
                    break;
                case IList items:
                    foreach (var item in items)
                        if (item is EngineObject e && TemplateOf(e) is { } it) yield return it;
                    break;
            }
        }
    }

    private static GameObject? TemplateOf(EngineObject eo)
    {
        var go = eo switch { GameObject g => g, Component { m_gameObject: { } g } => g, _ => null };
        return go is { isTemplate: true } ? go.transform.root.gameObject : null;
    }
}
