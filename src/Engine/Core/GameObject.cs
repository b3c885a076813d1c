using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a transform and its components.
/// A template object belongs to no scene: it never comes alive and is only copied by Instantiate.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> m_components = new();
    /// <summary>Counts changes to the components, so what is derived from them can be cached.</summary>
    internal int m_componentsVersion;
    internal bool m_activeSelf = true;

    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public bool isTemplate { get; internal set; }

    /// <summary>
    /// Creates a root object in the scene being built, else the active scene, of the host running in the
    /// calling flow (<see cref="GameHost.Current"/>): a scene builder's objects land in its own host.
    /// </summary>
    public GameObject(string name = "GameObject") : this(name, template: false, attach: true) { }

    private GameObject(string name, bool template, bool attach)
    {
        this.name = name;
        isTemplate = template;
        transform = new Transform { m_gameObject = this };
        m_components.Add(transform);
        if (!attach) return;
        if (template) return;
        var host = GameHost.Current;
        scene = host.Scenes.SceneForNewObjects;
        host.Scenes.AddRoot(this);
    }

    /// <summary>The host of the object's scene; null for a template.</summary>
    internal GameHost? host => scene?.host;

    /// <summary>An object outside every scene, kept as a template to copy.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true, attach: true);

    internal static GameObject CreateDetached(string name) => new(name, template: false, attach: false);

    /// <summary>A new child object in the same world as this one (a template's child stays a template).</summary>
    public GameObject CreateChild(string childName)
    {
        var child = CreateDetached(childName);
        child.transform.m_parent = transform;
        transform.m_children.Add(child.transform);
        child.MoveToScene(scene, isTemplate);
        return child;
    }

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (isTemplate || scene == null) return false;
            for (var t = transform; t != null; t = t.m_parent)
                if (!t.gameObject.m_activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (m_activeSelf == value) return;
        var before = activeInHierarchy;
        m_activeSelf = value;
        if (before != activeInHierarchy) host?.Lifecycle.OnActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"Cannot create {type.Name}.")));

    private Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.m_gameObject = this;
        m_components.Add(c);
        m_componentsVersion++;
        if (!isTemplate && host is { } h) h.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) list.Add(t);
        return list.ToArray();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.m_children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeSelf) return;
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) list.Add(t);
        foreach (var child in transform.m_children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.m_parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> components => m_components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the method of that name on every script of this object; scripts without it are skipped.</summary>
    public void SendMessage(string methodName, object? value = null) => MessageDispatch.Send(this, methodName, value);

    /// <summary>Like SendMessage, on this object and every active child below it.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        if (!activeInHierarchy) return;
        SendMessage(methodName, value);
        foreach (var child in transform.m_children.ToArray())
            child.gameObject.BroadcastMessage(methodName, value);
    }

    public static GameObject? Find(string name) => GameHost.Current.Scenes.FindActiveByName(name);

    internal void MoveToScene(Scene? target, bool template)
    {
        scene = template ? null : target;
        isTemplate = template;
        foreach (var child in transform.m_children)
            child.gameObject.MoveToScene(target, template);
    }
}
