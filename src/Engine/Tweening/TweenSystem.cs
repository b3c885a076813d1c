using System.Numerics;

namespace Canvasbeat.Engine.Tweening;

/// <summary>
/// Runs tweens on the frame loop right after Update. Progress is measured from the moment a tween was
/// made (a fixed step's time inside a fixed step); a tween started from another's completion starts at
/// that one's exact end, so chained movements keep their total duration to the step.
/// </summary>
public sealed class TweenSystem
{
    private readonly GameHost m_host;
    private readonly List<Tween> m_tweens = new();
    private double? m_completionTime;
    private readonly Random m_random = new(12345);

    internal TweenSystem(GameHost host) => m_host = host;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in m_tweens) if (t.IsActive()) n++;
            return n;
        }
    }

    /// <summary>Tweens made since the host started.</summary>
    public long MadeCount { get; private set; }

    public Tween Add(GameObject? target, float duration, Action<float> apply)
    {
        MadeCount++;
        var t = new Tween
        {
            target = target,
            duration = Math.Max(0, duration),
            m_apply = apply,
            m_startTime = m_completionTime ?? m_host.GameTimeNow,
            m_listed = true,
        };
        m_tweens.Add(t);
        return t;
    }

    /// <summary>
    /// Runs a tween again from now, as if made anew: its progress starts over and a finished or killed
    /// one goes back on the list (after the tweens already there, as a new one would).
    /// </summary>
    internal void Restart(Tween t, float duration)
    {
        t.duration = Math.Max(0, duration);
        t.m_startTime = m_completionTime ?? m_host.GameTimeNow;
        t.isComplete = false;
        t.isKilled = false;
        if (t.m_listed) return;
        t.m_listed = true;
        m_tweens.Add(t);
    }

    /// <summary>
    /// Lands a running tween's end at game time <paramref name="end"/> from where it stands now, without a
    /// jump: the rest of it runs that much faster or slower. One not yet begun keeps its start; an end
    /// already past completes it on the next pass.
    /// </summary>
    public void EndAt(Tween t, double end)
    {
        if (!t.IsActive() || t.duration <= 0) return;
        var now = m_completionTime ?? m_host.GameTimeNow;
        var from = Math.Max(now, t.m_startTime);
        var done = (from - t.m_startTime) / t.duration;
        if (done >= 1) return;
        var rest = end - from;
        if (rest <= 0)
        {
            t.m_startTime = end - t.duration;
            return;
        }
        t.duration = (float)(rest / (1 - done));
        t.m_startTime = end - t.duration;
    }

    /// <summary>Moves along the waypoints from the current position at constant speed.</summary>
    public Tween Path(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathType type, int resolution = 10)
    {
        // Waypoints come as an array: copied as one, without going through the list interface.
        Vector3[] points;
        if (waypoints is Vector3[] array)
        {
            points = new Vector3[array.Length + 1];
            Array.Copy(array, 0, points, 1, array.Length);
        }
        else
        {
            points = new Vector3[waypoints.Count + 1];
            for (var i = 0; i < waypoints.Count; i++) points[i + 1] = waypoints[i];
        }
        points[0] = transform.position;
        var curve = new PathCurve(points, type, resolution);
        return Add(transform.gameObject, duration, f => transform.position = curve.Evaluate(f));
    }

    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        var from = transform.position;
        return Add(transform.gameObject, duration, f => transform.position = Vector3.Lerp(from, to, f));
    }

    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var from = transform.localScale;
        return Add(transform.gameObject, duration, f => transform.localScale = Vector3.Lerp(from, to, f));
    }

    /// <summary>Shakes the local position around where it is, fading out, and puts it back at the end.</summary>
    public Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10)
    {
        var origin = transform.localPosition;
        var offsets = new Vector3[Math.Max(2, (int)(vibrato * Math.Max(duration, 0.01f)) + 2)];
        for (var i = 1; i < offsets.Length - 1; i++)
        {
            var decay = 1f - i / (float)(offsets.Length - 1);
            offsets[i] = new Vector3(Rand(), Rand(), Rand()) * strength * decay;
        }
        return Add(transform.gameObject, duration, f =>
        {
            var x = f * (offsets.Length - 1);
            var i = Math.Min((int)x, offsets.Length - 2);
            transform.localPosition = origin + Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
        }).SetEase(Ease.Linear);
    }

    public Tween Float(float from, float to, float duration, Action<float> setter, GameObject? target = null) =>
        Add(target, duration, f => setter(from + (to - from) * f));

    private float Rand() => (float)(m_random.NextDouble() * 2 - 1);

    /// <summary>Kills every tween with this id; their completion actions do not run unless asked.</summary>
    public int Kill(object id, bool complete = false)
    {
        var n = 0;
        foreach (var t in m_tweens.ToArray())
            if (t.IsActive() && Equals(t.id, id)) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object id) => m_tweens.Exists(t => t.IsActive() && Equals(t.id, id));

    internal void KillTarget(GameObject go)
    {
        foreach (var t in m_tweens)
            if (t.target == go && t.IsActive()) t.isKilled = true;
    }

    /// <summary>A script was disabled or destroyed: the tweens linked to it die without completing.</summary>
    internal void KillLinked(MonoBehaviour owner)
    {
        foreach (var t in m_tweens)
            if (t.link == owner && t.IsActive()) t.isKilled = true;
    }

    internal void Update()
    {
        var now = m_host.TimeState.time;
        // New tweens made by completions in this pass run in this pass too.
        for (var i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive()) continue;
            if (t.target is { } g && !g.IsAlive) { t.isKilled = true; continue; }
            if (t.link is { } owner && !owner.isActiveAndEnabled) { t.isKilled = true; continue; }
            if (t.target is { } held && !held.activeInHierarchy && !held.isTemplate)
            {
                // An inactive object's tweens wait: their start moves on with the clock.
                t.m_startTime += m_host.TimeState.deltaTime;
                continue;
            }
            var start = t.m_startTime;
            var elapsed = now - start;
            if (elapsed < 0) continue;
            if (t.duration <= 0 || elapsed >= t.duration)
            {
                Apply(t, 1f);
                if (!t.IsActive()) continue;
                t.isComplete = true;
                if (t.m_onComplete is { } done)
                {
                    m_completionTime = start + t.duration;
                    try { m_host.Guard(null, done, "tween completion"); }
                    finally { m_completionTime = null; }
                }
                continue;
            }
            Apply(t, (float)(elapsed / t.duration));
        }
        m_tweens.RemoveAll(s_finished);
    }

    private static readonly Predicate<Tween> s_finished = t =>
    {
        if (t.IsActive()) return false;
        t.m_listed = false;
        return true;
    };

    private void Apply(Tween t, float f)
    {
        try { t.m_apply?.Invoke(Easing.Evaluate(t.ease, f)); }
        catch (Exception e) { t.isKilled = true; m_host.ReportException(null, "tween", e); }
    }
}
