using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Elemancer.Platform.Core;

/// <summary>
/// Deep-copies a scene-object tree for instantiation. Components are member-wise copies whose fields are
/// then fixed up by a per-type plan worked out once: references to objects, transforms and components
/// inside the copied tree point at their copies (external ones are kept), lists, arrays, sets and
/// dictionaries get their own copy (elements remapped the same way), and <see cref="IInstanceCopy"/>
/// values copy themselves. Everything else (data assets, materials, clips) is shared by reference.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Copies <paramref name="source"/> and its subtree; the copy is detached and not yet active in any scene.</summary>
    public static SceneObject CopyTree(SceneObject source, Func<string, SceneObject> create, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyObject(source, null, create, map, pairs);
        Func<object?, object?> remap = CreateRemap(map);
        foreach (var (src, copy) in pairs)
        {
            FixFields(copy, remap);
        }

        return root;
    }

    private static Func<object?, object?> CreateRemap(Dictionary<object, object> map) =>
        value => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static SceneObject CopyObject(SceneObject source, Transform? parent, Func<string, SceneObject> create, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = create(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        if (parent is not null)
        {
            copy.Transform.AttachTo(parent, keepWorldPose: false);
        }

        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)CloneMethod.Invoke(component, null)!;
            clone.ResetForCopy(copy);
            copy.ComponentList.Add(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyObject(child.SceneObject, copy.Transform, create, map, pairs);
        }

        return copy;
    }

    private static void FixFields(Component copy, Func<object?, object?> remap)
    {
        foreach (var field in Plans.GetOrAdd(copy.GetType(), BuildPlan))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            var fixedValue = CopyValue(value, remap);
            if (!ReferenceEquals(fixedValue, value))
            {
                field.SetValue(copy, fixedValue);
            }
        }
    }

    private static object? CopyValue(object value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case EngineObject:
                return remap(value);
            case IInstanceCopy copyable:
                return copyable.CopyForInstance(remap);
            case string:
                return value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var element = copy.GetValue(i);
                            if (element is not null)
                            {
                                copy.SetValue(CopyElement(element, remap), i);
                            }
                        }
                    }

                    return copy;
                }

            case IList list when IsGenericCollection(value, typeof(List<>)):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var element in list)
                    {
                        copy.Add(element is null ? null : CopyElement(element, remap));
                    }

                    return copy;
                }

            case IDictionary dictionary when IsGenericCollection(value, typeof(Dictionary<,>)):
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        copy[CopyElement(entry.Key, remap)!] = entry.Value is null ? null : CopyElement(entry.Value, remap);
                    }

                    return copy;
                }

            default:
                if (IsGenericCollection(value, typeof(HashSet<>)) || IsGenericCollection(value, typeof(Queue<>)) || IsGenericCollection(value, typeof(Stack<>)))
                {
                    return CopyEnumerable(value, remap);
                }

                return value;
        }
    }

    private static object? CopyElement(object element, Func<object?, object?> remap) => element switch
    {
        EngineObject => remap(element),
        IInstanceCopy copyable => copyable.CopyForInstance(remap),
        _ => element,
    };

    private static object CopyEnumerable(object value, Func<object?, object?> remap)
    {
        var type = value.GetType();
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var element in (IEnumerable)value)
        {
            list.Add(element is null ? null : CopyElement(element, remap));
        }

        if (type.GetGenericTypeDefinition() == typeof(Stack<>))
        {
            // A stack enumerates top first; rebuild it bottom first.
            var reversed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                reversed.Add(list[i]);
            }

            list = reversed;
        }

        return Activator.CreateInstance(type, list)!;
    }

    private static bool IsGenericCollection(object value, Type definition)
    {
        var type = value.GetType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == definition;
    }

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }

                if (NeedsFixing(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    }

    private static bool NeedsFixing(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(IInstanceCopy).IsAssignableFrom(type) || type.IsArray)
        {
            return true;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            return definition == typeof(List<>) || definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>)
                || definition == typeof(Queue<>) || definition == typeof(Stack<>);
        }

        // Fields typed as object or an interface may hold any of the above.
        return type == typeof(object) || type.IsInterface;
    }
}
