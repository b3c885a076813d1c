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
    // No pending call is due before this, and nothing was cancelled since the last pass: a frame can skip the list.
    private double m_nextDue = double.PositiveInfinity;
    private bool m_cancelledAny;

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
        var due = m_host.GameTimeNow + Math.Max(0, delay);
        m_entries.Add(new Entry { Owner = owner, Method = method, Receiver = receiver, DueAt = due, Repeat = repeat });
        if (due < m_nextDue) m_nextDue = due;
    }

    internal void Cancel(MonoBehaviour owner, string? method)
    {
        foreach (ref var e in CollectionsMarshal.AsSpan(m_entries))
            if (e.Owner == owner && (method == null || e.Method == method) && !e.Cancelled)
            {
                e.Cancelled = true;
                m_cancelledAny = true;
            }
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
        if (now < m_nextDue && !m_cancelledAny) return;
        m_cancelledAny = false;
        var nextDue = double.PositiveInfinity;
        // Calls made while this runs are appended past `n` and wait for the next frame. Kept entries move
        // down to `kept`; the slot an entry leaves is marked cancelled, so look-ups during a call never
        // see it twice. A call may grow the list, so the span is taken again after each one.
        var n = m_entries.Count;
        var kept = 0;
        var span = CollectionsMarshal.AsSpan(m_entries);
        for (var i = 0; i < n; i++)
        {
            ref var slot = ref span[i];
            if (slot.Cancelled) continue;
            if (slot.DueAt > now)
            {
                if (slot.DueAt < nextDue) nextDue = slot.DueAt;
                if (kept != i)
                {
                    span[kept] = slot;
                    slot.Cancelled = true;
                }
                kept++;
                continue;
            }
            var e = slot;
            slot.Cancelled = true;
            if (!e.Owner.isActiveAndEnabled) continue;
            if (e.Repeat > 0)
            {
                e.DueAt += e.Repeat;
                if (e.DueAt < nextDue) nextDue = e.DueAt;
                span[kept++] = e;
            }
            try { e.Receiver.Call(e.Owner, null); }
            catch (Exception ex) { m_host.ReportException(e.Owner, "Invoke " + e.Method, ex); }
            span = CollectionsMarshal.AsSpan(m_entries);
        }
        var added = m_entries.Count - n;
        for (var j = 0; j < added; j++)
        {
            span[kept + j] = span[n + j];
            if (!span[kept + j].Cancelled && span[kept + j].DueAt < nextDue) nextDue = span[kept + j].DueAt;
        }
        m_entries.RemoveRange(kept + added, n - kept);
        m_nextDue = nextDue;
    }
}
