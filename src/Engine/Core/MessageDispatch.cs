using System.Collections.Concurrent;
using System.Reflection;

namespace Canvasbeat.Engine;

/// <summary>
/// Calls methods by name on scripts, as SendMessage and Invoke need. The look-up happens once per type
/// and name; a call after that neither searches nor allocates.
/// </summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    // By type, then by name: dictionaries keyed by objects run on code compiled ahead of time, where a
    // tuple key would be compiled at the first message of every run.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Receiver[]>> s_cache = new();

    /// <summary>One method that takes a message: with no parameter, or with one of <see cref="Parameter"/>.</summary>
    internal sealed class Receiver(MethodInfo method)
    {
        private readonly MethodInvoker m_invoker = MethodInvoker.Create(method);

        public Type? Parameter { get; } = method.GetParameters() is [var p] ? p.ParameterType : null;

        public bool Accepts(object? value) => Parameter == null ||
            (value == null ? !Parameter.IsValueType : Parameter.IsInstanceOfType(value));

        public void Call(object target, object? value)
        {
            if (Parameter == null) m_invoker.Invoke(target);
            else m_invoker.Invoke(target, value);
        }
    }

    internal static Receiver[] Find(Type type, string methodName) =>
        s_cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Receiver[]>(StringComparer.Ordinal))
            .GetOrAdd(methodName, static (name, type) =>
            {
                var found = new List<MethodInfo>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                    foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                        if (m.Name == name && m.GetParameters().Length <= 1 && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                            found.Add(m);
                return found.Select(m => new Receiver(m)).ToArray();
            }, type);

    /// <summary>The method a delayed call runs: the first one of that name without parameters.</summary>
    internal static Receiver? FindParameterless(Type type, string methodName)
    {
        foreach (var r in Find(type, methodName))
            if (r.Parameter == null) return r;
        return null;
    }

    internal static void Send(GameObject target, string methodName, object? value)
    {
        if (!target.IsAlive) return;
        // Scripts that a receiver adds do not get this message.
        var components = target.m_components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not MonoBehaviour mb || !mb.IsAlive) continue;
            Call(mb, methodName, value);
        }
    }

    /// <summary>True when a method ran. A method with one parameter gets the value; one without ignores it.</summary>
    internal static bool Call(MonoBehaviour target, string methodName, object? value)
    {
        foreach (var r in Find(target.GetType(), methodName))
        {
            if (!r.Accepts(value)) continue;
            r.Call(target, value);
            return true;
        }
        return false;
    }
}
