namespace Elemancer.Platform.Physics;

/// <summary>Orders colliders by when they first joined the world, which repeats from run to run.</summary>
internal static class ColliderOrder
{
    // Made once: a sort handed an IComparer makes a delegate of it on every call.
    public static readonly Comparison<Collider> ByJoining = static (x, y) => x.State.Id.CompareTo(y.State.Id);
}
