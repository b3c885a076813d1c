namespace Canvasbeat.Engine.Timing;

/// <summary>
/// Delayed calls by method name, counted in game time, run on the frame loop before the routines.
/// Pending calls are plain values in one array, run in the order they were made and compacted in the
/// same pass that runs them, so a frame with hundreds pending neither allocates nor rescans. An array
/// and a count rather than a list: this code is then compiled ahead of time, a list of entries is not.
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
    private Entry[] m_entries = new Entry[16];
    private int m_count;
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
            for (var i = 0; i < m_count; i++) if (!m_entries[i].Cancelled) n++;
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
        if (m_count == m_entries.Length)
        {
            var grown = new Entry[m_count * 2];
            Array.Copy(m_entries, grown, m_count);
            m_entries = grown;
        }
        m_entries[m_count++] = new Entry { Owner = owner, Method = method, Receiver = receiver, DueAt = due, Repeat = repeat };
        if (due < m_nextDue) m_nextDue = due;
    }

    internal void Cancel(MonoBehaviour owner, string? method)
    {
        for (var i = 0; i < m_count; i++)
        {
            ref var e = ref m_entries[i];
            if (e.Owner == owner && (method == null || e.Method == method) && !e.Cancelled)
            {
                e.Cancelled = true;
                m_cancelledAny = true;
            }
        }
    }

    internal bool IsInvoking(MonoBehaviour owner, string method)
    {
        for (var i = 0; i < m_count; i++)
        {
            ref readonly var e = ref m_entries[i];
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        }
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
        // see it twice. A call may grow the array, so it is taken again after each one.
        var n = m_count;
        var kept = 0;
        var entries = m_entries;
        for (var i = 0; i < n; i++)
        {
            ref var slot = ref entries[i];
            if (slot.Cancelled) continue;
            if (slot.DueAt > now)
            {
                if (slot.DueAt < nextDue) nextDue = slot.DueAt;
                if (kept != i)
                {
                    entries[kept] = slot;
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
                entries[kept++] = e;
            }
            try { e.Receiver.Call(e.Owner, null); }
            catch (Exception ex) { m_host.ReportException(e.Owner, "Invoke " + e.Method, ex); }
            entries = m_entries;
        }
        var added = m_count - n;
        for (var j = 0; j < added; j++)
        {
            entries[kept + j] = entries[n + j];
            if (!entries[kept + j].Cancelled && entries[kept + j].DueAt < nextDue) nextDue = entries[kept + j].DueAt;
        }
        // The slots past the kept and added calls are left behind; they hold nothing any more.
        Array.Clear(entries, kept + added, n - kept);
        m_count = kept + added;
        m_nextDue = nextDue;
    }
}
