using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Draws the scenes' 3D objects through the engine camera. The camera's own left-handed view and
/// projection are loaded into rlgl, so world coordinates go to the GPU as they are and +x lands on
/// the right of the screen; the mirror flips triangle winding, so faces are drawn from both sides.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 s_lightDir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly GpuTextures m_textures;
    private readonly MeshSet m_meshes = new();
    private readonly Shader m_shader;
    private RlMaterial m_material;
    private readonly RlTexture m_white;
    private readonly RlTexture m_dot;
    private readonly int m_locLight, m_locView, m_locUnlit;

    private readonly List<MeshRenderer> m_opaque = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> m_transparent = new();
    private readonly List<TrailRenderer> m_trails = new();
    private readonly List<ParticleSystem> m_particles = new();

    public WorldRenderer(GpuTextures textures)
    {
        m_textures = textures;
        m_white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Particles are soft round dots rather than squares.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        m_dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(m_dot, TextureFilter.Bilinear);
        m_shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        m_material = Raylib.LoadMaterialDefault();
        if (m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault())
        {
            m_material.Shader = m_shader;
            m_locLight = Raylib.GetShaderLocation(m_shader, "lightDir");
            m_locView = Raylib.GetShaderLocation(m_shader, "viewPos");
            m_locUnlit = Raylib.GetShaderLocation(m_shader, "unlit");
        }
        else m_locLight = m_locView = m_locUnlit = -1;
    }

    /// <summary>Whether the lighting shader compiled; without it the world is drawn unlit.</summary>
    public bool IsLit => m_locLight >= 0;

    public void Draw(IReadOnlyList<Scene> scenes, Camera camera, int width, int height, double gameTime)
    {
        Collect(scenes, camera.transform.position);
        var eye = camera.transform.position;
        var view = camera.ViewMatrix;
        // rlgl clips depth to -1..1; the engine's projection maps it to 0..1.
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2;
        depthToGl.M43 = -1;
        var projection = camera.ProjectionMatrix(width / (float)Math.Max(1, height)) * depthToGl;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            if (IsLit)
            {
                var light = s_lightDir;
                Raylib.SetShaderValue(m_shader, m_locLight, &light, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(m_shader, m_locView, &eye, ShaderUniformDataType.Vec3);
            }
            foreach (var r in m_opaque) DrawMesh(r);
            m_transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, _) in m_transparent) DrawMesh(r);

            // Trails and particles blend over the world without hiding each other.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var t in m_trails) DrawTrail(t, gameTime, eye);
            Rlgl.SetTexture(m_dot.Id);
            foreach (var p in m_particles) DrawParticles(p, gameTime, camera.transform.right, camera.transform.up);
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
    }

    private void Collect(IReadOnlyList<Scene> scenes, Vector3 eye)
    {
        m_opaque.Clear();
        m_transparent.Clear();
        m_trails.Clear();
        m_particles.Clear();
        foreach (var scene in scenes)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var r in root.GetComponentsInChildren<Renderer>())
                {
                    if (!r.isVisible) continue;
                    switch (r)
                    {
                        case MeshRenderer m when m.material.color.a < 0.999f:
                            m_transparent.Add((m, Vector3.Distance(m.transform.position, eye)));
                            break;
                        case MeshRenderer m:
                            m_opaque.Add(m);
                            break;
                        case TrailRenderer t:
                            m_trails.Add(t);
                            break;
                        case ParticleSystem p:
                            m_particles.Add(p);
                            break;
                    }
                }
    }

    private void DrawMesh(MeshRenderer r)
    {
        var material = r.material;
        var texture = material.mainTexture is { } t ? m_textures.Get(t) : m_white;
        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        m_material.Maps[(int)MaterialMapIndex.Albedo].Color = material.color.ToRl();
        if (IsLit)
        {
            var unlit = material.unlit ? 1f : 0f;
            Raylib.SetShaderValue(m_shader, m_locUnlit, &unlit, ShaderUniformDataType.Float);
        }
        var model = m_meshes.Shape(r.mesh) * r.transform.localToWorldMatrix;
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(m_meshes[r.mesh], m_material, Matrix4x4.Transpose(model));
    }

    private static void DrawTrail(TrailRenderer trail, double now, Vector3 eye)
    {
        trail.Sample(now);
        var points = trail.points;
        if (points.Count < 2 || trail.time <= 0) return;
        var c = trail.material.color;
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevLeft = default, prevRight = default;
        RlColor prevColor = default;
        for (var i = 0; i < points.Count; i++)
        {
            var (p, at) = points[i];
            var dir = i + 1 < points.Count ? points[i + 1].Point - p : p - points[i - 1].Point;
            var side = Vector3.Cross(dir, eye - p);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            // Newest points are widest and most opaque; the tail fades out.
            var fresh = Math.Clamp(1f - (float)((now - at) / trail.time), 0f, 1f);
            var half = (trail.endWidth + (trail.startWidth - trail.endWidth) * fresh) * 0.5f;
            var color = new Canvasbeat.Engine.Rendering.Color(c.r, c.g, c.b, c.a * fresh).ToRl();
            var left = p - side * half;
            var right = p + side * half;
            if (i > 0)
            {
                Vertex(prevLeft, prevColor); Vertex(left, color); Vertex(right, color);
                Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(prevRight, prevColor);
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        Rlgl.End();
    }

    private static void DrawParticles(ParticleSystem system, double now, Vector3 right, Vector3 up)
    {
        system.Simulate(now);
        var particles = system.particles;
        if (particles.Count == 0) return;
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in particles)
        {
            var life = p.Lifetime > 0 ? Math.Clamp(1f - p.Age / p.Lifetime, 0f, 1f) : 0f;
            var color = new Canvasbeat.Engine.Rendering.Color(p.Color.r, p.Color.g, p.Color.b, p.Color.a * life).ToRl();
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            // Twice the size: the dot's soft edge leaves about half of it visible.
            Rlgl.TexCoord2f(0, 0); Vertex(p.Position - 2 * r + 2 * u, color);
            Rlgl.TexCoord2f(0, 1); Vertex(p.Position - 2 * r - 2 * u, color);
            Rlgl.TexCoord2f(1, 1); Vertex(p.Position + 2 * r - 2 * u, color);
            Rlgl.TexCoord2f(1, 0); Vertex(p.Position + 2 * r + 2 * u, color);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        Raylib.UnloadTexture(m_dot);
        // The material owns the shader; its texture slot holds only borrowed textures.
        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_white;
        Raylib.UnloadMaterial(m_material);
    }
}
