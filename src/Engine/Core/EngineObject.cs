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
        GameHost.Current.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; meant for teardown code, not for game logic.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        GameHost.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Deep copy of a template: its hierarchy, components and the references inside it.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => GameHost.Current.Lifecycle.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => GameHost.Current.Lifecycle.Instantiate(original, parent, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public static void DontDestroyOnLoad(EngineObject obj) => GameHost.Current.Scenes.DontDestroyOnLoad(obj);

    public override string ToString() => $"{name} ({GetType().Name})";
}
