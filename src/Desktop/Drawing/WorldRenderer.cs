using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using EngineTexture = Canvasbeat.Engine.Rendering.Texture2D;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Draws the frame's world draw list through its camera. The camera's own left-handed view and
/// projection are loaded into rlgl, so world coordinates go to the GPU as they are and +x lands on
/// the right of the screen; the mirror flips triangle winding. Closed opaque shapes are drawn without
/// their far sides; quads and see-through shapes from both sides.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 s_lightDir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly GpuTextures m_textures;
    private readonly MeshSet m_meshes = new();
    private readonly Shader m_shader;
    // Lit surfaces, unlit ones (raylib's plain shader) and unlit ones with an overlay in the same pass.
    private RlMaterial m_material, m_plain, m_layered;
    private readonly RlTexture m_white;
    private readonly RlTexture m_dot;
    private readonly int m_locLight, m_locView, m_locOverColor;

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
        m_plain = Raylib.LoadMaterialDefault();
        m_layered = Raylib.LoadMaterialDefault();
        if (Compiled(m_shader))
        {
            m_material.Shader = m_shader;
            m_locLight = Raylib.GetShaderLocation(m_shader, "lightDir");
            m_locView = Raylib.GetShaderLocation(m_shader, "viewPos");
        }
        else m_locLight = m_locView = -1;
        var layered = Raylib.LoadShaderFromMemory(LayeredShader.Vertex, LayeredShader.Fragment);
        if (Compiled(layered))
        {
            m_layered.Shader = layered;
            m_locOverColor = Raylib.GetShaderLocation(layered, LayeredShader.OverColor);
        }
        else m_locOverColor = -1;
    }

    // raylib hands back its own default shader for one that fails to compile or link.
    private static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether the lighting shader compiled; without it the world is drawn unlit.</summary>
    public bool IsLit => m_locLight >= 0;

    /// <summary>Whether a surface and its overlay are drawn in one pass; without it the overlay is a second quad.</summary>
    public bool CanLayer => m_locOverColor >= 0;

    /// <summary>Draws the frame's world list; nothing in it is advanced or changed here.</summary>
    public void Draw(WorldDrawList world)
    {
        if (world.View is not { } view) return;
        var eye = view.Eye;
        // rlgl clips depth to -1..1; the engine's projection maps it to 0..1.
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2;
        depthToGl.M43 = -1;
        var projection = view.Projection * depthToGl;
        var viewMatrix = view.View;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&viewMatrix);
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
            foreach (ref readonly var mesh in world.Meshes) DrawMesh(mesh);

            Cull(false);
            // Trails and particles blend over the world without hiding each other.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var ribbon in world.Ribbons) DrawRibbon(world.VerticesOf(ribbon));
            Rlgl.SetTexture(m_dot.Id);
            DrawParticles(world.Particles, view.Right, view.Up);
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Cull(false);
            Rlgl.SetCullFace(CullBack);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
    }

    private void DrawMesh(in MeshDraw mesh)
    {
        // A closed opaque shape's far side always lies behind its near side, yet the software rasteriser pays
        // for every sample it covers: not drawing it halves what a box costs. A see-through shape shows its
        // far side, and a quad has only the one.
        Cull(mesh.Mesh != MeshKind.Quad && !mesh.Transparent);
        if (mesh.Over is not { } over)
        {
            Draw(mesh.Unlit ? m_plain : m_material, mesh.Mesh, mesh.Model, mesh.Color, mesh.Texture);
            return;
        }
        if (!CanLayer)
        {
            Draw(m_plain, mesh.Mesh, mesh.Model, mesh.Color, mesh.Texture);
            Draw(m_plain, MeshKind.Quad, over.Model, over.Color, over.Texture);
            return;
        }
        // At the overlay's place, in front, where the two quads' nearer one was.
        var overColor = over.Color.ToRl();
        var overTint = new Vector4(overColor.R, overColor.G, overColor.B, overColor.A) / 255f;
        Raylib.SetShaderValue(m_layered.Shader, m_locOverColor, &overTint, ShaderUniformDataType.Vec4);
        m_layered.Maps[(int)MaterialMapIndex.Metalness].Texture = TextureOf(over.Texture);
        Draw(m_layered, MeshKind.Quad, over.Model, mesh.Color, mesh.Texture);
    }

    private void Draw(RlMaterial material, MeshKind kind, in Matrix4x4 world, Canvasbeat.Engine.Rendering.Color color, EngineTexture? texture)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRl();
        var model = m_meshes.Shape(kind) * world;
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(m_meshes[kind], material, Matrix4x4.Transpose(model));
    }

    private RlTexture TextureOf(EngineTexture? texture) => texture is { } t ? m_textures.Get(t) : m_white;

    private bool m_culling;

    private void Cull(bool on)
    {
        if (on == m_culling) return;
        m_culling = on;
        if (!on)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        // The mirrored view turns the outward faces' winding round: the far sides are the ones GL takes for front.
        Rlgl.SetCullFace(CullFront);
    }

    // rlgl's cull modes.
    private const int CullFront = 0, CullBack = 1;

    private static void DrawRibbon(ReadOnlySpan<TrailVertex> vertices)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 1; i < vertices.Length; i++)
        {
            var a = vertices[i - 1];
            var b = vertices[i];
            var ca = a.Color.ToRl();
            var cb = b.Color.ToRl();
            Vertex(a.Left, ca); Vertex(b.Left, cb); Vertex(b.Right, cb);
            Vertex(a.Left, ca); Vertex(b.Right, cb); Vertex(a.Right, ca);
        }
        Rlgl.End();
    }

    private static void DrawParticles(ReadOnlySpan<ParticleDraw> particles, Vector3 right, Vector3 up)
    {
        if (particles.IsEmpty) return;
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in particles)
        {
            var color = p.Color.ToRl();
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
        // Each material owns its shader; its texture slots hold only borrowed textures.
        foreach (var material in (ReadOnlySpan<RlMaterial>)[m_material, m_plain, m_layered])
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_white;
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = m_white;
            Raylib.UnloadMaterial(material);
        }
    }
}
