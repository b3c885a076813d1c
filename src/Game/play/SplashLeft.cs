using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;

/// <summary>The left splash's trigger: anything entering shows the left decal.</summary>
public class SplashLeft : MonoBehaviour
{
    public SplashManager? left;

    protected override void OnTriggerEnter(Collider other) => left?.ScalLeftSplash();
}
