/*
 * Load and unload calls only append to m_pending; ProcessPending takes the batch and runs it in
 * request order through DoLoad and DoUnload, which share UnloadNow. m_loaded holds the scenes in
 * load order with DontDestroyScene first, and the searches walk it. New objects go to m_building
 * while a builder runs and to m_active otherwise. Exceptions from builders and event handlers are
 * reported to the host, so they do not stop the batch.
 */
namespace Canvasbeat.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes. A request completes at the start of a later frame: the scene's objects
/// are built, then get Awake and OnEnable, then the loaded notification fires, and Start follows
/// before their first Update.
/// </summary>
public sealed class SceneSystem
{
    private sealed record Request(string Name, LoadSceneMode Mode, bool Unload, AsyncOperation Operation);

    private readonly GameHost m_host;
    private readonly List<Scene> m_loaded = new();
    private readonly List<Request> m_pending = new();
    private Scene m_active;
    private Scene? m_building;
    private long m_loadCounter;

    public SceneRegistry Registry { get; } = new();
    public Scene DontDestroyScene { get; }

    /// <summary>After a scene's objects are awake and enabled, before their Start.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneSystem(GameHost host)
    {
        m_host = host;
        // These two scenes skip the request queue, so no builder runs and sceneLoaded is not
        // raised for them. They take load orders 0 and 1; the first requested scene gets a higher
        // one.
        DontDestroyScene = new Scene(m_host, "DontDestroyOnLoad", -1) { isLoaded = true, loadOrder = m_loadCounter++ };
        m_active = new Scene(m_host, "Untitled", -1) { isLoaded = true, loadOrder = m_loadCounter++ };
        m_loaded.Add(DontDestroyScene);
        m_loaded.Add(m_active);
    }

    /// <summary>Loaded scenes in the order they were loaded (the drawing order).</summary>
    public IReadOnlyList<Scene> Loaded => m_loaded;

    public Scene ActiveScene => m_active;

    /// <summary>
    /// Leaves out DontDestroyScene, which stays in m_loaded throughout: two entries after
    /// construction count as 1.
    /// </summary>
    public int sceneCount => m_loaded.Count - 1;

    internal Scene SceneForNewObjects => m_building ?? m_active;

    public bool SetActiveScene(Scene scene)
    {
        // An active DontDestroyScene would collect ordinary new objects, which a Single load would
        // then never remove.
        if (!scene.isLoaded || scene == DontDestroyScene) return false;
        m_active = scene;
        return true;
    }

    /// <summary>
    /// When a name is loaded more than once the latest wins, so unloading by name removes the
    /// newest copy first.
    /// </summary>
    public Scene? GetSceneByName(string name) => m_loaded.LastOrDefault(s => s.name == name && s != DontDestroyScene);

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // An unknown name fails here, at the call; an unload by name is checked only when it runs.
        if (!Registry.Contains(name)) throw new ArgumentException($"No scene named '{name}' is registered (known: {string.Join(", ", Registry.Names)}).", nameof(name));
        var op = new AsyncOperation();
        m_pending.Add(new Request(name, mode, false, op));
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(Registry.NameOf(buildIndex), mode);

