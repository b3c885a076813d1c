using Canvasbeat.Game.Services;
using System.Reflection;

namespace Quorvel.Tessaro.Core;

/// <summary>Finds the game's own types by their marks.</summary>
public static class Utils
{
    /// <summary>
    /// The types of the loaded module named <paramref name="assemblyName"/> that carry mark
    /// <typeparamref name="A"/> (directly or inherited), in declaration order: the module's
    /// <see cref="DeclarationOrderAttribute"/> list first, then any other marked type in metadata order.
    /// The modules are read when the sequence is walked, afresh on each walk.
    /// </summary>
    public static IEnumerable<Type> FindTypesWithAttribute<A>(string assemblyName) where A : Attribute
    {
        foreach (var assembly in LoadedModules().Where(a => a.GetName().Name == assemblyName))
            foreach (var type in DeclaredTypes(assembly))
                if (type.IsDefined(typeof(A), inherit: true))
                    yield return type;
    }

    /// <summary>Resolves a class by name, qualified with the module's name when one is given; null when not found.</summary>
    public static Type? FindClass(string assemblyName, string className)
    {
        var qualified = string.IsNullOrEmpty(assemblyName) ? className : className + ", " + assemblyName;
        var type = Type.GetType(qualified, throwOnError: false);
        if (type != null) return type;
        foreach (var assembly in LoadedModules())
        {
            if (string.IsNullOrEmpty(assemblyName))
            {
                var matches = SafeTypes(assembly).Where(t => t.Name == className).ToArray();
                if (matches.Length > 0) return matches[^1];
            }
            else if (assembly.GetName().Name == assemblyName)
            {
                return Type.GetType(className + ", " + assembly.FullName, throwOnError: false);
            }
        }
        return null;
    }

    internal static IEnumerable<Type> DeclaredTypes(Assembly assembly)
    {
        var listed = assembly.GetCustomAttribute<DeclarationOrderAttribute>()?.Types
            .Where(t => t.Assembly == assembly).Distinct().ToList() ?? [];
        var rest = SafeTypes(assembly).Where(t => !listed.Contains(t)).OrderBy(t => t.MetadataToken);
        return listed.Concat(rest);
    }

    private static Assembly[] LoadedModules() => AppDomain.CurrentDomain.GetAssemblies();

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
