using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Content;

public sealed class LayoutsTests
{
    private static readonly ElementalEnemy TutorialEnemy = SceneObject.CreateTemplate("Tutorial enemy").Add<FireEnemy>();
    private static readonly SceneObject[] All = [.. Layouts.Build(new SurroundingsMaterials(), TutorialEnemy), .. ShapedLayouts.Build(new SurroundingsMaterials())];
    private static readonly SceneObject[] AllCombinations = [.. Combinations.Build(), .. Formations.Build()];

    public static TheoryData<int> LayoutIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < All.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutIndices))]
    public void Layout_HasTwoToFiveSegmentsInPlayOrder_EachOnItsOwnIslandWithSkyBetween(int index)
    {
        var layout = All[index];
        Assert.NotNull(layout.Get<Level>());
        var segments = Segments(layout);

        Assert.InRange(segments.Count, 2, 5);
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            Assert.Equal($"Segment {i}", s.Name);
            foreach (var point in new[] { s.landingPos, s.beforeLandingPos, s.combinationPos })
            {
                Assert.NotNull(point);
                Assert.Same(s.Transform, point.Parent);
            }

            var holder = s.FindInAncestors<PlatformHolder>(includeInactive: true);
            Assert.NotNull(holder);
            Assert.Same(layout.Transform, holder.Transform.Parent);

            // The way on leaves over the front edge, toward the next island's landing point.
            if (i + 1 < segments.Count)
            {
                var next = segments[i + 1];
                var nextHolder = next.FindInAncestors<PlatformHolder>(includeInactive: true)!;
                var between = nextHolder.Transform.Position - holder.Transform.Position;
                float gap = new Vector2(between.X, between.Z).Length() - Reach(holder) - Reach(nextHolder);
                Assert.True(gap > 4f, $"islands {i} and {i + 1} have only {gap} of sky between them");
                float toNext = Vector3.Distance(s.beforeLandingPos!.Position, next.landingPos!.Position);
                float fromLanding = Vector3.Distance(s.landingPos!.Position, next.landingPos.Position);
                Assert.True(toNext < fromLanding, "the glide's first waypoint is not on the way");
            }
        }

        Assert.True(segments[0].landingPos!.Position.Length() < 1e-4f, "the mage starts at the layout's origin");
    }

    [Fact]
    public void Layouts_TheFirstIsTheOnlyTutorial_ItsFirstSegmentPlacingTheGivenEnemy()
    {
        Assert.True(All.Length >= 3);
        var tutorial = Assert.IsType<TutorialSegmentController>(Segments(All[0])[0]);
        Assert.Same(TutorialEnemy, tutorial.enemyTemplate);

        var tutorialSegments = All.SelectMany(Segments).OfType<TutorialSegmentController>();
        Assert.Single(tutorialSegments);
        Assert.Equal(All.Length, All.Select(l => l.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(LayoutIndices))]
    public void Layout_GivesEveryIslandGroundOnTheGroundLayer_AndATriggerHoldingTheMageAndEveryEnemy(int index)
    {
        using var host = new HeadlessHost();
        var facts = CatalogueGeometry.Segments(All[index]);
        var level = SceneObject.Instantiate(All[index]);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        host.Step();

        var segments = Segments(level);
        for (int s = 0; s < segments.Count; s++)
        {
            // The largest combination the catalogue check lets stand there: the physics must agree it stands.
            var segment = segments[s];
            var widest = AllCombinations
                .Where(c => c.Get<TutorialCombinationController>() is null && CatalogueGeometry.FirstSpawnOffGround(facts[s], CatalogueGeometry.Combination(c)) < 0)
                .OrderByDescending(SpawnCount).First();
            Assert.True(SpawnCount(widest) >= 3, $"segment {s} holds no more than {SpawnCount(widest)} enemies");
            var holder = segment.FindInAncestors<PlatformHolder>()!.SceneObject;
            var colliders = new List<Collider>();
            holder.FindAllInDescendants(colliders);
            var ground = colliders.Where(c => !c.IsTrigger).ToList();
            Assert.NotEmpty(ground);
            Assert.All(ground, c => Assert.Equal(Constants.GroundLayer, c.Layer));

            var volume = Assert.Single(colliders, c => c.IsTrigger && c.Get<SegmentPlatformTrigger>() is not null);
            var (min, max) = volume.WorldBounds;
            Assert.True(Inside(segment.landingPos!.Position + Rotations.Up, min, max), "the mage stands outside the volume");
            var placed = SceneObject.Instantiate(widest, segment.combinationPos!.Position, segment.combinationPos.Rotation);
            var spawns = new List<EnemySpawner>();
            placed.FindAllInDescendants(spawns);
            foreach (var spawn in spawns.Select(s => s.Transform.Position).Append(segment.landingPos.Position))
            {
                Assert.True(Inside(spawn + Rotations.Up, min, max), $"spawn point {spawn} outside the volume");
                bool onGround = physics.CastRay(spawn + (2f * Rotations.Up), -Rotations.Up, out var hit, 4f, 1 << Constants.GroundLayer, TriggerHits.Ignore);
                Assert.True(onGround, $"no ground under {spawn}");
                Assert.Equal(Layouts.GroundTop, hit.Point.Y - segment.Transform.Position.Y, 2);
            }

            placed.Destroy();
        }
    }

    [Fact]
    public void FinishArea_ShowsItsConfetti_WhenTheMageArrivesAtTheLastLanding_AndNotForOthers()
    {
        using var host = new HeadlessHost();
        var level = SceneObject.Instantiate(All[2]);
        var last = Segments(level)[^1];
        var finish = level.FindInDescendants<FinishController>(includeInactive: true)!;
        var confetti = finish.Confettis!;
        Assert.False(confetti.ActiveSelf);
        Assert.NotNull(confetti.FindInDescendants<ParticleSystem>(includeInactive: true));
        Assert.Same(last.FindInAncestors<PlatformHolder>()!.Transform, finish.Transform.Parent);

        var stranger = Mover("Enemy", Constants.EnemyTag, last.landingPos!.Position + new Vector3(0f, 1f, -6f));
        var mage = Mover("Mage", Constants.PlayerTag, last.landingPos.Position + new Vector3(0f, 1f, -6f));
        stranger.Velocity = new Vector3(0f, 0f, 6f);
        host.StepSeconds(1.2f);
        Assert.False(confetti.ActiveSelf);

        mage.Velocity = new Vector3(0f, 0f, 6f);
        host.StepSeconds(1.2f);
        Assert.True(confetti.ActiveInHierarchy);
    }

    private static PhysicsBody Mover(string name, string tag, Vector3 at)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        obj.Add(new Collider(ColliderShape.Sphere(0.4f)));
        var body = obj.Add<PhysicsBody>();
        body.Kinematic = true;
        return body;
    }

    private static List<SegmentController> Segments(SceneObject layout)
    {
        var found = new List<SegmentController>();
        layout.FindAllInDescendants(found, includeInactive: true);
        return found;
    }

    // How far the island's outline reaches from its middle.
    private static float Reach(PlatformHolder holder)
    {
        var island = holder.SceneObject.FindInDescendants<MeshRenderer>(includeInactive: true)!;
        return island.Mesh!.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
    }

    private static int SpawnCount(SceneObject combination)
    {
        var spawns = new List<EnemySpawner>();
        combination.FindAllInDescendants(spawns, includeInactive: true);
        return spawns.Count;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
}
