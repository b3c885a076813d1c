using System.Numerics;

namespace Canvasbeat.Engine.Tweening;

/// <summary>
/// A move that is started again towards a new end every frame, as a chase with a lag does: one tween,
/// made once and restarted from where the transform is, instead of a new tween a frame. The transform
/// ends each tween pass where the newest of those per-frame moves would have put it.
/// </summary>
public sealed class MoveChase : IInstanceCopy
{
    private Tween? m_tween;
    private Transform? m_transform;
    private Vector3 m_from;
    private Vector3 m_to;

    /// <summary>Moves <paramref name="transform"/> from where it is now to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        m_transform = transform;
        m_from = transform.position;
        m_to = to;
        var system = GameHost.Current.Tweens;
        if (m_tween == null || m_tween.target != transform.gameObject)
            return m_tween = system.Add(transform.gameObject, duration, Apply);
        system.Restart(m_tween, duration);
        return m_tween;
    }

    /// <summary>A copy of a template chases on its own.</summary>
    public object CopyForInstance() => new MoveChase();

    private void Apply(float f) => m_transform!.position = Vector3.Lerp(m_from, m_to, f);
}
