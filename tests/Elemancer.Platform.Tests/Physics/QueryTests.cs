/*
 * Checks what rays, sphere casts, overlap searches and nearest-point lookups return from a small
 * world of known geometry. PhysicsQueries is static and takes no scene, so each test builds its
 * scene first and keeps it alive while it asks. Several tests share one corridor of three slabs
 * along +z, in which the mask, the trigger choice and the maximum distance decide which slab
 * answers. Most need no step at all: colliders can be found as soon as they are added.
 */
using System.Numerics;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class QueryTests
{
    private const int WallLayer = 8;
    private const int ZoneLayer = 4;

    /// <summary>A wall whose face is at z=4, a trigger slab whose face is at z=1.5 and a far wall at z=999.</summary>
    private static PhysicsScene Corridor(out Collider wall, out Collider zone, out Collider far)
    {
        // Slab centres sit half a thickness behind their faces: 4.5 - 0.5 = 4, 1.75 - 0.25 = 1.5
        // and 999.5 - 0.5 = 999. The far wall keeps the default layer 0, so mask 1 selects it
        // alone.
        var scene = new PhysicsScene();
        wall = PhysicsScene.Make("wall", new Vector3(0f, 1f, 4.5f), WallLayer).Add(new Collider(ColliderShape.Box(10f, 10f, 1f)));
        zone = PhysicsScene.Zone("zone", new Vector3(0f, 1f, 1.75f), new Vector3(10f, 10f, 0.5f), ZoneLayer);
        far = PhysicsScene.Make("far", new Vector3(0f, 1f, 999.5f)).Add(new Collider(ColliderShape.Box(10f, 10f, 1f)));
        return scene;
    }

    /// <summary>
    /// Columns are mask, trigger choice, maximum distance, expected object (null for a miss) and
    /// its distance. A limit of 3.9 ends just short of the wall at 4; clearing the bits of both
    /// named layers leaves only the far wall; and a mask of just the zone's layer finds nothing
    /// once triggers are ignored.
    /// </summary>
    public static TheoryData<int, TriggerHits, float, string?, float> RayCases => new()
    {
        { PhysicsQueries.AllLayers, TriggerHits.Include, float.PositiveInfinity, "zone", 1.5f },
        { PhysicsQueries.AllLayers, TriggerHits.Ignore, float.PositiveInfinity, "wall", 4f },
        { PhysicsQueries.AllLayers, TriggerHits.Ignore, 3.9f, null, 0f },
        { ~(1 << WallLayer) & ~(1 << ZoneLayer), TriggerHits.Include, float.PositiveInfinity, "far", 999f },
        { 1 << ZoneLayer, TriggerHits.Ignore, float.PositiveInfinity, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void CastRay_ReturnsFirstHitAllowedByMaskAndTriggerChoice(int mask, TriggerHits triggers, float maxDistance, string? expected, float distance)
    {
        using var scene = Corridor(out _, out _, out _);

        // The direction has length 2 on purpose: the expected distances are still in world units,
        // 1.5 to the zone and not 0.75, so the length of the direction must not scale the result.
        bool found = PhysicsQueries.CastRay(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 2f), out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector3(0f, 1f, distance), hit.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void Queries_FollowTheGlobalTriggerDefault_UnlessTheyChoose()
    {
        using var scene = Corridor(out _, out _, out _);
        var origin = new Vector3(0f, 1f, 0f);

        // The rest relies on this starting value: the first ray sees the zone only because the
        // global default lets it. The last ray names TriggerHits.Include, which must win over the
        // default that is off by then.
        Assert.True(PhysicsQueries.QueriesSeeTriggers);
        Assert.True(PhysicsQueries.CastRay(origin, Vector3.UnitZ, out var seen));
        PhysicsQueries.QueriesSeeTriggers = false;
        Assert.True(PhysicsQueries.CastRay(origin, Vector3.UnitZ, out var unseen));
        Assert.True(PhysicsQueries.CastRay(origin, Vector3.UnitZ, out var chosen, triggers: TriggerHits.Include));

        Assert.Equal(["zone", "wall", "zone"], [seen.SceneObject.Name, unseen.SceneObject.Name, chosen.SceneObject.Name]);
    }

    [Fact]
    public void CastSphere_StopsWhereTheSphereTouches_AndReportsTheSurface()
    {
        using var scene = Corridor(out var wall, out _, out _);

        // Distance is how far the centre travels, 4 - 0.5 = 3.5, while the hit point lies on the
        // wall's face at z=4.
        Assert.True(PhysicsQueries.CastSphere(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out var hit, triggers: TriggerHits.Ignore));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 2);
        Assert.Equal(4f, hit.Point.Z, 2);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal, new Vector3Comparer(1e-3f));

        // Mask 1 is the bit of layer 0, so the sphere passes the wall and stops at 999 - 0.5 =
        // 998.5. The comparison is looser here because the distance is so much longer.
        Assert.True(PhysicsQueries.CastSphere(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out var far, layerMask: 1, triggers: TriggerHits.Ignore));
        Assert.Equal("far", far.SceneObject.Name);
        Assert.Equal(998.5f, far.Distance, 1);
        // The centre would need to travel 3.5 to touch the wall, so a limit of 3 gives a miss.
        Assert.False(PhysicsQueries.CastSphere(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out _, maxDistance: 3f, triggers: TriggerHits.Ignore));
    }

    [Fact]
    public void Casts_PassThroughWhatTheyStartInside()
    {
        using var scene = new PhysicsScene();
        // The shell's radius of 1 encloses both the ray's origin and the whole 0.2 starting
        // sphere, so neither cast may report it, not even where it leaves through the far side.
        PhysicsScene.Make("shell", Vector3.Zero).Add(new Collider(ColliderShape.Sphere(1f)));
        var target = PhysicsScene.Make("target", new Vector3(0f, 0f, 5f)).Add(new Collider(ColliderShape.Sphere(0.5f)));

        Assert.True(PhysicsQueries.CastRay(Vector3.Zero, Vector3.UnitZ, out var ray));
        Assert.True(PhysicsQueries.CastSphere(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sweep));

        Assert.Same(target, ray.Collider);
        Assert.Same(target, sweep.Collider);
    }

    [Fact]
    public void FindOverlaps_ReturnsEveryOverlappingColliderOfTheMask_InJoiningOrder()
    {
        using var scene = new PhysicsScene();
        const int enemyLayer = 6;
        scene.Ground();
        // The nearest point of this ball is 1.9 - 0.5 = 1.4 from the search centre: outside the
        // first search of radius 1.2 and inside the second of 1.5.
        var far = PhysicsScene.Ball("far", new Vector3(1.9f, 0.5f, 0f), layer: enemyLayer);
        var second = PhysicsScene.Ball("second", new Vector3(-1f, 0.5f, 0f), layer: enemyLayer);
        var first = PhysicsScene.Ball("first", new Vector3(0.5f, 0.5f, 0.5f), layer: enemyLayer);
        PhysicsScene.Ball("other-layer", new Vector3(0f, 0.5f, -0.5f), layer: 3);
        var zone = PhysicsScene.Zone("zone", new Vector3(0f, 0.5f, 0f), Vector3.One, enemyLayer);
        // The list starts with a collider the first search must not return, so a count of 2 and
        // two names also show that a search replaces old contents instead of adding to them.
        var results = new List<Collider> { zone };

        int count = PhysicsQueries.FindOverlaps(new Vector3(0f, 0.5f, 0f), 1.2f, results, PhysicsQueries.MaskOf(enemyLayer), TriggerHits.Ignore);

        Assert.Equal(2, count);
        // The order follows creation, not distance: "first" is nearer (about 0.71 against 1) but
        // was made later.
        Assert.Equal(["second", "first"], results.ConvertAll(c => c.Name));
        PhysicsQueries.FindOverlaps(new Vector3(0f, 0.5f, 0f), 1.5f, results, PhysicsQueries.MaskOf(enemyLayer), TriggerHits.Include);
        Assert.Equal(["far", "second", "first", "zone"], results.ConvertAll(c => c.Name));
        Assert.NotNull(far);
        Assert.NotNull(first);
        Assert.NotNull(second);

        // Sorting them into that order, again and again, makes nothing.
        int mask = PhysicsQueries.MaskOf(enemyLayer);
        // The list has already held four results, so it has the capacity for them, and the mask is
        // worked out beforehand; what is measured is the search and its sorting.
        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                PhysicsQueries.FindOverlaps(new Vector3(0f, 0.5f, 0f), 1.5f, results, mask, TriggerHits.Include);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(4, results.Count);
    }

    [Fact]
    public void Queries_SeeWhereCodeMovedAnObject_BeforeTheNextStep()
    {
        using var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball("ball", new Vector3(0f, 0f, 5f));
        scene.Steps(1);

        // No step follows this move, so the queries themselves must take up the new transform: the
        // ray at the old place misses, and the one at x=10 hits at 5 - 0.5 = 4.5.
        ball.Transform.Position = new Vector3(10f, 0f, 5f);

        Assert.False(PhysicsQueries.CastRay(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(PhysicsQueries.CastRay(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void NearestSurfacePoint_GivesPointAndOutwardNormal_AndFailsInside()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Make("box", new Vector3(0f, 1f, 0f)).Add(new Collider(ColliderShape.Box(2f, 2f, 2f)));

        // The box reaches from y 0 to 2, so the nearest point keeps the x and z of the asked point
        // and drops from y 5 to the top face at 2.
        Assert.True(box.TryGetNearestSurfacePoint(new Vector3(0f, 5f, 0.5f), out var nearest, out var normal));
        Assert.Equal(new Vector3(0f, 2f, 0.5f), nearest, new Vector3Comparer(1e-3f));
        Assert.Equal(Rotations.Up, normal, new Vector3Comparer(1e-3f));
        // The box's centre is inside it, and there the lookup returns false instead of choosing a
        // face.
        Assert.False(box.TryGetNearestSurfacePoint(new Vector3(0f, 1f, 0f), out _, out _));
        var (min, max) = box.WorldBounds;
        Assert.Equal(new Vector3(-1f, 0f, -1f), min, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(1f, 2f, 1f), max, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The heights follow from the unscaled shapes below: half of a box of 1, a sphere's radius of
    /// 0.5, half of a capsule's full height of 2, and the hull's highest points at 0.75, as its
    /// base lies at the origin. Each is multiplied by the scale.
    /// </summary>
    public static TheoryData<string, float, float> ShapeCases => new()
    {
        // kind, object scale, expected height of the top surface above the object's origin
        { "box", 1f, 0.5f },
        { "box", 2f, 1f },
        { "sphere", 1f, 0.5f },
        { "sphere", 3f, 1.5f },
        { "capsule", 1f, 1f },
        { "capsule", 2f, 2f },
        { "hull", 1f, 0.75f },
        { "hull", 2f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void ColliderShapes_TakeTheirObjectsScale(string kind, float scale, float top)
    {
        using var scene = new PhysicsScene();
        var obj = PhysicsScene.Make(kind, new Vector3(0f, 1f, 0f));
        // The scale is set before the collider joins, so the cases cover a shape that is added to
        // an object already scaled.
        obj.Transform.LocalScale = new Vector3(scale);
        ColliderShape shape = kind switch
        {
            "box" => ColliderShape.Box(Vector3.One),
            "sphere" => ColliderShape.Sphere(0.5f),
            "capsule" => ColliderShape.Capsule(0.25f, 2f),
            _ => ColliderShape.ConvexHull(
            [
                new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f),
                new(-0.3f, 0.75f, -0.3f), new(0.3f, 0.75f, -0.3f), new(-0.3f, 0.75f, 0.3f), new(0.3f, 0.75f, 0.3f),
            ]),
        };
        obj.Add(new Collider(shape));

        Assert.True(PhysicsQueries.CastRay(new Vector3(0f, 10f, 0f), -Rotations.Up, out var hit));

        // The object's origin is at y=1, so a capsule at scale 2 must be hit at 1 + 2 = 3. The
        // hull has a flat top, which is why it too gives an upward normal.
        Assert.Equal(1f + top, hit.Point.Y, 2);
        Assert.Equal(Rotations.Up, hit.Normal, new Vector3Comparer(1e-2f));
    }

    [Fact]
    public void ParticleCollisions_AskThePhysicsWorld_ForSolidsAlongTheSegment()
    {
        using var scene = Corridor(out var wall, out _, out _);
        var particles = scene.Engine.GetService<Elemancer.Platform.Particles.IParticleCollisionWorld>();
        Assert.NotNull(particles);
        var from = new Vector3(0f, 1f, 0f);

        // The segment crosses the trigger slab before it reaches the wall, yet the wall is the
        // expected hit, so triggers do not stop particles. Ending at 3.9 stays short of the face
        // at 4, and without the wall's layer nothing solid lies within 6.
        Assert.True(particles.CastSegment(from, new Vector3(0f, 1f, 6f), PhysicsQueries.AllLayers, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4f, hit.Point.Z, 3);
        Assert.False(particles.CastSegment(from, new Vector3(0f, 1f, 3.9f), PhysicsQueries.AllLayers, out _));
        Assert.False(particles.CastSegment(from, new Vector3(0f, 1f, 6f), ~(1 << WallLayer), out _));
    }
}
