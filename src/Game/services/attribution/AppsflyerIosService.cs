namespace Quorvel.Tessaro.Core;

[InjectService(TargetPlatform = 8)]
[StartupService]
public class AppsflyerIosService : AppsflyerService
{
    public override void Init(string devKey, string appId) { }

    public override void AppsFlyerTrackerCallbacks() { }
}
