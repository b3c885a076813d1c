namespace Canvasbeat.Engine;

/// <summary>A part of a game object. Copied member by member when its object is instantiated.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? m_gameObject;

    public GameObject gameObject => m_gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);

    /// <summary>The host of the object's scene; for a template, the host running in the calling flow.</summary>
    public GameHost host => m_gameObject?.host ?? GameHost.Current;

    /// <summary>The component came alive in a scene of <paramref name="host"/>: a subsystem takes it in here.</summary>
    internal virtual void Attach(GameHost host) { }

    /// <summary>The component is destroyed: a subsystem lets it go and frees what it holds.</summary>
    internal virtual void Release(GameHost host) { }

    /// <summary>A shallow copy; the instantiation code remaps references and copies lists.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Clears engine bookkeeping on a fresh copy.</summary>
    internal virtual void ResetEngineState()
    {
        m_gameObject = null;
        m_pendingDestroy = false;
        m_destroyed = false;
    }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool m_enabled = true;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            m_gameObject?.host?.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => m_enabled && m_gameObject != null && m_gameObject.activeInHierarchy && !m_pendingDestroy && !m_destroyed;
}
