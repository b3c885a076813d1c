using System.Numerics;
using Canvasbeat.Engine;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>Keeps a drop's soft shadow on the table under it, smaller and fainter the higher the drop flies.</summary>
public class DropShadow : MonoBehaviour
{
    public Transform? drop;
    public float tableY = L.TableY - L.DropRadius + 0.02f;
    public float size = L.DropRadius * 3.2f;

    protected override void LateUpdate()
    {
        if (drop == null) return;
        var p = drop.position;
        var height = MathF.Max(0, p.Y - tableY);
        var s = size / (1 + height * 0.35f);
        transform.position = new Vector3(p.X, tableY, p.Z);
        transform.localScale = new Vector3(s, s, 1);
    }
}
