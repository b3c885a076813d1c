using System.Numerics;

namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// A perspective view from its transform, looking along +z. The world is left-handed: +x is to the
/// right, +y up and +z away from a camera that looks along +z.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees, on a screen at least <see cref="minAspect"/> wide.</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// On a screen narrower than this (width over height) the view widens to keep what this shape shows
    /// from side to side, instead of cutting the sides off; 0 keeps <see cref="fieldOfView"/> at every shape.
    /// </summary>
    public float minAspect;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.12f, 0.12f, 0.16f);
    public bool enabled = true;

    /// <summary>The first enabled camera of the running host's loaded scenes, later scenes first.</summary>
    public static Camera? main => MainOf(GameHost.Current);

    /// <summary>The first enabled camera of a host's loaded scenes, later scenes first; searched without allocating, as drawing asks every frame.</summary>
    public static Camera? MainOf(GameHost host)
    {
        var scenes = host.Scenes.Loaded;
        for (var i = scenes.Count - 1; i >= 0; i--)
            foreach (var root in scenes[i].m_roots)
                if (!root.m_destroyed && Find(root) is { } c) return c;
        return null;
    }

    private static Camera? Find(GameObject go)
    {
        if (!go.m_activeSelf) return null;
        foreach (var c in go.m_components)
            if (c is Camera cam && !c.m_destroyed && cam.enabled) return cam;
        foreach (var child in go.transform.m_children)
            if (Find(child.gameObject) is { } found) return found;
        return null;
    }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAtLeftHanded(transform.position, transform.position + transform.forward, transform.up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfViewFor(aspect) * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    /// <summary>The vertical field of view in degrees on a screen of this shape.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (minAspect <= 0 || aspect <= 0 || aspect >= minAspect) return fieldOfView;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f) * minAspect / aspect;
        return MathF.Atan(tan) * 360f / MathF.PI;
    }

    /// <summary>Screen pixels (origin top left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = host.Screen;
        var aspect = screen.width / (float)screen.height;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(aspect));
        if (Math.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screen.width, (0.5f - ndc.Y * 0.5f) * screen.height, clip.W);
    }
}
