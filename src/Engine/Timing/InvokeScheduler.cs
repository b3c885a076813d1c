using System.Runtime.InteropServices;

namespace Canvasbeat.Engine.Timing;

/// <summary>
/// Delayed calls by method name, counted in game time, run on the frame loop before the routines.
/// Pending calls are plain values in one list, run in the order they were made and compacted in the
/// same pass that runs them, so a frame with hundreds pending neither allocates nor rescans.
/// </summary>
public sealed class InvokeScheduler
{
    private struct Entry
    {
        public MonoBehaviour Owner;
        public string Method;
        public MessageDispatch.Receiver Receiver;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly GameHost m_host;
    private readonly List<Entry> m_entries = new();

    internal InvokeScheduler(GameHost host) => m_host = host;

    /// <summary>Calls made and not yet run or cancelled.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in CollectionsMarshal.AsSpan(m_entries)) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(MonoBehaviour owner, string method, float delay, float repeat)
    {
        // A delayed call passes nothing, so only a method without parameters can take it.
        var receiver = MessageDispatch.FindParameterless(owner.GetType(), method);
        if (receiver == null)
        {
            m_host.Log?.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        m_entries.Add(new Entry { Owner = owner, Method = method, Receiver = receiver, DueAt = m_host.GameTimeNow + Math.Max(0, delay), Repeat = repeat });
    }

    internal void Cancel(MonoBehaviour owner, string? method)
    {
        foreach (ref var e in CollectionsMarshal.AsSpan(m_entries))
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsInvoking(MonoBehaviour owner, string method)
    {
        foreach (var e in CollectionsMarshal.AsSpan(m_entries))
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void RunDue()
    {
        var now = m_host.TimeState.time;
        // Calls made while this runs are appended past `n` and wait for the next frame. Kept entries move
        // down to `kept`; the slot an entry leaves is marked cancelled, so look-ups during a call never
        // see it twice.
        var n = m_entries.Count;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var e = m_entries[i];
            if (e.Cancelled) continue;
            if (e.DueAt > now) { Keep(i, ref kept, e); continue; }
            if (!e.Owner.isActiveAndEnabled) { MarkCancelled(i); continue; }
            if (e.Repeat > 0)
            {
                e.DueAt += e.Repeat;
                Keep(i, ref kept, e);
            }
            else MarkCancelled(i);
            try { e.Receiver.Call(e.Owner, null); }
            catch (Exception ex) { m_host.ReportException(e.Owner, "Invoke " + e.Method, ex); }
        }
        var added = m_entries.Count - n;
        for (var j = 0; j < added; j++) m_entries[kept + j] = m_entries[n + j];
        m_entries.RemoveRange(kept + added, n - kept);
    }

    private void Keep(int from, ref int kept, Entry e)
    {
        m_entries[kept] = e;
        if (kept != from) MarkCancelled(from);
        kept++;
    }

    private void MarkCancelled(int index) => CollectionsMarshal.AsSpan(m_entries)[index].Cancelled = true;
}
