using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Canvasbeat.Engine.Physics;

/// <summary>
/// Finds trigger enters and exits once per fixed step from the motion since the last step, so a fast
/// object that crosses a trigger between two steps is still seen entering it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost m_host;
    private readonly List<Collider> m_colliders = new();
    private readonly List<Collider> m_triggers = new();
    private readonly List<Collider> m_solidsWanting = new();
    // Pairs as objects, not tuples: a set of objects runs on the framework's code compiled ahead of time,
    // a set of tuples is compiled when the first shapes touch. One probe serves the lookups.
    private readonly HashSet<ColliderPair> m_touching = new();
    private readonly List<ColliderPair> m_scratch = new();
    private readonly ColliderPair m_probe = new(null!, null!);
    // The class that declares a script's OnCollisionEnter, if any.
    private static readonly ConcurrentDictionary<Type, Type?> s_collisionHandler = new();

    private sealed class ColliderPair(Collider a, Collider b) : IEquatable<ColliderPair>
    {
        public Collider A = a, B = b;

        public bool Equals(ColliderPair? other) => other != null && ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override bool Equals(object? obj) => Equals(obj as ColliderPair);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(A) * 31 + RuntimeHelpers.GetHashCode(B);
    }

    private ColliderPair Probe(Collider a, Collider b)
    {
        m_probe.A = a;
        m_probe.B = b;
        return m_probe;
    }

    internal PhysicsWorld(GameHost host) => m_host = host;

    public int ColliderCount => m_colliders.Count;

    /// <summary>Pairs of shapes that started touching since the host started (triggers and collisions).</summary>
    public long ContactsBegun { get; private set; }

    private long m_nextId;
    // A contact went out this step: a callback may have moved shapes.
    private bool m_delivered;

    internal void Register(Collider c)
    {
        c.m_id = ++m_nextId;
        m_colliders.Add(c);
    }

    internal void Unregister(Collider c) => m_colliders.Remove(c);

    internal void Step()
    {
        m_delivered = false;
        m_triggers.Clear();
        m_solidsWanting.Clear();
        // Each shape's world box once a step: the parent chain is walked here, not for every pair.
        foreach (var c in m_colliders)
        {
            c.m_participates = c.Participates;
            c.m_wantsCollision = false;
            if (!c.m_participates) continue;
            (c.m_boundsCenter, c.m_boundsHalf) = c.WorldBounds();
            if (c.isTrigger) m_triggers.Add(c);
            else if (WantsCollision(c)) { c.m_wantsCollision = true; m_solidsWanting.Add(c); }
        }

        // Callbacks may add colliders; those join from the next step.
        var count = m_colliders.Count;
        // Triggers against every other shape.
        foreach (var t in m_triggers)
            for (var i = 0; i < count && i < m_colliders.Count; i++)
            {
                var other = m_colliders[i];
                // Until a callback has run this step, the view taken above is still true.
                if (other == t || !other.m_participates || (m_delivered && !other.Participates)) continue;
                if (other.isTrigger && Order(other, t)) continue; // each trigger pair once
                CheckPair(t, other, trigger: true);
            }
        // The plain collisions that a script listens for.
        foreach (var a in m_solidsWanting)
            for (var i = 0; i < count && i < m_colliders.Count; i++)
                if (m_colliders[i] is var b && b != a && !b.isTrigger && b.m_participates && (!m_delivered || b.Participates) && (!b.m_wantsCollision || Order(a, b)))
                    CheckPair(a, b, trigger: false);

        // Exits of pairs whose shapes went away.
        m_scratch.Clear();
        foreach (var pair in m_touching)
            if (!pair.A.Participates || !pair.B.Participates) m_scratch.Add(pair);
        foreach (var pair in m_scratch)
        {
            Untouch(pair.A, pair.B);
            if (pair.A.isTrigger || pair.B.isTrigger) SendExit(pair.A, pair.B);
        }

        foreach (var c in m_colliders)
        {
            if (!c.Participates) { c.m_hasPrevious = false; continue; }
            // Where a callback moved the shape counts: the next step sweeps from there.
            c.m_previousCenter = m_delivered || !c.m_participates ? c.WorldBounds().Center : c.m_boundsCenter;
            c.m_hasPrevious = true;
        }
    }

    private static bool Order(Collider a, Collider b) => a.m_id < b.m_id;

    private void Untouch(Collider a, Collider b)
    {
        if (!m_touching.Remove(Probe(a, b))) return;
        a.m_touchCount--;
        b.m_touchCount--;
    }

    private void CheckPair(Collider a, Collider b, bool trigger)
    {
        var (ac, ah) = (a.m_boundsCenter, a.m_boundsHalf);
        var (bc, bh) = (b.m_boundsCenter, b.m_boundsHalf);
        var a0 = a.m_hasPrevious ? a.m_previousCenter : ac;
        var b0 = b.m_hasPrevious ? b.m_previousCenter : bc;
        var half = ah + bh;
        var d1 = ac - bc;
        var overlapNow = Overlaps(a, ah, b, bh, d1);
        var wasTouching = a.m_touchCount > 0 && b.m_touchCount > 0 && m_touching.Contains(Probe(a, b));
        if (overlapNow)
        {
            if (!wasTouching)
            {
                if (m_touching.Add(new ColliderPair(a, b)))
                {
                    a.m_touchCount++;
                    b.m_touchCount++;
                    ContactsBegun++;
                }
                if (trigger) SendEnter(a, b); else SendCollision(a, b);
            }
            return;
        }
        if (wasTouching)
        {
            Untouch(a, b);
            if (trigger) SendExit(a, b);
            return;
        }
        // Not touching at either end: did the motion in between pass through?
        if (SweepHits(a, ah, b, bh, a0 - b0, d1))
        {
            if (trigger)
            {
                SendEnter(a, b);
                SendExit(a, b);
            }
            else SendCollision(a, b);
        }
    }

    /// <summary>Whether two shapes whose centres lie <paramref name="d"/> apart touch: spheres as spheres, boxes as boxes.</summary>
    internal static bool Overlaps(Collider a, Vector3 ah, Collider b, Vector3 bh, Vector3 d)
    {
        var aSphere = a is SphereCollider;
        var bSphere = b is SphereCollider;
        if (aSphere && bSphere) return d.LengthSquared() <= (ah.X + bh.X) * (ah.X + bh.X);
        if (aSphere) return DistanceSquaredToBox(d, bh) <= ah.X * ah.X;
        if (bSphere) return DistanceSquaredToBox(d, ah) <= bh.X * bh.X;
        var half = ah + bh;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y && MathF.Abs(d.Z) <= half.Z;
    }

    /// <summary>Whether the relative motion p0→p1 brings the shapes into touch somewhere between the steps.</summary>
    internal static bool SweepHits(Collider a, Vector3 ah, Collider b, Vector3 bh, Vector3 p0, Vector3 p1)
    {
        var aSphere = a is SphereCollider;
        var bSphere = b is SphereCollider;
        if (!SegmentHitsBox(p0, p1, ah + bh)) return false; // the boxes around the shapes never met
        if (!aSphere && !bSphere) return true;
        if (aSphere && bSphere)
        {
            var r = ah.X + bh.X;
            return SegmentDistanceSquaredToOrigin(p0, p1) <= r * r;
        }
        var (box, radius) = aSphere ? (bh, ah.X) : (ah, bh.X);
        return MinDistanceSquaredToBox(p0, p1, box) <= radius * radius;
    }

    /// <summary>Squared distance from a point to the box of half extents h around the origin (0 inside).</summary>
    internal static float DistanceSquaredToBox(Vector3 p, Vector3 h)
    {
        var q = Vector3.Max(Vector3.Abs(p) - h, Vector3.Zero);
        return q.LengthSquared();
    }

    private static float SegmentDistanceSquaredToOrigin(Vector3 p0, Vector3 p1)
    {
        var d = p1 - p0;
        var len = d.LengthSquared();
        var t = len < 1e-12f ? 0 : Math.Clamp(-Vector3.Dot(p0, d) / len, 0, 1);
        return (p0 + d * t).LengthSquared();
    }

    /// <summary>The distance to a box is convex along a segment, so a ternary search finds its least value.</summary>
    private static float MinDistanceSquaredToBox(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        float lo = 0, hi = 1;
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3;
            var m2 = hi - (hi - lo) / 3;
            if (DistanceSquaredToBox(p0 + d * m1, h) <= DistanceSquaredToBox(p0 + d * m2, h)) hi = m2;
            else lo = m1;
        }
        return DistanceSquaredToBox(p0 + d * ((lo + hi) / 2), h);
    }

    /// <summary>Slab test of the segment p0→p1 against the box of half extents h around the origin.</summary>
    internal static bool SegmentHitsBox(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        float tMin = 0, tMax = 1;
        for (var i = 0; i < 3; i++)
        {
            var p = p0[i];
            var dd = d[i];
            var hh = h[i];
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (p < -hh || p > hh) return false;
                continue;
            }
            var t1 = (-hh - p) / dd;
            var t2 = (hh - p) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    private enum Contact { TriggerEnter, TriggerExit, Collision }

    private void SendEnter(Collider a, Collider b)
    {
        Deliver(a.gameObject, Contact.TriggerEnter, b);
        Deliver(b.gameObject, Contact.TriggerEnter, a);
    }

    private void SendExit(Collider a, Collider b)
    {
        Deliver(a.gameObject, Contact.TriggerExit, b);
        Deliver(b.gameObject, Contact.TriggerExit, a);
    }

    private void SendCollision(Collider a, Collider b)
    {
        Deliver(a.gameObject, Contact.Collision, b);
        Deliver(b.gameObject, Contact.Collision, a);
    }

    /// <summary>To the object's live scripts; scripts a callback adds wait for the next contact.</summary>
    private void Deliver(GameObject go, Contact contact, Collider other)
    {
        if (!go.IsAlive) return;
        m_delivered = true;
        var components = go.m_components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not MonoBehaviour mb || !mb.m_awoken || !mb.IsAlive) continue;
            try
            {
                switch (contact)
                {
                    case Contact.TriggerEnter: mb.CallOnTriggerEnter(other); break;
                    case Contact.TriggerExit: mb.CallOnTriggerExit(other); break;
                    default: mb.CallOnCollisionEnter(new Collision { collider = other }); break;
                }
            }
            catch (Exception e)
            {
                m_host.ReportException(mb, contact switch
                {
                    Contact.TriggerEnter => "OnTriggerEnter",
                    Contact.TriggerExit => "OnTriggerExit",
                    _ => "OnCollisionEnter",
                }, e);
            }
        }
    }

    private static bool WantsCollision(Collider c)
    {
        var go = c.gameObject;
        if (c.m_wantsVersion != go.m_componentsVersion)
        {
            c.m_wantsCached = WantsCollision(go);
            c.m_wantsVersion = go.m_componentsVersion;
        }
        return c.m_wantsCached;
    }

    private static bool WantsCollision(GameObject go)
    {
        foreach (var c in go.m_components)
            if (c is MonoBehaviour mb && s_collisionHandler.GetOrAdd(mb.GetType(), t =>
                    t.GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType) != typeof(MonoBehaviour))
                return true;
        return false;
    }
}
