using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;

/// <summary>Switches the trail off on any solid collision of its object.</summary>
public class EndTrail : MonoBehaviour
{
    public TrailRenderer? trailRenderer;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (trailRenderer != null) trailRenderer.enabled = false;
    }
}
