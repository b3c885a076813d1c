/*
 * Derives an object's rotation from the clock at each update, storing no angle.
 */
using System.Numerics;
using Canvasbeat.Engine;

namespace Canvasbeat.App.Play;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : MonoBehaviour
{
    /// <summary>
    /// Changing this mid-run makes the angle jump, since it multiplies total time.
    /// </summary>
    public float degreesPerSecond = 45;

    protected override void Update() =>
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(Time.time * degreesPerSecond * MathF.PI / 180, 0.35f, 0);
}
