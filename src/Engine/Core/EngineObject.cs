namespace Canvasbeat.Engine;

/// <summary>
/// Base of everything that lives in the object model. A destroyed object reads as false, so game code
/// can test references the way it tests for null.
/// </summary>
public abstract class EngineObject
{
    private string m_name = "";

    public virtual string name { get => m_name; set => m_name = value ?? ""; }

    /// <summary>Destroy was called: no further callbacks reach it, removal follows at the end of the frame.</summary>
    internal bool m_pendingDestroy;
    internal bool m_destroyed;

    public bool IsAlive => !m_destroyed && !m_pendingDestroy;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.m_destroyed && !o.m_pendingDestroy;

    /// <summary>Destroys an object or component at the end of the frame; children go with their parent.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed || obj.m_pendingDestroy) return;
        HostOf(obj).Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; meant for teardown code, not for game logic.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        HostOf(obj).Lifecycle.DestroyNow(obj);
    }

    /// <summary>Deep copy of a template: its hierarchy, components and the references inside it.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => HostForCopy(original, parent).Lifecycle.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => HostForCopy(original, parent).Lifecycle.Instantiate(original, parent, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public static void DontDestroyOnLoad(EngineObject obj) => HostOf(obj).Scenes.DontDestroyOnLoad(obj);

    /// <summary>An object's own host through its scene; a template's is the host running in the calling flow.</summary>
    private static GameHost HostOf(EngineObject obj) => obj switch
    {
        GameObject go => go.host ?? GameHost.Current,
        Component c => c.host,
        _ => GameHost.Current,
    };

    /// <summary>A copy joins its parent's host, else its original's; a template's copy without a parent goes where new objects go.</summary>
    private static GameHost HostForCopy(EngineObject original, Transform? parent) =>
        parent?.gameObject.host ?? original switch
        {
            GameObject go => go.host,
            Component c => c.m_gameObject?.host,
            _ => null,
        } ?? GameHost.Current;

    public override string ToString() => $"{name} ({GetType().Name})";
}
