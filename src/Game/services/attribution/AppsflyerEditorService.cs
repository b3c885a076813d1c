namespace Quorvel.Tessaro.Core;

/// <summary>The desktop editors' attribution: it only logs what it would send.</summary>
public abstract class AppsflyerEditorService : AppsflyerService
{
    public override void Init(string devKey, string appId) { }

    public override void AppsFlyerTrackerCallbacks() { }
}
