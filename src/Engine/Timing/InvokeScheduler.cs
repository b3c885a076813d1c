namespace Canvasbeat.Engine.Timing;

/// <summary>Delayed calls by method name, counted in game time, run on the frame loop before the routines.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required string Method;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly GameHost m_host;
    private readonly List<Entry> m_entries = new();

    internal InvokeScheduler(GameHost host) => m_host = host;

    internal void Schedule(MonoBehaviour owner, string method, float delay, float repeat)
    {
        // A delayed call passes nothing, so only a method without parameters can take it.
        if (!Array.Exists(MessageDispatch.Find(owner.GetType(), method), m => m.GetParameters().Length == 0))
        {
            m_host.Log?.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        m_entries.Add(new Entry { Owner = owner, Method = method, DueAt = m_host.GameTimeNow + Math.Max(0, delay), Repeat = repeat });
    }

    internal void Cancel(MonoBehaviour owner, string? method)
    {
        foreach (var e in m_entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsInvoking(MonoBehaviour owner, string method) =>
        m_entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    internal void RunDue()
    {
        var now = m_host.TimeState.time;
        var n = m_entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = m_entries[i];
            if (e.Cancelled || e.DueAt > now) continue;
            if (!e.Owner.isActiveAndEnabled) { e.Cancelled = true; continue; }
            if (e.Repeat > 0) e.DueAt += e.Repeat;
            else e.Cancelled = true;
            var owner = e.Owner;
            m_host.Guard(owner, () => MessageDispatch.Call(owner, e.Method, null), "Invoke " + e.Method);
        }
        m_entries.RemoveAll(x => x.Cancelled);
    }
}
