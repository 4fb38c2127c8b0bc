using System.Collections.Concurrent;
using System.Reflection;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Core;

/// <summary>Finds, once per component type, which per-step hooks it overrides.</summary>
internal static class HookDetector
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Detect);

    private static HookSet Detect(Type type)
    {
        // Met for the first time, almost always while content is built: its operations are made now too.
        OperationResolver.Prepare(type);
        var set = HookSet.None;
        if (Overrides(type, "OnFrame"))
        {
            set |= HookSet.Frame;
        }

        if (Overrides(type, "OnAfterFrame"))
        {
            set |= HookSet.AfterFrame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            set |= HookSet.PhysicsStep;
        }

        return set;
    }

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
