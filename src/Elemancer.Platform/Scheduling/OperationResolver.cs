using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>Turns "an operation of this component type, by name" into a compiled call, once per type and name.</summary>
public static class OperationResolver
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();

    /// <summary>The parameterless instance operation <paramref name="name"/> of <paramref name="type"/> (public or not, declared or inherited), or null.</summary>
    public static Action<Component>? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<Component>? Build(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null)
            {
                continue;
            }

            var p = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(p, type), method);
            return Expression.Lambda<Action<Component>>(call, p).Compile();
        }

        return null;
    }
}
