namespace Elemancer.Platform.Physics;

/// <summary>A trigger overlap between two colliders, the one that joined the world first named first.</summary>
internal readonly record struct TriggerPair(Collider First, Collider Second, long Key)
{
    public static TriggerPair Of(Collider a, Collider b)
    {
        int ia = a.State.Id;
        int ib = b.State.Id;
        return ia < ib ? new(a, b, ((long)ia << 32) | (uint)ib) : new(b, a, ((long)ib << 32) | (uint)ia);
    }
}
