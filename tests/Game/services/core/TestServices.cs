using Canvasbeat.Engine;
using Canvasbeat.Game.Services;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;

// Declaration order of this module's marked classes, as the game module states its own.
[assembly: DeclarationOrder(
    typeof(LateOrder),
    typeof(EarlyStarter),
    typeof(MarkedWithoutInterface),
    typeof(StarterNotCreated),
    typeof(FailingStarter),
    typeof(AfterFailure),
    typeof(NeverCreated),
    typeof(BaseMark),
    typeof(InheritsMark),
    typeof(OwnMark),
    typeof(WindowsEditorOnly))]

namespace Canvasbeat.Game.Tests.Services.Core;

/// <summary>Services of a small module that shows the container's rules; they write what happens to them here.</summary>
public static class Journal
{
    public static readonly List<string> Entries = new();
}

[InjectService(Order = 3)]
public class LateOrder;

[InjectService]
[StartupService]
public class EarlyStarter : MonoBehaviour, IStartup
{
    public void Startup()
    {
        // Every service exists before the first start-up.
        var sees = Bootstrap.GetService<AfterFailure>() != null && Bootstrap.GetService<LateOrder>() != null;
        Journal.Entries.Add(sees ? "early started, sees all" : "early started, sees some");
    }
}

[InjectService]
[StartupService]
public class MarkedWithoutInterface : MonoBehaviour
{
    public void Startup() => Journal.Entries.Add("marked without interface started");
}

[StartupService]
public class StarterNotCreated : IStartup
{
    public void Startup() => Journal.Entries.Add("not created started");
}

[InjectService]
[StartupService]
public class FailingStarter : IStartup
{
    public void Startup()
    {
        Journal.Entries.Add("failing started");
        throw new InvalidOperationException("start-up failed");
    }
}

[InjectService]
[StartupService]
public class AfterFailure : IStartup
{
    public void Startup() => Journal.Entries.Add("after failure started");
}

[InjectService(Enable = false)]
public class NeverCreated;

[InjectService(Order = -5)]
public class BaseMark;

public class InheritsMark : BaseMark;

[InjectService(Order = 2)]
public class OwnMark : BaseMark;

[InjectService(Order = -5, TargetPlatform = 7)]
public class WindowsEditorOnly;

/// <summary>Not in the declared list: it follows the listed ones.</summary>
[InjectService(Order = -5)]
public class UnlistedMark;
