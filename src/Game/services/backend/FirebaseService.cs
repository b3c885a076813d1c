using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>Base of the backend wrappers: switched on once the backend's dependencies are known good.</summary>
public abstract class FirebaseService : MonoBehaviour
{
    public abstract bool Enable { get; set; }

    public virtual void Startup() { }
}
