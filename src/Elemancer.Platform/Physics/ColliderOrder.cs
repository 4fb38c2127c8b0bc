namespace Elemancer.Platform.Physics;

/// <summary>Orders colliders by when they first joined the world, which repeats from run to run.</summary>
internal sealed class ColliderOrder : IComparer<Collider>
{
    public int Compare(Collider? x, Collider? y) => (x?.State.Id ?? 0).CompareTo(y?.State.Id ?? 0);
}
