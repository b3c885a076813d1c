/*
 * Checks how Utils finds types by attribute and by name. The marked classes of this test module
 * and their declared order are the data, so changing that list changes the results expected here.
 */
using Quorvel.Framework;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Core;

public sealed class UtilsTests
{
    [Fact]
    public void MarkedTypesComeInDeclaredOrderInheritedMarksIncludedAndOnlyFromTheNamedModule()
    {
        var module = typeof(Journal).Assembly.GetName().Name!;
        Assert.Equal([typeof(EarlyStarter), typeof(MarkedWithoutInterface), typeof(StarterNotCreated), typeof(FailingStarter), typeof(AfterFailure)],
            Utils.FindTypesWithAttribute<StartupServiceAttribute>(module));
        // InheritsMark has no mark of its own and is found through BaseMark.
        Assert.Equal([typeof(BaseMark), typeof(InheritsMark), typeof(OwnMark)],
            Utils.FindTypesWithAttribute<InjectServiceAttribute>(module).Where(t => typeof(BaseMark).IsAssignableFrom(t)));
        Assert.Empty(Utils.FindTypesWithAttribute<InjectServiceAttribute>("No.Such.Module"));
    }

    /// <summary>
    /// With an empty module name, both a full name and a bare class name resolve. A name without a
    /// match gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Canvasbeat.Game", "Quorvel.Framework.UserData", typeof(UserData))]
    [InlineData("", "Quorvel.Tessaro.Core.Bootstrap", typeof(Bootstrap))]
    [InlineData("", "Bootstrap", typeof(Bootstrap))]
    [InlineData("Canvasbeat.Game", "Nothing.Here", null)]
    public void FindClassResolvesQualifiedAndSimpleNames(string module, string className, Type? expected)
    {
        Assert.Equal(expected, Utils.FindClass(module, className));
    }
}
