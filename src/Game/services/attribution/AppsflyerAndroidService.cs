namespace Quorvel.Tessaro.Core;

[InjectService(TargetPlatform = 11)]
[StartupService]
public class AppsflyerAndroidService : AppsflyerService
{
    public override void Init(string devKey, string appId) { }

    public override void AppsFlyerTrackerCallbacks() { }
}
