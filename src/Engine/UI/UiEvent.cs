namespace Canvasbeat.Engine.UI;

/// <summary>
/// What a widget calls when something happens. Listeners added at run time belong to this object alone;
/// persistent listeners (a method of a component, bound while a scene or template is built) travel with
/// copies of a template and are rebound to the copy's own component.
/// </summary>
public sealed class UiEvent : IInstanceRemap
{
    private readonly List<Action> m_runtime = new();
    private readonly List<Action> m_persistent = new();

    public int listenerCount => m_runtime.Count + m_persistent.Count;

    public void AddListener(Action listener) => m_runtime.Add(listener);
    public void RemoveListener(Action listener)
    {
        if (!m_runtime.Remove(listener)) m_persistent.Remove(listener);
    }

    /// <summary>Drops the run-time listeners; persistent ones stay, as they are part of the scene.</summary>
    public void RemoveAllListeners() => m_runtime.Clear();

    /// <summary>Binds a method of a component (e.g. <c>cell.OnItemClick</c>), kept by template copies.</summary>
    public void AddPersistentListener(Action listener)
    {
        UiEventBinding.CheckPersistent(listener);
        m_persistent.Add(listener);
    }

    public void Invoke()
    {
        foreach (var l in m_persistent.ToArray()) if (UiEventBinding.TargetAlive(l)) l();
        foreach (var l in m_runtime.ToArray()) l();
    }

    public object CopyForInstance(Func<EngineObject, EngineObject> map)
    {
        var copy = new UiEvent();
        foreach (var l in m_persistent) copy.m_persistent.Add(UiEventBinding.Rebind(l, map));
        return copy;
    }
}

/// <summary>A widget event with one argument (a toggle's state, a slider's value, a pointer event).</summary>
public sealed class UiEvent<T> : IInstanceRemap
{
    private readonly List<Action<T>> m_runtime = new();
    private readonly List<Action<T>> m_persistent = new();

    public int listenerCount => m_runtime.Count + m_persistent.Count;

    public void AddListener(Action<T> listener) => m_runtime.Add(listener);
    public void RemoveListener(Action<T> listener)
    {
        if (!m_runtime.Remove(listener)) m_persistent.Remove(listener);
    }

    public void RemoveAllListeners() => m_runtime.Clear();

    public void AddPersistentListener(Action<T> listener)
    {
        UiEventBinding.CheckPersistent(listener);
        m_persistent.Add(listener);
    }

    public void Invoke(T value)
    {
        foreach (var l in m_persistent.ToArray()) if (UiEventBinding.TargetAlive(l)) l(value);
        foreach (var l in m_runtime.ToArray()) l(value);
    }

    public object CopyForInstance(Func<EngineObject, EngineObject> map)
    {
        var copy = new UiEvent<T>();
        foreach (var l in m_persistent) copy.m_persistent.Add(UiEventBinding.Rebind(l, map));
        return copy;
    }
}

internal static class UiEventBinding
{
    internal static void CheckPersistent(Delegate listener)
    {
        if (listener.Target is not EngineObject || listener.GetInvocationList().Length != 1)
            throw new ArgumentException($"A persistent listener must be one method of a component, not {listener.Method.Name} on {listener.Target?.GetType().Name ?? "nothing"}; use AddListener for closures.");
    }

    internal static bool TargetAlive(Delegate d) => d.Target is not EngineObject eo || eo.IsAlive;

    internal static TDelegate Rebind<TDelegate>(TDelegate d, Func<EngineObject, EngineObject> map) where TDelegate : Delegate
    {
        var target = (EngineObject)d.Target!;
        var mapped = map(target);
        return ReferenceEquals(mapped, target) ? d : (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method);
    }
}
