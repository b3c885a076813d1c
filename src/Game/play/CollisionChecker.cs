using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;

/// <summary>Logs the name of whatever enters its trigger.</summary>
public class CollisionChecker : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other) => host.Log.Info(other.gameObject.name);
}
