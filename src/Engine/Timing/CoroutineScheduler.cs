/*
 * Drives coroutines, each a stack of enumerators, kept in one list in start order. Start runs a
 * routine at once up to its first wait; Step advances the innermost enumerator and hands what it
 * yields to Wait, which records the condition for resuming. The frame, end-of-frame and fixed
 * passes share Pass and differ only in the test that picks who moves on. Stop only marks a
 * coroutine done and empties its stack; Pass drops it from the list after its loop.
 */
using System.Collections;

namespace Canvasbeat.Engine.Timing;

/// <summary>Runs routines on the frame loop after Update, and the end-of-frame and fixed-step waits.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameHost m_host;
    private readonly List<Coroutine> m_running = new();

    private readonly Func<Coroutine, bool> m_frameReady;

    internal CoroutineScheduler(GameHost host)
    {
        m_host = host;
        // Made once: a lambda that reads the host would otherwise be a new delegate every frame.
        m_frameReady = FrameReady;
    }

    public int Count => m_running.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { m_owner = owner };
        // The coroutine returned here is already done and never listed, so a routine that yields
        // it goes on at the next frame pass.
        if (!owner.isActiveAndEnabled)
        {
            m_host.Log?.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive or the script is disabled.");
            co.IsDone = true;
            return co;
        }
        co.m_stack.Push(routine);
        // Listed before its first step, so a StopAll called from inside that step finds it.
        m_running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.m_stack.Clear();
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in m_running)
            if (co.m_owner == owner) Stop(co);
    }

    /// <summary>The pass after Update: everything whose wait is over moves on.</summary>
    internal void RunFramePass() => Pass(m_frameReady);

    /// <summary>
    /// End-of-frame and fixed-step waits fall to the last case, which leaves them to their own
    /// passes.
    /// </summary>
    private bool FrameReady(Coroutine co) => co.m_waitingOn switch
    {
        null => co.m_resumeFrame <= m_host.TimeState.frameCount,
        WaitForSeconds => (co.m_realTime ? m_host.TimeState.unscaledTime : m_host.TimeState.time) >= co.m_resumeAt,
        WaitForSecondsRealtime => m_host.TimeState.unscaledTime >= co.m_resumeAt,
        Coroutine other => other.IsDone,
        AsyncOperation op => op.isDone,
        CustomYieldInstruction c => !c.keepWaiting,
        _ => false,
    };

    internal void RunEndOfFramePass() => Pass(co => co.m_waitingOn is WaitForEndOfFrame);

    internal void RunFixedPass() => Pass(co => co.m_waitingOn is WaitForFixedUpdate);

    private void Pass(Func<Coroutine, bool> ready)
    {
        // The count is taken first: routines started during the pass have already run their first
        // step and wait for a later pass.
        var n = m_running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = m_running[i];
            if (co.IsDone) continue;
            // A disabled owner ends the coroutine for good, even in mid-wait; enabling it again
            // resumes nothing.
            if (co.m_owner is { } o && !o.isActiveAndEnabled) { Stop(co); continue; }
            bool isReady;
            try { isReady = ready(co); }
            catch (Exception e) { m_host.ReportException(co.m_owner, "coroutine wait", e); Stop(co); continue; }
            if (isReady) Step(co);
        }
        m_running.RemoveAll(c => c.IsDone);
    }

    private void Step(Coroutine co)
    {
        while (co.m_stack.Count > 0)
        {
            var top = co.m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                m_host.ReportException(co.m_owner, "coroutine", e);
                Stop(co);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.m_stack.Pop();
                continue;
            }
            var y = top.Current;
            // A nested enumerator starts within the same step, and its parent likewise goes on
            // without losing a frame when it ends.
            if (y is IEnumerator nested)
            {
                co.m_stack.Push(nested);
                continue;
            }
            Wait(co, y);
            return;
        }
        co.IsDone = true;
    }

    private void Wait(Coroutine co, object? y)
    {
        co.m_waitingOn = y;
        switch (y)
        {
            case null:
                // A null yielded during Update of frame 10 gives 11, so the pass still to come in
                // frame 10 leaves it waiting.
                co.m_resumeFrame = m_host.TimeState.frameCount + 1;
                break;
            case WaitForSeconds w:
                co.m_realTime = false;
                co.m_resumeAt = m_host.GameTimeNow + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.m_resumeAt = m_host.TimeState.unscaledTime + r.Seconds;
                break;
            case WaitForEndOfFrame or WaitForFixedUpdate or Coroutine or AsyncOperation or CustomYieldInstruction:
                break;
            // The yielded object must not stay as the wait: FrameReady would match no case for it
            // and never resume the routine.
            default:
                // Anything else counts as "wait one frame".
                co.m_waitingOn = null;
                co.m_resumeFrame = m_host.TimeState.frameCount + 1;
                break;
        }
    }
}
