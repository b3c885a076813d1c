using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;

/// <summary>The right splash's trigger: anything entering shows the right decal.</summary>
public class SplashRight : MonoBehaviour
{
    public SplashManager? right;

    protected override void OnTriggerEnter(Collider other) => right?.ScalRightSplash();
}
