using System.Diagnostics.CodeAnalysis;

namespace Elemancer.Platform.Core;

/// <summary>Presence tests that also see through destruction.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
