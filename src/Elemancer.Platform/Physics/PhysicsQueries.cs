using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Physics;

/// <summary>Queries against the physics world of the engine running on this thread (a shortcut for its <see cref="PhysicsWorld"/>).</summary>
public static class PhysicsQueries
{
    /// <summary>A layer mask with every layer set.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    public static PhysicsWorld World => Engine.Current.GetSystem<PhysicsWorld>();

    /// <summary>Whether queries that do not say otherwise report trigger volumes.</summary>
    public static bool QueriesSeeTriggers
    {
        get => World.QueriesSeeTriggers;
        set => World.QueriesSeeTriggers = value;
    }

    /// <summary>A mask with exactly the given layers set.</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers run from 0 to 31");
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    public static bool CastRay(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.CastRay(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool CastSphere(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.CastSphere(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int FindOverlaps(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.FindOverlaps(centre, radius, results, layerMask, triggers);
}
