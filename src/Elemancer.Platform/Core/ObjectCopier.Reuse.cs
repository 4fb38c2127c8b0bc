using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Elemancer.Platform.Core;

/// <summary>
/// Renewing a torn-down copy: the same objects, transforms, components and containers become what a new copy
/// of the original would be. Every field below <see cref="Component"/> is written from the original by a plan
/// compiled once per type, with the same fixing as a new copy (references into the tree point at the copy's
/// own objects), except that the copy's own lists, sets, dictionaries and arrays of the same size are refilled
/// and values that can renew themselves do so, instead of being made anew.
/// </summary>
internal static partial class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CopyContext>> RenewPlans = new();

    /// <summary>
    /// Renews <paramref name="copy"/>, a wholly torn-down copy of <paramref name="source"/>, in place; it stays
    /// detached and inactive in no scene. False, with nothing changed, when the copy no longer has the source's
    /// shape (an object or a component of it went its own way, or one was added).
    /// </summary>
    public static bool TryRenew(SceneObject source, SceneObject copy)
    {
        if (!SameShape(source, copy))
        {
            return false;
        }

        var spare = spareContexts ??= new Stack<CopyContext>();
        var context = spare.Count > 0 ? spare.Pop() : new CopyContext();
        try
        {
            Revive(source, copy, context);
            var sources = context.Sources;
            var copies = context.Copies;
            for (int i = 0; i < copies.Count; i++)
            {
                RenewPlans.GetOrAdd(copies[i].GetType(), BuildRenewPlan)(sources[i], copies[i], context);
            }

            return true;
        }
        finally
        {
            context.Reset();
            spare.Push(context);
        }
    }

    /// <summary>Compiles the renewal plans of every component type in <paramref name="copy"/> now, so its first renewal builds nothing.</summary>
    public static void PrepareRenewal(SceneObject copy)
    {
        foreach (var component in copy.ComponentList)
        {
            RenewPlans.GetOrAdd(component.GetType(), BuildRenewPlan);
        }

        foreach (var child in copy.Transform.ChildList)
        {
            PrepareRenewal(child.SceneObject);
        }
    }

    // The copy's first children are the copies of the source's children (others it gained go with the renewal).
    private static bool SameShape(SceneObject source, SceneObject copy)
    {
        if (!copy.IsDestroyed || copy.IsTemplate)
        {
            return false;
        }

        var own = copy.ComponentList;
        int n = 0;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (n >= own.Count || own[n].GetType() != component.GetType())
            {
                return false;
            }

            n++;
        }

        if (n != own.Count)
        {
            return false;
        }

        var sourceChildren = source.Transform.ChildList;
        var copyChildren = copy.Transform.ChildList;
        if (copyChildren.Count < sourceChildren.Count)
        {
            return false;
        }

        for (int i = 0; i < sourceChildren.Count; i++)
        {
            if (!SameShape(sourceChildren[i].SceneObject, copyChildren[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    private static void Revive(SceneObject source, SceneObject copy, CopyContext context)
    {
        copy.ReviveFrom(source);
        copy.Transform.ReviveFrom(source.Transform, source.Transform.ChildList.Count);
        context.Map[source] = copy;
        context.Map[source.Transform] = copy.Transform;

        var own = copy.ComponentList;
        int n = 0;
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var renewed = own[n++];
            renewed.ReviveFrom(component);
            context.Map[component] = renewed;
            context.Sources.Add(component);
            context.Copies.Add(renewed);
        }

        var sourceChildren = source.Transform.ChildList;
        var copyChildren = copy.Transform.ChildList;
        for (int i = 0; i < sourceChildren.Count; i++)
        {
            Revive(sourceChildren[i].SceneObject, copyChildren[i].SceneObject, context);
        }
    }

    /// <summary>For each field below <see cref="Component"/>: <c>copy.field = source.field</c>, through a renewing fixer where a new copy would fix it.</summary>
    private static Action<Component, Component, CopyContext> BuildRenewPlan(Type type)
    {
        var method = new DynamicMethod($"RenewPlan<{type.Name}>", null, [typeof(Component), typeof(Component), typeof(CopyContext)], typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldfld, f);
                if (NeedsFixing(f.FieldType))
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, RenewerFor(f.FieldType));
                }

                il.Emit(OpCodes.Stfld, f);
            }
        }

        il.Emit(OpCodes.Ret);
        return (Action<Component, Component, CopyContext>)method.CreateDelegate(typeof(Action<Component, Component, CopyContext>));
    }

    // The renewer for a field of declared type `type`: T Renew(T source, T current, CopyContext context).
    private static MethodInfo RenewerFor(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Renewer(nameof(RenewReference), type);
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? Renewer(nameof(RenewArray), type.GetElementType()!) : Renewer(nameof(RenewAsNew), type);
        }

        if (IsContainer(type))
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                return Renewer(nameof(RenewList), arguments);
            }

            if (definition == typeof(Dictionary<,>))
            {
                return Renewer(nameof(RenewDictionary), arguments);
            }

            if (definition == typeof(HashSet<>))
            {
                return Renewer(nameof(RenewSet), arguments);
            }

            return Renewer(nameof(RenewAsNew), type);
        }

        if (typeof(IInstanceCopy).IsAssignableFrom(type) && type.IsSealed)
        {
            return Renewer(nameof(RenewOwn), type);
        }

        return Renewer(nameof(RenewAsNew), type);
    }

    private static MethodInfo Renewer(string name, params Type[] arguments) =>
        typeof(ObjectCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arguments);

    private static T? RenewReference<T>(T? source, T? current, CopyContext context)
        where T : class
    {
        _ = current;
        return RemapField(source, context);
    }

    // Whatever a new copy would hold: declared as object or an interface, or a container kind kept as new.
    private static T? RenewAsNew<T>(T? source, T? current, CopyContext context)
        where T : class
    {
        _ = current;
        if (source is null)
        {
            return null;
        }

        return source switch
        {
            Array array when array.Rank > 1 => (T)array.Clone(),
            _ => (T)CopyAny(source, context),
        };
    }

    private static T? RenewOwn<T>(T? source, T? current, CopyContext context)
        where T : class, IInstanceCopy
    {
        if (source is null)
        {
            return null;
        }

        if (current is IReusableInstanceCopy renewable && current.GetType() == source.GetType())
        {
            renewable.RenewFrom(source, context.Remap);
            return current;
        }

        return (T)source.CopyForInstance(context.Remap);
    }

    private static T[]? RenewArray<T>(T[]? source, T[]? current, CopyContext context)
    {
        if (source is null || current is null || current.Length != source.Length || current.GetType() != source.GetType())
        {
            return CopyArray(source, context);
        }

        Array.Copy(source, current, source.Length);
        if (Element<T>.Fix is { } fix)
        {
            for (int i = 0; i < current.Length; i++)
            {
                current[i] = fix(current[i], context);
            }
        }

        return current;
    }

    private static List<T>? RenewList<T>(List<T>? source, List<T>? current, CopyContext context)
    {
        if (source is null || current is null || current.GetType() != typeof(List<T>))
        {
            return CopyList(source, context);
        }

        current.Clear();
        var fix = Element<T>.Fix;
        foreach (var item in source)
        {
            current.Add(fix is null ? item : fix(item, context));
        }

        return current;
    }

    private static Dictionary<TKey, TValue>? RenewDictionary<TKey, TValue>(Dictionary<TKey, TValue>? source, Dictionary<TKey, TValue>? current, CopyContext context)
        where TKey : notnull
    {
        if (source is null || current is null || current.GetType() != typeof(Dictionary<TKey, TValue>) || !ReferenceEquals(current.Comparer, source.Comparer))
        {
            return CopyDictionary(source, context);
        }

        current.Clear();
        var fixKey = Element<TKey>.Fix;
        var fixValue = Element<TValue>.Fix;
        foreach (var (key, value) in source)
        {
            current[fixKey is null ? key : fixKey(key, context)] = fixValue is null ? value : fixValue(value, context);
        }

        return current;
    }

    private static HashSet<T>? RenewSet<T>(HashSet<T>? source, HashSet<T>? current, CopyContext context)
    {
        if (source is null || current is null || current.GetType() != typeof(HashSet<T>) || !ReferenceEquals(current.Comparer, source.Comparer))
        {
            return CopySet(source, context);
        }

        current.Clear();
        var fix = Element<T>.Fix;
        foreach (var item in source)
        {
            current.Add(fix is null ? item : fix(item, context));
        }

        return current;
    }
}
