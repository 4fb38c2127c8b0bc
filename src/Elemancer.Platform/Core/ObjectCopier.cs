using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Elemancer.Platform.Core;

/// <summary>
/// Deep-copies a scene-object tree for instantiation. Components are member-wise copies whose fields are
/// then fixed up by a plan compiled once per component type: references to objects, transforms and
/// components inside the copied tree point at their copies (external ones are kept), lists, arrays,
/// dictionaries, sets, queues and stacks get their own copy (elements remapped the same way, comparers
/// kept), and <see cref="IInstanceCopy"/> values copy themselves. Everything else (data assets, materials,
/// clips) is shared by reference. No field is read or written through reflection once a type's plan exists.
/// </summary>
internal static partial class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, CopyContext>?> Plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyContext, object>> Containers = new();
    private static readonly Func<object, object> Clone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    [ThreadStatic]
    private static Stack<CopyContext>? spareContexts;

    /// <summary>Copies <paramref name="source"/> and its subtree into <paramref name="engine"/>; the copy is detached and not yet active in any scene.</summary>
    public static SceneObject CopyTree(SceneObject source, Engine engine)
    {
        var spare = spareContexts ??= new Stack<CopyContext>();
        var context = spare.Count > 0 ? spare.Pop() : new CopyContext();
        try
        {
            var root = CopyObject(source, null, engine, context);
            foreach (var copy in context.Copies)
            {
                Plans.GetOrAdd(copy.GetType(), BuildPlan)?.Invoke(copy, context);
            }

            return root;
        }
        finally
        {
            // Copying may nest (a value that copies itself may instantiate); each level has its own context.
            context.Reset();
            spare.Push(context);
        }
    }

    private static SceneObject CopyObject(SceneObject source, Transform? parent, Engine engine, CopyContext context)
    {
        var copy = SceneObject.CreateDetached(source.Name, engine);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        if (parent is not null)
        {
            copy.Transform.AttachTo(parent, keepWorldPose: false);
        }

        copy.Transform.CopyLocalPose(source.Transform);
        context.Map[source] = copy;
        context.Map[source.Transform] = copy.Transform;

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Clone(component);
            clone.ResetForCopy(copy);
            copy.ComponentList.Add(clone);
            context.Map[component] = clone;
            context.Copies.Add(clone);
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyObject(child.SceneObject, copy.Transform, engine, context);
        }

        return copy;
    }

    // ---- the compiled plans ------------------------------------------------------------------------------

    /// <summary>
    /// For each field below <see cref="Component"/> that may hold a reference to fix or a container to copy:
    /// <c>copy.field = Fix(copy.field, context)</c>, with the fixer chosen by the field's declared type.
    /// Null when the type has no such field.
    /// </summary>
    private static Action<Component, CopyContext>? BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NeedsFixing(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        if (fields.Count == 0)
        {
            return null;
        }

        // Written as IL so read-only fields (a component's own lists) are set like any other.
        var method = new DynamicMethod($"CopyPlan<{type.Name}>", null, [typeof(Component), typeof(CopyContext)], typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, FixerFor(f.FieldType));
            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return (Action<Component, CopyContext>)method.CreateDelegate(typeof(Action<Component, CopyContext>));
    }

    private static bool NeedsFixing(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(IInstanceCopy).IsAssignableFrom(type) || type.IsArray || IsContainer(type))
        {
            return true;
        }

        // Fields typed as object or an interface may hold any of the above.
        return type == typeof(object) || type.IsInterface;
    }

    private static bool IsContainer(Type type)
    {
        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>)
            || definition == typeof(Queue<>) || definition == typeof(Stack<>);
    }

    // The fixer for a value of declared type `type`: T Fix(T value, CopyContext context).
    private static MethodInfo FixerFor(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Fixer(nameof(RemapField), type);
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? Fixer(nameof(CopyArray), type.GetElementType()!) : Fixer(nameof(CloneGrid), type);
        }

        if (IsContainer(type))
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            string name = definition == typeof(List<>) ? nameof(CopyList)
                : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
                : definition == typeof(HashSet<>) ? nameof(CopySet)
                : definition == typeof(Queue<>) ? nameof(CopyQueue)
                : nameof(CopyStack);
            return Fixer(name, arguments);
        }

        if (typeof(IInstanceCopy).IsAssignableFrom(type) && type.IsSealed)
        {
            return Fixer(nameof(CopyOwnField), type);
        }

        // Declared as object, an interface or an open class: what it holds decides, at copy time.
        return Fixer(nameof(CopyAnyField), type);
    }

    private static MethodInfo Fixer(string name, params Type[] arguments) =>
        typeof(ObjectCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arguments);

    private static T? RemapField<T>(T? value, CopyContext context)
        where T : class => value is null ? null : (T)context.RemapObject(value);

    private static T? CopyOwnField<T>(T? value, CopyContext context)
        where T : class, IInstanceCopy => value is null ? null : (T)value.CopyForInstance(context.Remap);

    private static T? CopyAnyField<T>(T? value, CopyContext context)
        where T : class => value is null ? null : (T)CopyAny(value, context);

    private static T[]? CopyArray<T>(T[]? array, CopyContext context)
    {
        if (array is null)
        {
            return null;
        }

        var copy = (T[])array.Clone();
        if (Element<T>.Fix is { } fix)
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = fix(copy[i], context);
            }
        }

        return copy;
    }

    // An array of more than one dimension gets its own copy; its elements are kept as they are.
    private static T? CloneGrid<T>(T? array, CopyContext context)
        where T : class
    {
        _ = context;
        return array is null ? null : (T)((Array)(object)array).Clone();
    }

    private static List<T>? CopyList<T>(List<T>? list, CopyContext context)
    {
        if (list is null)
        {
            return null;
        }

        // As much room as the original: a list made roomy in a template stays so in its copies.
        var copy = new List<T>(list.Capacity);
        var fix = Element<T>.Fix;
        foreach (var item in list)
        {
            copy.Add(fix is null ? item : fix(item, context));
        }

        return copy;
    }

    private static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? dictionary, CopyContext context)
        where TKey : notnull
    {
        if (dictionary is null)
        {
            return null;
        }

        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        var fixKey = Element<TKey>.Fix;
        var fixValue = Element<TValue>.Fix;
        foreach (var (key, value) in dictionary)
        {
            copy[fixKey is null ? key : fixKey(key, context)] = fixValue is null ? value : fixValue(value, context);
        }

        return copy;
    }

    private static HashSet<T>? CopySet<T>(HashSet<T>? set, CopyContext context)
    {
        if (set is null)
        {
            return null;
        }

        var copy = new HashSet<T>(set.Count, set.Comparer);
        var fix = Element<T>.Fix;
        foreach (var item in set)
        {
            copy.Add(fix is null ? item : fix(item, context));
        }

        return copy;
    }

    private static Queue<T>? CopyQueue<T>(Queue<T>? queue, CopyContext context)
    {
        if (queue is null)
        {
            return null;
        }

        var copy = new Queue<T>(queue.Count);
        var fix = Element<T>.Fix;
        foreach (var item in queue)
        {
            copy.Enqueue(fix is null ? item : fix(item, context));
        }

        return copy;
    }

    private static Stack<T>? CopyStack<T>(Stack<T>? stack, CopyContext context)
    {
        if (stack is null)
        {
            return null;
        }

        // A stack enumerates top first; rebuild it bottom first.
        var items = stack.ToArray();
        var copy = new Stack<T>(items.Length);
        var fix = Element<T>.Fix;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            copy.Push(fix is null ? items[i] : fix(items[i], context));
        }

        return copy;
    }

    /// <summary>A value whose declared type says nothing: remapped, copied or kept according to what it is.</summary>
    private static object CopyAny(object value, CopyContext context)
    {
        switch (value)
        {
            case EngineObject:
                return context.RemapObject(value);
            case IInstanceCopy copyable:
                return copyable.CopyForInstance(context.Remap);
            case string:
                return value;
        }

        var type = value.GetType();
        if (!type.IsArray && !IsContainer(type))
        {
            return value;
        }

        return Containers.GetOrAdd(type, BuildContainerCopy)(value, context);
    }

    // A container met behind a field declared as object or an interface, copied by its own compiled fixer.
    private static Func<object, CopyContext, object> BuildContainerCopy(Type type)
    {
        var value = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var context = System.Linq.Expressions.Expression.Parameter(typeof(CopyContext));
        var call = System.Linq.Expressions.Expression.Call(FixerFor(type), System.Linq.Expressions.Expression.Convert(value, type), context);
        return System.Linq.Expressions.Expression.Lambda<Func<object, CopyContext, object>>(call, value, context).Compile();
    }

    /// <summary>How an element of type <typeparamref name="T"/> inside a copied container is fixed; null when it is kept as it is.</summary>
    private static class Element<T>
    {
        public static readonly Func<T, CopyContext, T>? Fix = Choose();

        private static Func<T, CopyContext, T>? Choose()
        {
            var type = typeof(T);
            if (type.IsValueType || type == typeof(string) || (type.IsSealed && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(IInstanceCopy).IsAssignableFrom(type)))
            {
                return null;
            }

            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                return static (item, context) => item is null ? item : (T)context.RemapObject(item);
            }

            // Elements are remapped or copy themselves; containers inside containers are shared, as before.
            return static (item, context) => item switch
            {
                null => item,
                EngineObject => (T)context.RemapObject(item),
                IInstanceCopy copyable => (T)copyable.CopyForInstance(context.Remap),
                _ => item,
            };
        }
    }

    /// <summary>What one copy in progress knows: the originals mapped onto their copies and the component copies made.</summary>
    private sealed class CopyContext
    {
        public CopyContext() => Remap = value => value is not null && Map.TryGetValue(value, out var mapped) ? mapped : value;

        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        public List<Component> Copies { get; } = [];

        /// <summary>When renewing a copy: the original of each entry of <see cref="Copies"/>, in the same order.</summary>
        public List<Component> Sources { get; } = [];

        /// <summary>The remap handed to values that copy themselves.</summary>
        public Func<object?, object?> Remap { get; }

        public object RemapObject(object value) => Map.TryGetValue(value, out var mapped) ? mapped : value;

        public void Reset()
        {
            Map.Clear();
            Copies.Clear();
            Sources.Clear();
        }
    }
}
