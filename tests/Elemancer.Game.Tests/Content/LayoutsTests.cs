/*
 * Checks the built layouts as templates, as placed objects in a physics world and in a running
 * game. The template tests measure segments, islands and gaps directly, while the ground test
 * instantiates a layout, steps the host once and then casts rays under the spawn points. The
 * confetti test starts the whole game and clears segment after segment until the last island is
 * reached. The layouts are built once into static fields and shared, so tests that need a live
 * level instantiate a copy and leave the template as it is.
 */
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
    /// <summary>
    /// Must stay above All: static fields are initialised in the order they are written, and All
    /// hands this enemy to the layouts. A test later checks that the tutorial holds this very
    /// instance.
    /// </summary>
    private static readonly ElementalEnemy TutorialEnemy = SceneObject.CreateTemplate("Tutorial enemy").Add<FireEnemy>();
    private static readonly SceneObject[] All = [.. Layouts.Build(new SurroundingsMaterials(), TutorialEnemy), .. ShapedLayouts.Build(new SurroundingsMaterials())];
    private static readonly SceneObject[] AllCombinations = [.. Combinations.Build(), .. Formations.Build()];

    /// <summary>
    /// Hands out indices instead of the layouts themselves, so a test case is a plain number and a
    /// newly built layout is covered without a change here.
    /// </summary>
    public static TheoryData<int> LayoutIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < All.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>
    /// Checks on the template that segments are found in play order, that their points and islands
    /// hang at the right place in the hierarchy, and that neighbouring islands leave room for a
    /// glide.
    /// </summary>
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
            // The name carries the play order, so this fails if the search through the hierarchy
            // finds the segments in another order.
            Assert.Equal($"Segment {i}", s.Name);
            foreach (var point in new[] { s.landingPos, s.beforeLandingPos, s.combinationPos })
            {
                Assert.NotNull(point);
                // The points must be direct children of the segment so that they move with it.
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
                // The sky between is the level distance of the two middles less both outlines.
                // Middles 16 apart with reaches of 5 and 5 leave 6, which passes; height
                // differences are left out.
                float gap = new Vector2(between.X, between.Z).Length() - Reach(holder) - Reach(nextHolder);
                Assert.True(gap > 4f, $"islands {i} and {i + 1} have only {gap} of sky between them");
                float toNext = Vector3.Distance(s.beforeLandingPos!.Position, next.landingPos!.Position);
                float fromLanding = Vector3.Distance(s.landingPos!.Position, next.landingPos.Position);
                // The waypoint must be nearer to the next landing point than the mage's own
                // landing point is, or the glide would begin by going backwards.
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
        // Layouts are looked up by name, so with a repeated name one of the two could not be
        // reached.
        Assert.Equal(All.Length, All.Select(l => l.Name).Distinct().Count());
    }

    /// <summary>
    /// Compares the catalogue's geometric check with real physics: where the first says a
    /// combination fits, a ray must find ground under its spawn points, and the segment's trigger
    /// volume must hold them.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutIndices))]
    public void Layout_GivesEveryIslandGroundOnTheGroundLayer_AndATriggerHoldingTheMageAndEveryEnemy(int index)
    {
        using var host = new HeadlessHost();
        var facts = CatalogueGeometry.Segments(All[index]);
        var level = SceneObject.Instantiate(All[index]);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        // The step comes before the first ray, so that the new level is taken into the running
        // world.
        host.Step();

        var segments = Segments(level);
        for (int s = 0; s < segments.Count; s++)
        {
            // The largest combination the catalogue check lets stand there: the physics must agree it stands.
            var segment = segments[s];
            // A negative result from FirstSpawnOffGround means no spawn point is off the ground.
            // Tutorial combinations are left out, and the largest of those that fit is taken
            // because it puts the most points to the test.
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

            // Exactly one such volume is allowed for an island; a second one would fail here just
            // as a missing one does.
            var volume = Assert.Single(colliders, c => c.IsTrigger && c.Get<SegmentPlatformTrigger>() is not null);
            var (min, max) = volume.WorldBounds;
            // One unit above the feet is tested, so a volume that merely touches the ground does
            // not pass.
            Assert.True(Inside(segment.landingPos!.Position + Rotations.Up, min, max), "the mage stands outside the volume");
            var placed = SceneObject.Instantiate(widest, segment.combinationPos!.Position, segment.combinationPos.Rotation);
            var spawns = new List<EnemySpawner>();
            placed.FindAllInDescendants(spawns);
            foreach (var spawn in spawns.Select(s => s.Transform.Position).Append(segment.landingPos.Position))
            {
                Assert.True(Inside(spawn + Rotations.Up, min, max), $"spawn point {spawn} outside the volume");
                // The ray starts 2 above the point and is 4 long, so it finds ground from 2 above
                // to 2 below. The mask limits it to the ground layer, and triggers are ignored so
                // that the segment's own volume cannot count as ground.
                bool onGround = physics.CastRay(spawn + (2f * Rotations.Up), -Rotations.Up, out var hit, 4f, 1 << Constants.GroundLayer, TriggerHits.Ignore);
                Assert.True(onGround, $"no ground under {spawn}");
                // The height is taken relative to the segment, so the check also holds on islands
                // that lie higher or lower than the first.
                Assert.Equal(Layouts.GroundTop, hit.Point.Y - segment.Transform.Position.Y, 2);
            }

            placed.Destroy();
        }
    }

    /// <summary>
    /// The confetti starts inactive, so the search for its particle system has to include inactive
    /// objects.
    /// </summary>
    [Fact]
    public void FinishArea_HoldsItsConfettiHidden_UnderTheLastIsland()
    {
        using var host = new HeadlessHost();
        var level = SceneObject.Instantiate(All[2]);
        var last = Segments(level)[^1];
        var finish = level.FindInDescendants<FinishController>(includeInactive: true)!;
        var confetti = finish.Confettis!;
        Assert.False(confetti.ActiveSelf);
        Assert.NotNull(confetti.FindInDescendants<ParticleSystem>(includeInactive: true));
        Assert.Same(last.FindInAncestors<PlatformHolder>()!.Transform, finish.Transform.Parent);
    }

    /// <summary>
    /// Plays up to the last island in both cases and then either wins or loses there. The confetti
    /// must stay hidden on landing and after a loss, and show after a win.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FinishConfetti_FliesForAWinOnly_NotWhenTheMageLandsOnTheLastIsland(bool won)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var game = GameManager.Instance!;
        game.StartTheGame();
        var level = SceneManager.Instance!.currentLevel!;
        var confetti = level.FindInDescendants<FinishController>(includeInactive: true)!.Confettis!;
        int last = level.levelSegments.Count - 1;
        while (level.currentSegmentId < last)
        {
            // The id is copied before the kill, so the wait below compares against the segment
            // just cleared and not against the moving value.
            int at = level.currentSegmentId;
            KillAll(level.levelSegments[at]);
            Assert.True(host.StepUntil(() => level.currentSegmentId > at, 3f));
        }

        // Landed on the last island with its enemies still standing: nothing is won yet.
        Assert.True(host.StepUntil(() => game.player!.canShoot, 10f));
        // Gives a celebration wrongly started by the landing half a second to show itself.
        host.StepSeconds(0.5f);
        Assert.False(confetti.ActiveSelf);

        if (won)
        {
            KillAll(level.levelSegments[last]);
            Assert.True(host.StepUntil(() => game.gameWon, 3f));
            host.Step(2);
            // ActiveInHierarchy asks more than ActiveSelf: the parents must be active too, or the
            // confetti would be switched on yet stay unseen.
            Assert.True(confetti.ActiveInHierarchy);
        }
        else
        {
            game.GameOver();
            host.StepSeconds(2f);
            Assert.False(confetti.ActiveSelf);
        }
    }

    /// <summary>
    /// Kills through the enemies' own Die, so the level moves on by its own rules. The segment must
    /// already have its combination placed.
    /// </summary>
    private static void KillAll(SegmentController segment)
    {
        foreach (var enemy in segment.currentCombination!.enemies)
        {
            enemy.Die();
        }
    }

    /// <summary>
    /// Returns the segments in the order the hierarchy is searched, which callers use as play
    /// order. Inactive ones are included so that none is missed in a template.
    /// </summary>
    private static List<SegmentController> Segments(SceneObject layout)
    {
        var found = new List<SegmentController>();
        layout.FindAllInDescendants(found, includeInactive: true);
        return found;
    }

    // How far the island's outline reaches from its middle.
    private static float Reach(PlatformHolder holder)
    {
        // Takes the first renderer under the holder as the island and measures in the mesh's own
        // space, ignoring height: a vertex at (3, -2, 4) reaches 5.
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
