/*
 * Checks how the configuration service turns a mark on a service class into a typed object read
 * from a JSON asset. The first type argument supplies the mark that names the asset, the second
 * the shape to read it into. Assets are written into the world's own folder, except in the last
 * test, which reads the shipped ones.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Resources;
using Canvasbeat.Engine.Storage;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;
using Quorvel.Tessaro.Core.Configuration;

namespace Canvasbeat.Game.Tests.Services.Core;

public sealed class ConfigurationServiceTests
{
    [Fact]
    public void AServiceReadsTheAssetItsMarkNames()
    {
        using var world = new KitWorld();
        world.WriteAsset("config/ironsource.json", """{"appKeyIos": "ios", "appKeyAndroid": "droid", "consent": true}""");
        world.WriteAsset("config/appsflyer.json", """{"devKey": "dev", "appId": "app"}""");
        var service = new ConfigurationService(world.Host);

        var ads = service.GetConfiguration<IronSourceService, IronSourceConfiguration>()!;
        // The world runs as LinuxPlayer here, and GetKey returns the Android key.
        Assert.Equal(("ios", "droid", true, "droid"), (ads.appKeyIos, ads.appKeyAndroid, ads.consent, ads.GetKey()));
        // The attribution variants inherit the mark of their base.
        var attribution = service.GetConfiguration<AppsflyerAndroidService, AppsflyerConfiguration>()!;
        Assert.Equal(("dev", "app"), (attribution.devKey, attribution.appId));
        Assert.Empty(world.Log.Lines);
    }

    /// <summary>
    /// The rows are an absent file, an array where an object is expected, and an object that breaks
    /// off. A caller cannot tell them apart: each gives null and the same error line.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"appKeyAndroid\": 12")]
    public void AMissingOrMistypedAssetGivesNullAndOneError(string? content)
    {
        using var world = new KitWorld();
        if (content != null) world.WriteAsset("config/ironsource.json", content);

        Assert.Null(new ConfigurationService(world.Host).GetConfiguration<IronSourceService, IronSourceConfiguration>());
        Assert.Equal(["Could not found ironsource asset"], world.Lines(LogLevel.Error));
    }

    [Fact]
    public void AClassWithoutAConfigurationMarkGivesNullSilently()
    {
        using var world = new KitWorld();
        // With no mark there is no asset to miss, so null comes back without the error logged for
        // a missing file.
        Assert.Null(new ConfigurationService(world.Host).GetConfiguration<GoogleServiceChecker, IronSourceConfiguration>());
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void TheShippedConfigurationAssetsRead()
    {
        var assets = new ResourceStore(KitWorld.ShippedAssets());

        // Only presence is checked, so the shipped values can change without touching this test.
        Assert.NotEmpty(Json.FromJson<IronSourceConfiguration>(assets.ReadText("config/ironsource.json"))!.GetKey());
        Assert.NotEmpty(Json.FromJson<AppsflyerConfiguration>(assets.ReadText("config/appsflyer.json"))!.devKey);
    }
}
