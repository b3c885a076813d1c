namespace Canvasbeat.Engine.Tweening;

/// <summary>One running animation of a value over a duration; killed tweens never complete.</summary>
public sealed class Tween
{
    internal Action<float>? m_apply;
    internal Action? m_onComplete;
    internal double m_startTime;
    /// <summary>On the system's list of tweens to run.</summary>
    internal bool m_listed;

    public object? id { get; private set; }
    /// <summary>The script whose life the tween shares: disabling or destroying it kills the tween.</summary>
    public MonoBehaviour? link { get; private set; }
    public GameObject? target { get; internal set; }
    public float duration { get; internal set; }
    /// <summary>The game time the tween ends at.</summary>
    public double endTime => m_startTime + duration;
    public Ease ease { get; private set; } = Ease.Linear;
    public bool isComplete { get; internal set; }
    public bool isKilled { get; internal set; }
    public bool IsActive() => !isComplete && !isKilled;

    public Tween SetId(object tweenId) { id = tweenId; return this; }
    public Tween SetLink(MonoBehaviour owner) { link = owner; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnComplete(Action action) { m_onComplete += action; return this; }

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
