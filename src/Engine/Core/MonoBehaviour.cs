using System.Collections;
using Canvasbeat.Engine.Physics;

namespace Canvasbeat.Engine;

/// <summary>
/// A scripted component. The host calls Awake when it comes alive on an active object, OnEnable,
/// Start just before its first Update, then Update, LateUpdate and FixedUpdate, and OnDisable and
/// OnDestroy on the way out. Disabling or destroying it stops its routines and delayed calls.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_isEnabledState;
    // The update passes the script's type overrides: the host calls no empty one.
    internal UpdatePasses m_passes;
    // The passes boxed in an object: a dictionary of objects runs on the framework's code compiled ahead
    // of time, a dictionary of these flags is compiled at the first script of every run.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> s_passes = new();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision c) => OnCollisionEnter(c);

    internal UpdatePasses OverriddenPasses()
    {
        var type = GetType();
        if (s_passes.TryGetValue(type, out var known)) return (UpdatePasses)known;
        var passes = UpdatePasses.None;
        // A delegate to a virtual method names the override that a call would run.
        static bool Overridden(Action method) => method.Method.DeclaringType != typeof(MonoBehaviour);
        if (Overridden(Update)) passes |= UpdatePasses.Update;
        if (Overridden(LateUpdate)) passes |= UpdatePasses.LateUpdate;
        if (Overridden(FixedUpdate)) passes |= UpdatePasses.FixedUpdate;
        s_passes[type] = passes;
        return passes;
    }

    /// <summary>Runs the routine to its first wait now, then on the frame loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => host.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) host.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => host.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => host.Invokes.Schedule(this, methodName, delay, -1);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => host.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => host.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => host.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => host.Invokes.IsInvoking(this, methodName);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        m_awoken = false;
        m_started = false;
        m_isEnabledState = false;
    }
}

[Flags]
internal enum UpdatePasses : byte { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }
