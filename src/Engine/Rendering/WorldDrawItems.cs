using System.Numerics;

namespace Canvasbeat.Engine.Rendering;

/// <summary>The camera the world is seen through this frame, with its matrices for the frame's screen.</summary>
public readonly record struct WorldView(
    Vector3 Eye, Vector3 Right, Vector3 Up, Matrix4x4 View, Matrix4x4 Projection, Color Background);

/// <summary>
/// One mesh at its world matrix. <see cref="Distance"/> from the eye orders the transparent meshes,
/// which come after the opaque ones, farthest first. <see cref="Over"/> is an unlit quad laid over this one,
/// drawn with it.
/// </summary>
public readonly record struct MeshDraw(
    MeshKind Mesh, Matrix4x4 Model, Color Color, Texture2D? Texture, bool Unlit, bool Transparent, float Distance,
    MeshOverlay? Over = null);

/// <summary>A quad over a mesh: its texture and colour blend over the mesh's, and it lies at its own matrix, in front.</summary>
public readonly record struct MeshOverlay(Matrix4x4 Model, Color Color, Texture2D? Texture);

/// <summary>A trail's ribbon: <see cref="Count"/> cross-sections from <see cref="First"/> on, oldest first.</summary>
public readonly record struct TrailRibbon(int First, int Count);

/// <summary>A cross-section of a ribbon: its two edges, facing the eye, and its faded colour.</summary>
public readonly record struct TrailVertex(Vector3 Left, Vector3 Right, Color Color);

/// <summary>A particle as a soft dot facing the camera: its centre, size and faded colour.</summary>
public readonly record struct ParticleDraw(Vector3 Position, float Size, Color Color);
