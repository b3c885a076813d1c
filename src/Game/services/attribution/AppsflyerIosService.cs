/*
 * Supplies the iOS steps for AppsflyerService, whose Startup calls Init with the configured
 * account; Init identifies the app to the SDK before requesting conversion data and tracking the
 * launch.
 */
using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

/// <summary>Attribution on iOS, with the configured store identifier.</summary>
[InjectService(TargetPlatform = 8)]
[StartupService]
public class AppsflyerIosService : AppsflyerService
{
    public override void Init(string devKey, string appId)
    {
        var sdk = host.Services.Get<AttributionSdk>();
        sdk.SetDevKey(devKey);
        sdk.SetAppId(appId);
        sdk.GetConversionData();
        sdk.TrackAppLaunch();
        IsInitialized = true;
        // Uses the inherited overload, which adds af_count = 1.
        LogEvent(EVENT_OPEN_SESSION);
    }

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_ios_conversion");
}
