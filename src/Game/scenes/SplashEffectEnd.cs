using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>Removes a splash effect once it has played; nothing else in the game removes them.</summary>
public class SplashEffectEnd : MonoBehaviour
{
    public float lifetime = 1.2f;

    protected override void Start() => Invoke(nameof(End), lifetime);

    private void End() => Destroy(gameObject);
}
