namespace Canvasbeat.Engine.Tweening;

/// <summary>One running animation of a value over a duration; killed tweens never complete.</summary>
public sealed class Tween
{
    internal Action<float>? m_apply;
    internal Action? m_onComplete;
    internal double m_startTime;
    internal double m_startReal;
    internal bool m_unscaled;
    internal float m_delay;
    internal int m_loops = 1;

    public object? id { get; private set; }
    /// <summary>The script whose life the tween shares: disabling or destroying it kills the tween.</summary>
    public MonoBehaviour? link { get; private set; }
    public GameObject? target { get; internal set; }
    public float duration { get; internal set; }
    public Ease ease { get; private set; } = Ease.Linear;
    public bool isComplete { get; internal set; }
    public bool isKilled { get; internal set; }
    public bool IsActive() => !isComplete && !isKilled;

    public Tween SetId(object tweenId) { id = tweenId; return this; }
    public Tween SetLink(MonoBehaviour owner) { link = owner; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnComplete(Action action) { m_onComplete += action; return this; }
    public Tween SetDelay(float seconds) { m_delay = Math.Max(0, seconds); return this; }
    /// <summary>Runs on real time, so a paused game (time scale 0) does not hold it.</summary>
    public Tween SetUpdate(bool unscaledTime) { m_unscaled = unscaledTime; return this; }
    /// <summary>Plays the tween this many times in a row; -1 repeats until killed.</summary>
    public Tween SetLoops(int loops) { m_loops = loops; return this; }

    public void Kill(bool complete = false)
    {
        if (!IsActive()) return;
        if (complete)
        {
            m_apply?.Invoke(1f);
            isComplete = true;
            m_onComplete?.Invoke();
        }
        isKilled = true;
    }
}
