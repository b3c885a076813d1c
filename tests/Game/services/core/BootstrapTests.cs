/*
 * Checks which services the container creates, in what order it registers and starts them, and
 * which one answers a lookup. Launch builds a boot object with a state machine beneath it, adds
 * the container and steps the host once; the tests then read m_Services, the log and the host's
 * caught exceptions. Services placed in the hierarchy come first, followed by the created ones
 * sorted by order and then by the module's declared list. The running platform decides which
 * attribution service joins them, and one test swaps in this test module to show the rules on
 * small classes.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Game.Services;
using Quorvel.Framework;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;
using Quorvel.Tessaro.Core.Analytics;
using Quorvel.Tessaro.Core.Configuration;
using Quorvel.Tessaro.Core.IAP;

namespace Canvasbeat.Game.Tests.Services.Core;

public sealed class BootstrapTests
{
    /// <summary>
    /// The expected creation order is split in two because the attribution service, the one entry
    /// that varies with the platform, sits between the halves.
    /// </summary>
    private static readonly Type[] BeforeAttribution =
    [
        typeof(DoOnMainThread), typeof(IronsourceBanner), typeof(IronSourceInterstitial), typeof(IronSourceRewardedVideo),
        typeof(IronSourceService), typeof(FirebaseAnalyticsService), typeof(FirebaseMessagingService),
        typeof(FirebaseRemoteConfigService), typeof(GoogleServiceChecker), typeof(ConfigurationService),
    ];

    private static readonly Type[] AfterAttribution =
        [typeof(DownloadService), typeof(SkinManager), typeof(EngagementAnalyticService), typeof(UserData)];

    /// <summary>A boot object with the container, and beneath it the machine with a boot state.</summary>
    private static (Bootstrap Container, GameObject Boot) Launch(KitWorld world, Action<GameObject>? beneath = null, string? module = null)
    {
        // The hierarchy is complete before the container is added, so the container finds the
        // machine, the state and whatever the beneath callback places. ModuleName is set after
        // AddComponent and still takes effect, because the services are created during the step.
        var boot = new GameObject("Boot");
        var machine = boot.CreateChild("StateMachine");
        machine.CreateChild("Init").AddComponent<StateInit>();
        beneath?.Invoke(boot);
        machine.AddComponent<CStateMachine>();
        var container = boot.AddComponent<Bootstrap>();
        if (module != null) container.ModuleName = module;
        world.Host.Step();
        return (container, boot);
    }

    /// <summary>
    /// A null type means that no attribution service is created. The two desktop players have none,
    /// while the editors each have their own variant.
    /// </summary>
    public static TheoryData<RuntimePlatform, Type?> Attribution => new()
    {
        { RuntimePlatform.Android, typeof(AppsflyerAndroidService) },
        { RuntimePlatform.IPhonePlayer, typeof(AppsflyerIosService) },
        { RuntimePlatform.WindowsEditor, typeof(AppsflyerWindowsService) },
        { RuntimePlatform.OSXEditor, typeof(AppsflyerMacService) },
        { RuntimePlatform.LinuxPlayer, null },
        { RuntimePlatform.WindowsPlayer, null },
    };

    [Theory]
    [MemberData(nameof(Attribution))]
    public void ServicesAreCreatedByOrderThenDeclarationForTheRunningPlatform(RuntimePlatform platform, Type? attribution)
    {
        using var world = new KitWorld(platform);
        var (container, _) = Launch(world);

        var expected = BeforeAttribution.Concat(attribution == null ? [] : [attribution]).Concat(AfterAttribution).ToArray();
        // Placed services lead the list in hierarchy order: the container itself, the machine,
        // then its state.
        var placed = new[] { typeof(Bootstrap), typeof(CStateMachine), typeof(StateInit) };
        Assert.Equal(placed.Concat(expected), container.m_Services.Select(s => s.GetType()));
        Assert.Empty(world.Host.Exceptions);

        // Components get their own object, named for the class, kept across loads; plain objects are just registered.
        var components = expected.Where(t => typeof(Component).IsAssignableFrom(t)).ToArray();
        // The exact comparison also proves that plain objects write no "Inject" line, since
        // expected is filtered to components here.
        Assert.Equal(components.Select(t => "Inject " + t.Name), world.Lines(LogLevel.Info).Where(l => l.StartsWith("Inject ")));
        var kept = world.Host.Scenes.DontDestroyScene.GetRootGameObjects().Select(o => o.name).ToHashSet();
        Assert.All(components, t => Assert.Contains(t.Name, kept));
        Assert.Contains("Boot", kept);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "AppsflyerAndroidService")]
    [InlineData(RuntimePlatform.OSXEditor, "AppsflyerMacService")]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]
    public void StartUpFollowsDeclarationAndEndsWithTheMachine(RuntimePlatform platform, string? attribution)
    {
        using var world = new KitWorld(platform);
        var (container, boot) = Launch(world);

        // Only some of the services take part in start-up. On LinuxPlayer the attribution entry
        // drops out and SkinManager directly follows GoogleServiceChecker. The machine comes last
        // although it is registered second.
        string[] expected = ["IronSourceService", "FirebaseAnalyticsService", "GoogleServiceChecker",
            .. attribution == null ? Array.Empty<string>() : [attribution], "SkinManager", "CStateMachine"];
        Assert.Equal(expected, container.StartupSequence().Select(s => s.GetType().Name));
        // The machine's start-up entered the boot state.
        Assert.IsType<StateInit>(boot.GetComponentInChildren<CStateMachine>()!.CurrentState);
        // The player data the container made is the shared one.
        Assert.Same(container.GetRequiredService<UserData>(), UserData.getInstance());
        Assert.Empty(world.Host.Exceptions);
    }

    [Fact]
    public void TheEarlierRegistrationAnswersALookup()
    {
        // Android is chosen because it has an attribution service, which gives IAnalytics two
        // candidates.
        using var world = new KitWorld(RuntimePlatform.Android);
        var (container, boot) = Launch(world, b =>
        {
            b.CreateChild("Downloads").AddComponent<DownloadService>();
            b.CreateChild("Songs").AddComponent<SongRepository>();
        });

        Assert.Same(container, Bootstrap.Instance);
        // Both the backend and the attribution service are analytics sinks; the backend came first.
        Assert.IsType<FirebaseAnalyticsService>(Bootstrap.GetService<IAnalytics>());
        Assert.Contains(container.m_Services, s => s is AppsflyerAndroidService);
        // A service placed beneath the container and also marked is there twice; the placed one answers.
        Assert.Equal(2, container.m_Services.OfType<DownloadService>().Count());
        Assert.Same(boot.GetComponentInChildren<DownloadService>(), Bootstrap.GetService<DownloadService>());
        // Looking up by class and by interface must reach the same instance, or callers would work
        // on separate player data.
        Assert.Same(container.GetRequiredService<UserData>(), container.GetRequiredService(typeof(IUserData)));
        Assert.Same(Bootstrap.GetService<SongRepository>(), Bootstrap.GetService<ISongRepository>());
        Assert.NotNull(Bootstrap.GetService<ISongRepository>());
        // With no purchase service registered both lookups return null, GetRequiredService
        // included, so callers have to check the result.
        Assert.Null(Bootstrap.GetService<IIAPService>());
        Assert.Null(container.GetRequiredService(typeof(IIAPService)));
    }

    [Fact]
    public void OnlyCreatedStartUpServicesAreStartedAndAFailureEndsThePass()
    {
        using var world = new KitWorld(RuntimePlatform.LinuxPlayer);
        // The journal is static and keeps entries between launches, so it is emptied before the
        // container starts anything.
        Journal.Entries.Clear();
        var (container, _) = Launch(world, module: typeof(Journal).Assembly.GetName().Name);

        // FailingStarter throws, so AfterFailure, next in line, writes nothing. StarterNotCreated
        // is missing because it has no InjectService mark, and MarkedWithoutInterface because it
        // does not implement IStartup.
        Assert.Equal(["early started, sees all", "failing started"], Journal.Entries);
        Assert.Equal("start-up failed", Assert.Single(world.Host.Exceptions).Message);
        // Nothing is said about the marked class without the interface.
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(nameof(MarkedWithoutInterface)) && !l.Text.StartsWith("Inject "));
        // The failure came after creation and keeping alive: both are complete.
        Assert.Contains("Boot", world.Host.Scenes.DontDestroyScene.GetRootGameObjects().Select(o => o.name));
        // Skip(3) passes over the placed services. Order -5 comes first, with UnlistedMark behind
        // the listed BaseMark and InheritsMark; then come the classes with no stated order, then
        // OwnMark at 2 and LateOrder at 3. InheritsMark takes its order from its base, whereas
        // OwnMark's own mark overrides it. NeverCreated is disabled and WindowsEditorOnly targets
        // another platform, so neither appears.
        Assert.Equal(
            [typeof(BaseMark), typeof(InheritsMark), typeof(UnlistedMark), typeof(EarlyStarter), typeof(MarkedWithoutInterface),
             typeof(FailingStarter), typeof(AfterFailure), typeof(OwnMark), typeof(LateOrder)],
            container.m_Services.Skip(3).Select(s => s.GetType()));
    }

    [Fact]
    public void EveryMarkedClassOfTheGameIsInItsDeclaredOrder()
    {
        // A marked class missing from the list would still be found, but after the listed ones.
        var game = typeof(Bootstrap).Assembly;
        var listed = ((DeclarationOrderAttribute)Attribute.GetCustomAttribute(game, typeof(DeclarationOrderAttribute))!).Types;
        // The search includes inherited marks, so a class derived from a marked one must be listed
        // as well.
        var marked = game.GetTypes().Where(t => t.IsDefined(typeof(InjectServiceAttribute), true) || t.IsDefined(typeof(StartupServiceAttribute), true));
        Assert.Empty(marked.Except(listed));
    }
}

/// <summary>
/// Shows that the platform code given at launch, rather than the one KitWorld was built with,
/// selects the attribution service. "11" behaves as Android and "7" as the Windows editor; no code
/// gives no attribution service.
/// </summary>
public sealed class LaunchPlatformTests
{
    [Theory]
    [InlineData("11", typeof(AppsflyerAndroidService))]
    [InlineData("7", typeof(AppsflyerWindowsService))]
    [InlineData(null, null)]
    public void ThePlatformGivenOnTheCommandLineChoosesTheAttributionVariant(string? code, Type? attribution)
    {
        using var world = new KitWorld();
        // The environment is replaced before the container exists, because the container chooses
        // its services by platform when it is built.
        world.Host.Environment = AppEnvironment.Launch(code, world.DataFolder, world.AssetsFolder, world.Log);
        new GameObject("Boot").AddComponent<Bootstrap>();
        world.Host.Step();

        var created = Bootstrap.Instance!.m_Services.OfType<AppsflyerService>().Select(s => s.GetType());
        Assert.Equal(attribution == null ? [] : [attribution], created);
        // An unknown code is refused with an exception instead of falling back to a default
        // platform.
        Assert.Throws<FormatException>(() => AppEnvironment.Launch("12", world.DataFolder, world.AssetsFolder));
    }
}
