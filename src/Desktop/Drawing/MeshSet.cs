using System.Numerics;
using Canvasbeat.Engine.Rendering;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// The GPU meshes of the engine's mesh kinds, each with the transform from raylib's shape to ours:
/// box a unit cube, sphere of diameter 1, cylinder of diameter 1 and height 2 centred on its origin,
/// quad a unit square in the x-y plane facing -z with v = 0 at its bottom edge.
/// </summary>
internal sealed unsafe class MeshSet : IDisposable
{
    private readonly Mesh[] m_meshes = new Mesh[4];
    private readonly Matrix4x4[] m_shapes = new Matrix4x4[4];

    public MeshSet()
    {
        Set(MeshKind.Box, Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        Set(MeshKind.Sphere, Raylib.GenMeshSphere(0.5f, 18, 28), Matrix4x4.Identity);
        Set(MeshKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 28), Matrix4x4.CreateTranslation(0, -1, 0));
        Set(MeshKind.Quad, Quad(), Matrix4x4.Identity);
    }

    public Mesh this[MeshKind kind] => m_meshes[(int)kind];

    /// <summary>Maps the raylib mesh into the engine's local shape (row-vector convention).</summary>
    public Matrix4x4 Shape(MeshKind kind) => m_shapes[(int)kind];

    private void Set(MeshKind kind, Mesh mesh, Matrix4x4 shape)
    {
        m_meshes[(int)kind] = mesh;
        m_shapes[(int)kind] = shape;
    }

    private static Mesh Quad()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = Raylib.New<float>(12);
        mesh.TexCoords = Raylib.New<float>(8);
        mesh.Normals = Raylib.New<float>(12);
        mesh.Indices = Raylib.New<ushort>(6);
        ReadOnlySpan<float> v = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];
        ReadOnlySpan<float> uv = [0, 0, 1, 0, 1, 1, 0, 1];
        ReadOnlySpan<ushort> idx = [0, 2, 1, 0, 3, 2];
        for (var i = 0; i < 12; i++) mesh.Vertices[i] = v[i];
        for (var i = 0; i < 8; i++) mesh.TexCoords[i] = uv[i];
        for (var i = 0; i < 4; i++) { mesh.Normals[i * 3] = 0; mesh.Normals[i * 3 + 1] = 0; mesh.Normals[i * 3 + 2] = -1; }
        for (var i = 0; i < 6; i++) mesh.Indices[i] = idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in m_meshes) Raylib.UnloadMesh(m);
    }
}
