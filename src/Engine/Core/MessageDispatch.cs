using System.Collections.Concurrent;
using System.Reflection;

namespace Canvasbeat.Engine;

/// <summary>Calls methods by name on scripts, as SendMessage and Invoke need; look-ups are cached per type.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();

    internal static MethodInfo[] Find(Type type, string methodName) =>
        s_cache.GetOrAdd((type, methodName), key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                        found.Add(m);
            return found.ToArray();
        });

    internal static void Send(GameObject target, string methodName, object? value)
    {
        if (!target.IsAlive) return;
        foreach (var c in target.m_components.ToArray())
        {
            if (c is not MonoBehaviour mb || !mb.IsAlive) continue;
            Call(mb, methodName, value);
        }
    }

    /// <summary>True when a method ran. A method with one parameter gets the value; one without ignores it.</summary>
    internal static bool Call(MonoBehaviour target, string methodName, object? value)
    {
        foreach (var m in Find(target.GetType(), methodName))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                m.Invoke(target, null);
                return true;
            }
            if (value == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value))
            {
                m.Invoke(target, [value]);
                return true;
            }
        }
        return false;
    }
}
