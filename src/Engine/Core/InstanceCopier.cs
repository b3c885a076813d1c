/*
 * Copies an object tree in two passes that share one map from originals to copies. CopyHierarchy
 * first lets CopyObjects build the whole tree and fill the map, then lets Remap rewrite the fields
 * of the copied components through MapValue. The order matters, because a component may refer to
 * one that is copied after it. Nothing comes alive here: Lifecycle.Instantiate passes in the empty
 * map, places the copy and reads the map again to find a component's copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Canvasbeat.Engine;

/// <summary>
/// Copies a template's hierarchy: objects, transforms and components member by member; references
/// into the copied hierarchy point at the copies, references outside it stay, lists and arrays are
/// copied so no two copies share one.
/// </summary>
internal static class InstanceCopier
{
    /// <summary>
    /// Filled by FieldsOf per component type, so later copies of a type skip the reflection walk.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    internal static GameObject CopyHierarchy(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CopyObjects(source, map);
        // Remap only reads the map, so it can run during this enumeration. Transforms are left out
        // because CopyObjects sets their links itself.
        foreach (var (from, to) in map)
            if (to is Component c && c is not Transform) Remap(c, map);
        return copy;
    }

    private static GameObject CopyObjects(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = GameObject.CreateDetached(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.m_activeSelf = source.m_activeSelf;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.m_components)
        {
            if (c is Transform || c.m_destroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetEngineState();
            cc.m_gameObject = copy;
            // Goes straight into the list instead of through AddComponent, so no Awake runs yet;
            // Instantiate reports the components once the tree is placed.
            copy.m_components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.transform.m_children)
        {
            var childCopy = CopyObjects(child.gameObject, map);
            childCopy.transform.m_parent = copy.transform;
            copy.transform.m_children.Add(childCopy.transform);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type does not return the private
        // fields of its bases.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            if (k == typeof(Behaviour) || k == typeof(MonoBehaviour)) continue;
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Keeps the fields that may need mapping or copying. A readonly List field stays
                // in, or the copy would share the source's list; a readonly int, a string or a
                // plain struct such as Vector3 is dropped, as the cloned value will do.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            if (value is Delegate d)
            {
                // A callback into the template's own hierarchy (or a closure, which may hold one)
                // would reach the template from the copy: the copy starts without it. Callbacks into
                // other objects, or static ones, are kept.
                var keep = d.GetInvocationList().All(x => x.Target is null || (x.Target is EngineObject eo && !map.ContainsKey(eo)));
                // One unsuitable target drops the whole delegate: for a static handler combined
                // with a closure, All is false and the field becomes null.
                if (!keep) f.SetValue(c, null);
                continue;
            }
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static bool IsCopiedCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var g = t.GetGenericTypeDefinition();
        return g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(SortedSet<>) || g == typeof(SortedDictionary<,>);
    }

    private static object? MapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        // The order of the cases counts: an engine object is looked up even if it also implements
        // a copy interface, and a value with both interfaces gets the map.
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case IInstanceRemap r:
                return r.CopyForInstance(o => map.TryGetValue(o, out var mapped) ? mapped : o);
            case IInstanceCopy ic:
                return ic.CopyForInstance();
            case Array arr when arr.Rank == 1:
                {
                    // Clone is enough for value elements; references are then mapped one by one,
                    // so [cell script, null, outside object] becomes [copied script, null, outside
                    // object].
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e is null ? null : MapValue(e, map));
                    return copy;
                }
            case IEnumerable items when IsCopiedCollection(value.GetType()):
                // Sets, maps and queues are copied like lists, so no two copies share one.
                return Activator.CreateInstance(value.GetType(), items);
            default:
                return value;
        }
    }
}
