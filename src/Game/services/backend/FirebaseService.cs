using System.Collections;
using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>Base of the backend wrappers: switched on once the backend's dependency check has reported them available.</summary>
public abstract class FirebaseService : MonoBehaviour
{
    public abstract bool Enable { get; set; }

    public virtual void Startup() => StartCoroutine(EnableWhenDependenciesResolved());

    private IEnumerator EnableWhenDependenciesResolved()
    {
        var checker = Bootstrap.GetService<GoogleServiceChecker>();
        if (checker == null) yield break;
        // 7 is "not known yet" until the check reports; a final 7 keeps the wrapper waiting, and off.
        while (checker.DependencyStatus == 7) yield return null;
        if (checker.DependencyStatus == 0) Enable = true;
    }
}
