/*
 * Sets the position afresh from the clock each frame, so no error builds up and uneven frame times
 * cannot bend the path.
 */
using System.Numerics;
using Canvasbeat.Engine;

namespace Canvasbeat.App.Play;

/// <summary>Circles the stage's centre, bobbing, so its trail shows.</summary>
public sealed class Orbiter : MonoBehaviour
{
    public float radius = 1.6f;
    public float secondsPerTurn = 2.5f;

    protected override void Update()
    {
        var a = Time.time / secondsPerTurn * MathF.Tau;
        // The doubled angle makes the height swing between 1.1 and 1.9 twice per turn.
        transform.position = new Vector3(MathF.Cos(a) * radius, 1.5f + 0.4f * MathF.Sin(a * 2), -0.6f + MathF.Sin(a) * radius * 0.6f);
    }
}
