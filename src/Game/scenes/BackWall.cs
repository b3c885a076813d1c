using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The wall behind the easel, softly lit where the canvas hangs, so the room does not end in flat dark.
/// It is built as four quads round the part the canvas always hides, and without the strip below the table
/// and the floor: a software renderer fills every sample a surface covers, seen or not, and those two
/// parts were about a third of the screen. Each quad shows its own part of the one painted wall.
/// </summary>
public static class BackWall
{
    public const float Width = 46f, Height = 26f;
    public static readonly Vector3 Centre = new(0, 5f, L.Canvas.Z + 3f);

    // Texel rows and columns of the painted wall, row 0 at the bottom. Rows under Bottom lie behind the table
    // and the floor from wherever the camera goes, the finish's close-up included; the hole is the canvas as
    // seen on the wall from the table end, less a margin for the camera's shake and slide. A camera nearer
    // the canvas sees it cover more of the wall, never less.
    private const int Bottom = 11, HoleBottom = 31, HoleTop = 62, HoleLeft = 45, HoleRight = 83;

    // The side parts reach a row into the bands above and below them, so no seam can open between them.
    private static readonly (string Name, int X0, int Y0, int X1, int Y1)[] s_parts =
    [
        ("Below", 0, Bottom, Columns, HoleBottom),
        ("Above", 0, HoleTop, Columns, Rows),
        ("Left", 0, HoleBottom - 1, HoleLeft, HoleTop + 1),
        ("Right", HoleRight, HoleBottom - 1, Columns, HoleTop + 1),
    ];

    private const int Columns = RoomTextures.BackWallWidth, Rows = RoomTextures.BackWallHeight;

    // Shared by every game scene, as the painted wall is, and copied from it when first shown.
    private static readonly Texture2D[] s_textures = s_parts.Select(p => RoomTextures.BackWallPart(p.Name, p.X0, p.Y0, p.X1, p.Y1)).ToArray();

    public static void Build(GameObject parent)
    {
        var wall = parent.CreateChild("BackWall");
        const float texelW = Width / Columns, texelH = Height / Rows;
        for (var i = 0; i < s_parts.Length; i++)
        {
            var (name, x0, y0, x1, y1) = s_parts[i];
            var go = wall.CreateChild(name);
            go.transform.position = Centre + new Vector3((x0 + x1) / 2f * texelW - Width / 2, (y0 + y1) / 2f * texelH - Height / 2, 0);
            go.transform.localScale = new Vector3((x1 - x0) * texelW, (y1 - y0) * texelH, 1f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshKind.Quad;
            r.material = new Material(Color.white) { unlit = true, mainTexture = s_textures[i] };
        }
    }
}
