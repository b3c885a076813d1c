/*
 * Drives scripts through their lives by flags on each script: m_awoken, m_isEnabledState,
 * m_started and m_destroyed. OnComponentAdded registers a script, then wakes and enables it if its
 * object is active; RunPendingStarts starts it, and only started scripts get the update passes.
 * Changes of active or enabled state go through the same Wake, Enable and Disable. QueueDestroy
 * marks an object at once, and FlushDestroys carries the destroy out later through DestroyNow.
 * Instantiate copies a tree with InstanceCopier and feeds the copied components into
 * OnComponentAdded.
 */
using System.Numerics;

namespace Canvasbeat.Engine;

/// <summary>
/// Brings components alive and takes them out again: Awake, OnEnable, Start, the update passes,
/// OnDisable, OnDestroy, deferred destroys and template copies.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameHost m_host;
    /// <summary>
    /// In order of adding. Only FlushDestroys removes entries, so the index in RunPass still holds
    /// when a script adds others.
    /// </summary>
    private readonly List<MonoBehaviour> m_behaviours = new();
    // Scripts not started yet, in the order they were added: Start looks only at these.
    private readonly List<MonoBehaviour> m_unstarted = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    /// <summary>
    /// Scripts held back while m_deferDepth is above zero. One may be listed twice; the flags
    /// checked in EndDeferAwake let it wake only once.
    /// </summary>
    private readonly List<MonoBehaviour> m_deferredAwake = new();
    private int m_deferDepth;
    private bool m_needsCompaction;

    internal Lifecycle(GameHost host) => m_host = host;

    public int BehaviourCount => m_behaviours.Count;

    /// <summary>While a scene is built, Awake waits until every object of it exists, so references are in place.</summary>
    internal void BeginDeferAwake() => m_deferDepth++;

    internal void EndDeferAwake()
    {
        // Calls nest: an Instantiate during a scene build takes the depth from 1 to 2 and back to
        // 1, so its copies wait for the outer end.
        if (--m_deferDepth > 0) return;
        // Taken out first, because an Awake below may call Instantiate, which defers again and
        // refills the list.
        var pending = m_deferredAwake.ToArray();
        m_deferredAwake.Clear();
        // Two loops, so the batch is woken before this method enables its first script. Conditions
        // are read at each script's turn, since an earlier Awake may have destroyed or deactivated
        // it.
        foreach (var b in pending) if (!b.m_awoken && b.IsAlive && b.gameObject.activeInHierarchy) Wake(b);
        foreach (var b in pending) if (b.IsAlive && b.isActiveAndEnabled && !b.m_isEnabledState) Enable(b);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Attach(m_host);
        if (c is MonoBehaviour mb)
        {
            mb.m_passes = mb.OverriddenPasses();
            m_behaviours.Add(mb);
            m_unstarted.Add(mb);
            // It stays registered, and OnActiveChanged wakes it when the object becomes active.
            if (!mb.gameObject.activeInHierarchy) return;
            if (m_deferDepth > 0) { m_deferredAwake.Add(mb); return; }
            Wake(mb);
            // If Awake called SetActive(false) and then SetActive(true), OnActiveChanged has
            // already enabled the script; the flag prevents a second OnEnable.
            if (mb.isActiveAndEnabled && !mb.m_isEnabledState) Enable(mb);
        }
    }

    private void Wake(MonoBehaviour b)
    {
        // Set before the call, so a state change made inside Awake does not wake the script again.
        b.m_awoken = true;
        m_host.Guard(b, b.CallAwake, "Awake");
    }

    private void Enable(MonoBehaviour b)
    {
        b.m_isEnabledState = true;
        m_host.Guard(b, b.CallOnEnable, "OnEnable");
    }

    private void Disable(MonoBehaviour b)
    {
        b.m_isEnabledState = false;
        StopScheduled(b);
        m_host.Guard(b, b.CallOnDisable, "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b is not MonoBehaviour mb || mb.gameObject.isTemplate || mb.gameObject.scene == null) return;
        if (!mb.gameObject.activeInHierarchy || mb.m_pendingDestroy) return;
        if (!mb.m_awoken)
        {
            if (m_deferDepth > 0) return;
            Wake(mb);
        }
        if (mb.enabled && !mb.m_isEnabledState) Enable(mb);
        else if (!mb.enabled && mb.m_isEnabledState) Disable(mb);
    }

    internal void OnActiveChanged(GameObject go)
    {
        var list = go.GetComponentsInChildren<MonoBehaviour>(includeInactive: true);
        if (go.activeInHierarchy)
        {
            if (m_deferDepth > 0) { m_deferredAwake.AddRange(list); return; }
            foreach (var b in list) if (!b.m_awoken && b.gameObject.activeInHierarchy) Wake(b);
            foreach (var b in list) if (b.isActiveAndEnabled && !b.m_isEnabledState) Enable(b);
        }
        else
        {
            // isActiveAndEnabled is asked at each script's turn, because an earlier OnDisable may
            // have reactivated the object.
            foreach (var b in list) if (b.m_isEnabledState && !b.isActiveAndEnabled) Disable(b);
        }
    }

    internal void RunPendingStarts()
    {
        if (m_unstarted.Count == 0) return;
        // A script that a Start adds can start in the same pass; the list is compacted as it goes.
        var kept = 0;
        // With [ready, inactive, destroyed], the inactive script moves to slot 0, kept ends at 1
        // and RemoveRange(1, 2) cuts off the rest.
        for (var i = 0; i < m_unstarted.Count; i++)
        {
            var b = m_unstarted[i];
            if (b.m_started || b.m_destroyed) continue;
            if (!b.m_awoken || !b.isActiveAndEnabled)
            {
                m_unstarted[kept++] = b;
                continue;
            }
            // Set before the call, so a Start that throws is reported and not tried again on the
            // next pass.
            b.m_started = true;
            try { b.CallStart(); }
            catch (Exception e) { m_host.ReportException(b, "Start", e); }
        }
        m_unstarted.RemoveRange(kept, m_unstarted.Count - kept);
    }

    internal void RunUpdate() => RunPass(UpdatePass.Update);
    internal void RunLateUpdate() => RunPass(UpdatePass.LateUpdate);
    internal void RunFixedUpdate() => RunPass(UpdatePass.FixedUpdate);

    private enum UpdatePass { Update, LateUpdate, FixedUpdate }

    private void RunPass(UpdatePass pass)
    {
        // Scripts added during the pass wait for the next one. No delegate per call: this runs for
        // every script on every frame.
        var n = m_behaviours.Count;
        var wanted = pass switch
        {
            UpdatePass.Update => UpdatePasses.Update,
            UpdatePass.LateUpdate => UpdatePasses.LateUpdate,
            _ => UpdatePasses.FixedUpdate,
        };
        for (var i = 0; i < n; i++)
        {
            var b = m_behaviours[i];
            // No script is updated before its Start, and the pass bits spare calls to scripts that
            // have no use for this pass.
            if (!b.m_started || (b.m_passes & wanted) == 0 || !b.isActiveAndEnabled) continue;
            try
            {
                switch (pass)
                {
                    case UpdatePass.Update: b.CallUpdate(); break;
                    case UpdatePass.LateUpdate: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception e) { m_host.ReportException(b, pass.ToString(), e); }
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        // Marking stops routines, delayed calls and linked tweens now, while OnDisable and
        // OnDestroy wait for FlushDestroys.
        MarkPending(obj);
        m_destroyQueue.Add(obj);
    }

    private void MarkPending(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: MarkObjectPending(go); break;
            case Transform t: MarkObjectPending(t.gameObject); break;
            case MonoBehaviour mb:
                mb.m_pendingDestroy = true;
                StopScheduled(mb);
                break;
            default: obj.m_pendingDestroy = true; break;
        }
    }

    /// <summary>Marks an object, its components and its children, each once.</summary>
    private void MarkObjectPending(GameObject go)
    {
        go.m_pendingDestroy = true;
        foreach (var c in go.m_components)
        {
            c.m_pendingDestroy = true;
            if (c is MonoBehaviour mb) StopScheduled(mb);
        }
        foreach (var child in go.transform.m_children) MarkObjectPending(child.gameObject);
    }

    /// <summary>A script that stops running takes its routines, delayed calls and linked tweens with it.</summary>
    private void StopScheduled(MonoBehaviour b)
    {
        m_host.Coroutines.StopAll(b);
        m_host.Invokes.Cancel(b, null);
        m_host.Tweens.KillLinked(b);
    }

    /// <summary>End of frame: queued destroys take effect.</summary>
    internal void FlushDestroys()
    {
        while (m_destroyQueue.Count > 0)
        {
            // Callbacks may queue more destroys while the batch runs; the outer loop takes them in
            // the same flush.
            var batch = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
        if (m_needsCompaction)
        {
            m_behaviours.RemoveAll(b => b.m_destroyed);
            m_needsCompaction = false;
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        // An object queued twice, or a child queued along with its parent, is handled the first
        // time only.
        if (obj.m_destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.m_destroyed = true; break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var behaviours = go.GetComponentsInChildren<MonoBehaviour>(includeInactive: true);
        // OnDisable runs through the whole tree before the first OnDestroy of the next loop, and
        // both run while the object is still linked to its parent.
        foreach (var b in behaviours) if (b.m_isEnabledState) Disable(b);
        // A script that never woke gets no OnDestroy. The flag is cleared before the call, so a
        // nested DestroyNow cannot repeat it.
        foreach (var b in behaviours) if (b.m_awoken) { b.m_awoken = false; m_host.Guard(b, b.CallOnDestroy, "OnDestroy"); }
        // Only the top object is unlinked; its children stay attached so that MarkDestroyed can
        // walk down to them.
        if (go.transform.m_parent != null) go.transform.m_parent.m_children.Remove(go.transform);
        else m_host.Scenes.RemoveRoot(go);
        go.transform.m_parent = null;
        MarkDestroyed(go);
        m_needsCompaction = true;
    }

    private void MarkDestroyed(GameObject go)
    {
        go.m_destroyed = true;
        m_host.Tweens.KillTarget(go);
        foreach (var c in go.m_components)
        {
            c.m_destroyed = true;
            c.m_pendingDestroy = true;
            c.Release(m_host);
        }
        foreach (var child in go.transform.m_children) MarkDestroyed(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c is MonoBehaviour b)
        {
            if (b.m_isEnabledState) Disable(b);
            if (b.m_awoken) { b.m_awoken = false; m_host.Guard(b, b.CallOnDestroy, "OnDestroy"); }
        }
        c.m_destroyed = true;
        c.Release(m_host);
        // The version goes up only if the component was really in the list, so that what is cached
        // from the components is renewed.
        if (c.m_gameObject is { } owner && owner.m_components.Remove(c)) owner.m_componentsVersion++;
        m_needsCompaction = true;
    }

    internal T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        // For a component, its whole object is copied, and the return at the end uses the map to
        // hand back the matching component.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy {original.GetType().Name}."),
        };
        if (!sourceRoot.IsAlive && !sourceRoot.isTemplate) throw new InvalidOperationException($"Cannot copy the destroyed object {sourceRoot.name}.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = InstanceCopier.CopyHierarchy(sourceRoot, map);
        copy.name = sourceRoot.name + "(Clone)";

        // Place it before anything comes alive, so Awake sees its final position.
        var targetScene = parent != null ? parent.gameObject.scene : m_host.Scenes.SceneForNewObjects;
        // A copy under a template parent becomes a template itself: it has no scene, and its
        // components are not reported below.
        copy.MoveToScene(parent != null && parent.gameObject.isTemplate ? null : targetScene, parent != null && parent.gameObject.isTemplate);
        if (parent != null)
        {
            copy.transform.m_parent = parent;
            parent.m_children.Add(copy.transform);
        }
        else if (!copy.isTemplate) m_host.Scenes.AddRoot(copy);
        // CopyObjects has already taken over the local values, so a null position or rotation
        // leaves those in place.
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;

        if (!copy.isTemplate)
        {
            // Deferring gets the copied scripts attached and registered before the first of them
            // wakes; the finally keeps the depth balanced if a step throws.
            BeginDeferAwake();
            try
            {
                foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true))
                    if (c is not Transform) OnComponentAdded(c);
            }
            finally { EndDeferAwake(); }
        }
        return original switch
        {
            GameObject => (T)(EngineObject)copy,
            _ => (T)map[original],
        };
    }
}
