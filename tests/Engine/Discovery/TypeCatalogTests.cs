/*
 * Checks how TypeCatalog finds marked types in an assembly, using the small class family declared
 * here. The full result is compared, so another class marked with ServiceMark in this assembly
 * would break the test.
 */
using Canvasbeat.Engine.Discovery;

namespace Canvasbeat.Engine.Tests.Discovery;

[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
internal sealed class ServiceMarkAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}

[ServiceMark(5)] internal class MarkedBase { }
internal sealed class InheritsMark : MarkedBase { }
/// <summary>
/// Its own mark replaces the inherited 5, because the attribute does not allow multiples.
/// </summary>
[ServiceMark(-1)] internal sealed class OwnMark : MarkedBase { }
internal sealed class Unmarked { }

public class TypeCatalogTests
{
    [Fact]
    public void FindsMarkedTypesWithTheirMarksInheritedOrOwn()
    {
        var found = TypeCatalog.GetTypesWithAttribute<ServiceMarkAttribute>(typeof(TypeCatalogTests).Assembly)
            .OrderBy(p => p.Attribute.Order).ThenBy(p => p.Type.Name)
            .Select(p => (p.Type, p.Attribute.Order)).ToList();

        // The two types with order 5 are sorted by name, which keeps the expected list fixed.
        Assert.Equal([(typeof(OwnMark), -1), (typeof(InheritsMark), 5), (typeof(MarkedBase), 5)], found);

        var direct = TypeCatalog.GetTypesWithAttribute<ServiceMarkAttribute>(typeof(TypeCatalogTests).Assembly, inherit: false);
        Assert.DoesNotContain(direct, p => p.Type == typeof(InheritsMark));
    }

    [Fact]
    public void FindsAssembliesBySimpleName()
    {
        Assert.Same(typeof(TypeCatalogTests).Assembly, TypeCatalog.FindAssembly("Canvasbeat.Engine.Tests"));
        // An unknown assembly name gives an empty result, not an exception.
        Assert.Empty(TypeCatalog.GetTypesWithAttribute<ServiceMarkAttribute>("No.Such.Assembly"));
    }
}
