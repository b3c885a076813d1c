/*
 * Keeps a tree of transforms that store only parent-relative values. World matrices, positions and
 * rotations are recomputed by walking up the parents on each read, so moving a parent moves its
 * descendants without any update pass, and world setters convert back into local values. SetParent
 * keeps both ends of the parent link, the scene's root list and the active state in step, so links
 * must change through it.
 */
using System.Numerics;

namespace Canvasbeat.Engine;

/// <summary>Position, rotation and scale relative to the parent; world values are derived on demand.</summary>
public sealed class Transform : Component
{
    internal Transform? m_parent;
    internal readonly List<Transform> m_children = new();

    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public int childCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];
    /// <summary>
    /// This is the live list, not a copy: reparenting a child while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> children => m_children;
    public Transform root => m_parent == null ? this : m_parent.root;

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// Vectors multiply from the left here, so the local matrix comes first and the parent's
    /// applies after it.
    /// </summary>
    public Matrix4x4 localToWorldMatrix => m_parent == null ? localMatrix : localMatrix * m_parent.localToWorldMatrix;

    /// <summary>
    /// A zero scale anywhere up the chain leaves no inverse; identity is returned then, and the
    /// position setter stores the world value unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => m_parent == null ? localPosition : Vector3.Transform(localPosition, m_parent.localToWorldMatrix);
        set => localPosition = m_parent == null ? value : Vector3.Transform(value, m_parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => m_parent == null ? localRotation : Quaternion.Normalize(m_parent.rotation * localRotation);
        set => localRotation = m_parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(m_parent.rotation) * value);
    }

    public Vector3 lossyScale => m_parent == null ? localScale : localScale * m_parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == m_parent) return;
        // Walking up from the new parent also catches parenting to itself; a cycle would make the
        // recursive world getters never end.
        for (var p = newParent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant.");
        // World pose, active state and host are read before the links change, since they depend on
        // the old parent.
        var worldPos = position;
        var worldRot = rotation;
        var oldRootState = gameObject.activeInHierarchy;
        m_parent?.m_children.Remove(this);
        var oldHost = gameObject.host;
        var hostScenes = oldHost?.Scenes;
        if (m_parent == null) hostScenes?.RemoveRoot(gameObject);
        m_parent = newParent;
        if (newParent != null)
        {
            newParent.m_children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene, newParent.gameObject.isTemplate);
        }
        else gameObject.host?.Scenes.AddRoot(gameObject);
        // Only position and rotation are restored; localScale stays, so the world scale can change
        // under a scaled parent.
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        if (oldRootState != gameObject.activeInHierarchy)
            (gameObject.host ?? oldHost)?.Lifecycle.OnActiveChanged(gameObject);
    }

    public Transform? Find(string childName)
    {
        // "a/b" walks down by names, as scene look-ups by path expect.
        var t = this;
        // The first match at each level is final: with two children "a", "a/b" fails if only the
        // second has a "b".
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void Translate(Vector3 delta) => position += delta;

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Rotation that turns +Z to <paramref name="forwardDir"/> with +Y as close to <paramref name="upDir"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forwardDir, Vector3 upDir)
    {
        var f = Vector3.Normalize(forwardDir);
        var r = Vector3.Cross(upDir, f);
        // Forward parallel to up gives no right axis, so X stands in: forward (0,1,0) yields right
        // (0,0,1) and up (1,0,0).
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of X, Y and Z, matching the row-vector convention.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
