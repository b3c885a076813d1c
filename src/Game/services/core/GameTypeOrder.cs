using Canvasbeat.Game.Services;
using Quorvel.Framework;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;
using Quorvel.Tessaro.Core.Configuration;

// The game's marked classes in the order they are declared: services with equal creation order are
// created in this order, and start-up follows it. Add a new marked class at its place here.
[assembly: DeclarationOrder(
    typeof(DoOnMainThread),
    typeof(IronsourceBanner),
    typeof(IronSourceInterstitial),
    typeof(IronSourceRewardedVideo),
    typeof(IronSourceService),
    typeof(FirebaseAnalyticsService),
    typeof(FirebaseMessagingService),
    typeof(FirebaseRemoteConfigService),
    typeof(GoogleServiceChecker),
    typeof(ConfigurationService),
    typeof(AppsflyerAndroidService),
    typeof(AppsflyerWindowsService),
    typeof(AppsflyerMacService),
    typeof(AppsflyerIosService),
    typeof(DownloadService),
    typeof(SkinManager),
    typeof(EngagementAnalyticService),
    typeof(UserData),
    typeof(CStateMachine))]
