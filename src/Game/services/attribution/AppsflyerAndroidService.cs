using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

/// <summary>Attribution on Android: the store knows the app by its own bundle identifier, so the configured one is not used.</summary>
[InjectService(TargetPlatform = 11)]
[StartupService]
public class AppsflyerAndroidService : AppsflyerService
{
    public override void Init(string devKey, string appId)
    {
        var sdk = host.Services.Get<AttributionSdk>();
        sdk.SetDevKey(devKey);
        sdk.SetAppId(AppIdentity.BundleIdentifier);
        sdk.InitSdk(devKey, "AppsFlyerTrackerCallbacks");
        sdk.LoadConversionData("StartUp");
        sdk.TrackAppLaunch();
        IsInitialized = true;
        LogEvent(EVENT_OPEN_SESSION);
    }

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_android_conversion");
}