    public AsyncOperation UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(Registry.NameOf(buildIndex));

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        m_pending.Add(new Request(name, LoadSceneMode.Additive, true, op));
        return op;
    }

    /// <summary>Runs the requests made before this frame began.</summary>
    internal void ProcessPending()
    {
        if (m_pending.Count == 0) return;
        // Copied and cleared first, so a request made by a builder or handler during this batch
        // waits for the next call.
        var batch = m_pending.ToArray();
        m_pending.Clear();
        foreach (var r in batch)
        {
            if (r.Unload) DoUnload(r);
            else DoLoad(r);
        }
    }

    private void DoLoad(Request r)
    {
        m_host.Log?.Info("LOADING SCENE: " + r.Name);
        // Old scenes go before the new one exists, so sceneUnloaded handlers run before its
        // builder. The copy is needed because UnloadNow edits m_loaded.
        if (r.Mode == LoadSceneMode.Single)
            foreach (var s in m_loaded.ToArray())
                if (s != DontDestroyScene) UnloadNow(s);
        var index = Registry.IndexOf(r.Name);
        var scene = new Scene(m_host, r.Name, index) { isLoaded = true, loadOrder = m_loadCounter++ };
        m_loaded.Add(scene);
        if (r.Mode == LoadSceneMode.Single || m_active.isLoaded == false) m_active = scene;
        m_building = scene;
        m_host.Lifecycle.BeginDeferAwake();
        try
        {
            Registry.BuilderOf(index)(scene);
        }
        catch (Exception e)
        {
            // The scene stays loaded with whatever was built; sceneLoaded still fires and the
            // operation completes.
            m_host.ReportException(null, $"building the scene '{r.Name}'", e);
        }
        finally
        {
            // Runs after a failed build too, or later objects would keep landing in this scene and
            // Awake would stay deferred.
            m_building = null;
            m_host.Lifecycle.EndDeferAwake();
        }
        try { sceneLoaded?.Invoke(scene, r.Mode); }
        catch (Exception e) { m_host.ReportException(null, "sceneLoaded", e); }
        r.Operation.Complete();
    }

    private void DoUnload(Request r)
    {
        var scene = GetSceneByName(r.Name);
        if (scene == null)
        {
            m_host.Log?.Warning($"Unloading the scene '{r.Name}' that is not loaded.");
            // Completed although nothing was unloaded, so code waiting on the operation can go on.
            r.Operation.Complete();
            return;
        }
        UnloadNow(scene);
        r.Operation.Complete();
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.m_roots.ToArray()) m_host.Lifecycle.DestroyNow(root);
        scene.m_roots.Clear();
        scene.isLoaded = false;
        m_loaded.Remove(scene);
        if (m_active == scene)
        {
            // A game always has an active scene to put new objects in.
            m_active = m_loaded.LastOrDefault(s => s != DontDestroyScene) ?? CreateEmptyActive();
        }
        // Raised last, when the scene is out of m_loaded and a loaded scene is active again.
        try { sceneUnloaded?.Invoke(scene); }
        catch (Exception e) { m_host.ReportException(null, "sceneUnloaded", e); }
    }

    private Scene CreateEmptyActive()
    {
        var s = new Scene(m_host, "Untitled", -1) { isLoaded = true, loadOrder = m_loadCounter++ };
        m_loaded.Add(s);
        return s;
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        // Scenes list only roots, so passing a child moves its whole hierarchy.
        var root = go.transform.root.gameObject;
        if (root.scene == DontDestroyScene) return;
        // Must come before the move: RemoveRoot goes by the object's current scene, and a stale
        // entry in the old one would get the object destroyed with it.
        RemoveRoot(root);
        root.MoveToScene(DontDestroyScene, false);
        AddRoot(root);
    }

    internal void AddRoot(GameObject go)
    {
        // Templates are not listed, so searches miss them and unloading a scene does not reach
        // them.
        if (go.isTemplate || go.scene == null) return;
        if (!go.scene.m_roots.Contains(go)) go.scene.m_roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.scene?.m_roots.Remove(go);

    public IEnumerable<GameObject> AllRoots()
    {
        // Walks copies, so callers may create or destroy objects between steps; a root destroyed
        // meanwhile is skipped when its turn comes.
        foreach (var s in m_loaded.ToArray())
            foreach (var r in s.m_roots.ToArray())
                if (!r.m_destroyed) yield return r;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            // Without includeInactive, this turns down only a MonoBehaviour that is not active and
            // enabled.
            if (found != null && (includeInactive || found is not Behaviour b || b.isActiveAndEnabled || found is not MonoBehaviour)) return found;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    internal GameObject? FindActiveByName(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree: a child B under an inactive A is not found,
        // even if B's own flag is on. Otherwise a parent matches before its children.
        if (!go.m_activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.m_children)
        {
            var f = FindByName(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

}
