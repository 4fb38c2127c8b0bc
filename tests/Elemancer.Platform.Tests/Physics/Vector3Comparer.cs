/*
 * Treats two vectors as equal when each component differs by at most the tolerance; the constant
 * hash keeps near-equal vectors from hashing apart.
 */
using System.Numerics;

namespace Elemancer.Platform.Tests.Physics;

/// <summary>Equality within a tolerance on each component.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) =>
        Math.Abs(x.X - y.X) <= tolerance && Math.Abs(x.Y - y.Y) <= tolerance && Math.Abs(x.Z - y.Z) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
