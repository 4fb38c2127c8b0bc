using System.Runtime.CompilerServices;

namespace Elemancer.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object compares equal to
/// <c>null</c> with <c>==</c>, so game code can keep plain references and test them the way the game's
/// guards read ("a destroyed one counts as none"). Use <see cref="EngineObjectExtensions.Exists"/> where
/// a null-conditional operator would otherwise bypass the check.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been torn down at the end of a frame (or immediately).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>The name shown in logs; scene objects carry their own, components that of their object.</summary>
    public abstract string DisplayName { get; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.IsDestroyed;
        bool bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => DisplayName;
}
