namespace Canvasbeat.Engine;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction;

/// <summary>Waits seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>A wait decided by code: resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; yielding it waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<System.Collections.IEnumerator> m_stack = new();
    internal MonoBehaviour? m_owner;
    internal object? m_waitingOn;
    internal double m_resumeAt;
    internal int m_resumeFrame;
    internal bool m_realTime;
    public bool IsDone { get; internal set; }
}

/// <summary>A job that completes later, such as a scene load; yielding it waits for completion.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? m_completed;
    public bool isDone { get; private set; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Runs at completion; added after completion it runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        m_completed?.Invoke(this);
        m_completed = null;
    }
}
