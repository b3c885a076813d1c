using System.Reflection;

namespace Canvasbeat.Engine.Discovery;

/// <summary>
/// Finds the types of an assembly that carry a class mark. The types come in the order the runtime's
/// metadata lists them, which in practice follows the source, but reflection promises no order:
/// a caller that needs one (service creation, start-up) must sort by an explicit key of its own.
/// </summary>
public static class TypeCatalog
{
    /// <summary>
    /// Each type carrying <typeparamref name="TAttr"/>, with the mark it carries. With <paramref name="inherit"/>
    /// a class without its own mark takes its nearest base class's (as marks declared inheritable do).
    /// </summary>
    public static IReadOnlyList<(Type Type, TAttr Attribute)> GetTypesWithAttribute<TAttr>(Assembly assembly, bool inherit = true) where TAttr : Attribute
    {
        var found = new List<(Type, TAttr)>();
        foreach (var type in LoadableTypes(assembly))
            if (type.GetCustomAttribute<TAttr>(inherit) is { } mark) found.Add((type, mark));
        return found;
    }

    /// <summary>The loaded assembly with that simple name, or null.</summary>
    public static Assembly? FindAssembly(string simpleName) =>
        AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == simpleName);

    public static IReadOnlyList<(Type Type, TAttr Attribute)> GetTypesWithAttribute<TAttr>(string assemblySimpleName, bool inherit = true) where TAttr : Attribute =>
        FindAssembly(assemblySimpleName) is { } a ? GetTypesWithAttribute<TAttr>(a, inherit) : [];

    /// <summary>The assembly's types; when some cannot load (a missing optional dependency), the rest.</summary>
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
