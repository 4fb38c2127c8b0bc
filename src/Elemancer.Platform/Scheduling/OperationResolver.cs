using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>Turns "an operation of this component type, by name" into a call, once per type and name.</summary>
public static class OperationResolver
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly MethodInfo AdaptMethod = typeof(OperationResolver).GetMethod(nameof(Adapt), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The parameterless instance operation <paramref name="name"/> of <paramref name="type"/> (public or not, declared or inherited), or null.</summary>
    public static Action<Component>? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// Resolves every parameterless operation of <paramref name="type"/> (up to <see cref="Component"/>) that
    /// returns nothing, so the first delayed call or clip event of each, which may come in play, finds it made.
    /// Only the game's component types are prepared.
    /// </summary>
    public static void Prepare(Type type)
    {
        // The engine's own components are never called by name (only the game's are), and they have many
        // operations: making all of theirs would only hold memory.
        if (type.Assembly == typeof(Component).Assembly)
        {
            return;
        }

        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.ReturnType == typeof(void) && method.GetParameters().Length == 0 && !method.IsGenericMethodDefinition && !method.IsSpecialName)
                {
                    Resolve(type, method.Name);
                }
            }
        }
    }

    /// <summary>True once <paramref name="name"/> of <paramref name="type"/> has been looked up or prepared.</summary>
    internal static bool Knows(Type type, string name) => Cache.ContainsKey((type, name));

    private static Action<Component>? Build(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null)
            {
                continue;
            }

            if (method.ReturnType == typeof(void))
            {
                // An open delegate over the declaring type: made in a few hundred bytes, where compiling a call
                // costs kilobytes, and the first call of an operation may come in play.
                return (Action<Component>)AdaptMethod.MakeGenericMethod(t).Invoke(null, [method])!;
            }

            // One that returns a value has it dropped.
            var p = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(p, type), method);
            return Expression.Lambda<Action<Component>>(call, p).Compile();
        }

        return null;
    }

    private static Action<Component> Adapt<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }
}
