/*
 * Follows enemies as they move: being activated, walking at the mage, stopping, attacking and
 * falling off an island. Most tests use the small CombatWorld, where StartTheGame begins the run
 * and enemies need to be both activated and in an active run before they walk. The two island
 * tests boot the whole game from its assets, because they measure the real island mesh, and share
 * RimDistance to find its edge. Waiting is done by stepping frames or with StepUntil, whose limit
 * turns an enemy that never gets there into a failure.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Combat;

public sealed class EnemyMotionTests
{
    [Fact]
    public void ActivatedEnemy_TurnsThenWalksAtTheMage_OnlyWhileTheRunIsActive()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var start = enemy.Transform.Position;

        // Activation alone enables the enemy within 1.5 s but must not move it, since the run has
        // not started yet.
        enemy.Activate();
        world.StepSeconds(1.5f);
        Assert.True(enemy.isEnabled);
        Assert.Equal(start.X, enemy.Transform.Position.X, 2);
        Assert.Equal(start.Z, enemy.Transform.Position.Z, 2);

        world.Flow.Game.StartTheGame();
        world.StepSeconds(1f);
        var range = world.Flow.Game.gameData!.enemyMoveSpeedMinMax;
        Assert.InRange(enemy.CurrentSpeed, range.X, range.Y);
        var mage = world.Flow.Game.player!.Transform.Position;
        // One second at the slowest speed would cover range.X, so 0.8 of that leaves room for
        // getting up to speed.
        Assert.True(Vector3.Distance(enemy.Transform.Position, mage) < Vector3.Distance(start, mage) - (range.X * 0.8f));
        // Height is dropped so that only the heading counts. A dot product above 0.99 allows about
        // 8 degrees of error.
        var facing = Vector3.Normalize(new Vector3(mage.X - enemy.Transform.Position.X, 0f, mage.Z - enemy.Transform.Position.Z));
        Assert.True(Vector3.Dot(enemy.Transform.Forward, facing) > 0.99f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.8f)]
    [InlineData(0.5f)]
    public void EnemySpeed_IsDrawnFromTheRangeScaledByTheLevelsEntry(float scale)
    {
        // The scale is handed in through the constructor so that the level is built from the
        // edited catalogue; changing it on a finished world would come after the enemies were
        // made.
        using var world = new CombatWorld(editCatalogue: c => c.levels[0].enemySpeedScale = scale);
        world.Flow.Game.StartTheGame();
        var enemies = world.FirstSegmentEnemies;
        // Waits for every enemy to be enabled before the speeds are read. With a scale of 0.5, a
        // range of 1 to 2 would become 0.5 to 1.
        Assert.True(world.Flow.Host.StepUntil(() => enemies.All(e => e.isEnabled), 3f));

        var range = world.Flow.Game.gameData!.enemyMoveSpeedMinMax * scale;
        Assert.All(enemies, e => Assert.InRange(e.CurrentSpeed, range.X, range.Y));
    }

    [Fact]
    public void Activate_OnADeadEnemy_DoesNothing_AndANeverActivatedEnemyNeverWalks()
    {
        using var world = new CombatWorld();
        var (dead, idle) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        // Death comes before both the run's start and the explicit Activate, so neither of them
        // may enable this enemy.
        dead.Die();
        world.Flow.Game.StartTheGame();
        dead.Activate();
        var idleStart = idle.Transform.Position;

        // The run's start activated the segment; this enemy was spawned after it and so never was.
        var late = Elemancer.Platform.Core.SceneObject.Instantiate(world.Enemies.Fire, idle.Transform.Parent);
        // Set 2 units aside so that the newcomer does not spawn inside the enemy whose position it
        // borrows.
        late.Transform.Position = idleStart + new Vector3(2f, 0f, 0f);
        late.Initialize();
        var lateStart = late.Transform.Position;
        world.StepSeconds(2f);

        Assert.False(dead.isEnabled);
        Assert.False(late.isEnabled);
        Assert.Equal(lateStart.Z, late.Transform.Position.Z, 2);
    }

    [Fact]
    public void EnemyPushedOffThePlatform_Dies_AndLowersItsSegmentsCount()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        int before = world.FirstSegment.EnemyCountInSegment;
        int remaining = world.Flow.Level.remainingEnemiesCount;

        // Ends the enemy's own walking, so that only the forced sideways speed carries it over the
        // edge.
        enemy.StopMoving();
        for (int i = 0; i < 120 && enemy.isAlive; i++)
        {
            // Renewed each frame because contact with the ground would slow it. The vertical part
            // is kept, otherwise the enemy would never pick up falling speed.
            enemy.rb!.Velocity = new Vector3(-6f, enemy.rb.Velocity.Y, 0f);
            world.Step();
        }

        Assert.False(enemy.isAlive);
        Assert.Equal(before - 1, world.FirstSegment.EnemyCountInSegment);
        Assert.Equal(remaining - 1, world.Flow.Level.remainingEnemiesCount);
        Assert.True(world.FirstSegmentEnemies[1].isAlive);
    }

    [Fact]
    public void EnemyReachingTheMage_StopsAndPlaysItsAttack()
    {
        using var world = new CombatWorld();
        var mage = world.Flow.Game.player!.SceneObject;
        // The scene's mage needs the player tag, a body and a collider before an enemy's reach can
        // find it. The body is kinematic so that the enemy cannot shove it away.
        mage.Tag = Constants.PlayerTag;
        var enemy = world.FirstSegmentEnemies[0];
        mage.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -3f);
        var body = mage.Add<PhysicsBody>();
        body.Kinematic = true;
        mage.Add(new Collider(ColliderShape.Capsule(0.3f, 1.6f))).Offset = new Vector3(0f, 0.8f, 0f);
        world.Flow.Game.StartTheGame();

        Assert.True(world.Flow.Host.StepUntil(() => enemy.animator!.CurrentState == "Attack", 6f));
        Assert.False(enemy.CanMove);
        // The mage was placed 3 units off, so being within 1.5 shows that the enemy walked up
        // before striking.
        Assert.True(Vector3.Distance(enemy.Transform.Position, mage.Transform.Position) < 1.5f);
    }

    [Theory]
    [InlineData(0f)] // a plain stop: the enemy stands where it is
    [InlineData(-5f)] // a push away from the mage a moment before the stop keeps its force
    public void StopMoving_TakesAwayOnlyTheEnemysOwnStride(float pushAlongZ)
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        world.Flow.Game.StartTheGame();
        // Waits for a real stride of more than 0.5. Stopped any earlier, the enemy would have no
        // speed of its own to lose and the test would pass without proving anything.
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove && Horizontal(enemy.rb!.Velocity).Length() > 0.5f, 3f));

        var push = new Vector3(0f, 0f, pushAlongZ);
        enemy.rb!.ChangeVelocity(push);
        enemy.StopMoving();

        // Whatever the stride was, only the push may remain, within 0.05. Vertical speed is left
        // out.
        Assert.True(Vector3.Distance(push, Horizontal(enemy.rb.Velocity)) < 0.05f, $"velocity {enemy.rb.Velocity} after the stop");
        var at = enemy.Transform.Position;
        world.StepSeconds(0.5f);
        // Works in both directions: without a push the enemy must stay within 0.05 of its place,
        // and with one it must have left it.
        Assert.Equal(pushAlongZ == 0f, Vector3.Distance(at, enemy.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// An enemy pushed off its island that walks back at the mage presses into the island's side below
    /// its top, inside the volume that kills the fallen: it must fall and die, or the level stalls.
    /// </summary>
    [Theory]
    [InlineData(22.5f, 0.35f, 0.3f)] // just past the rim, pressing into the side
    [InlineData(30f, 0.25f, 0.6f)] // against a side, lower down
    [InlineData(0f, 0.5f, 0.3f)] // a little further out, straight ahead
    public void EnemyBesideItsIslandBelowTheTop_FallsAndDies_InsteadOfClingingWhileWalking(float degrees, float outside, float below)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        GameManager.Instance!.StartTheGame();
        var segment = SceneManager.Instance!.GetCurrentSegment();
        var enemy = segment.currentCombination!.enemies[0];
        Assert.True(host.StepUntil(() => enemy.isEnabled && enemy.CanMove, 3f));
        // Shows that footing is reported while the enemy stands on the island, so that its loss
        // further down comes from the move.
        Assert.True(enemy.HasFooting());
        int count = segment.EnemyCountInSegment;

        // The island's frame: +z runs from the mage's landing toward the enemies and on to the far edge.
        var island = segment.FindInAncestors<PlatformHolder>()!.Transform;
        var outline = LayoutBuilder.GroundOutline(island.Find("Island")!.SceneObject.Get<MeshRenderer>()!.Mesh!);
        float angle = degrees * float.Pi / 180f;
        // Zero degrees points along the island's +z and the angle grows towards +x, so 30 degrees
        // gives (0.5, 0.87). The vector's Y holds the island's z.
        var direction = new Vector2(float.Sin(angle), float.Cos(angle));
        float rim = RimDistance(outline, direction);
        var local = direction * (rim + outside);
        var beside = island.TransformPoint(new Vector3(local.X, Layouts.GroundTop - below, local.Y));
        // Clears the walking speed first, so that it cannot carry the enemy away from the chosen
        // spot. The 0.1 s afterwards lets the footing follow the new position.
        enemy.rb!.Velocity = Vector3.Zero;
        enemy.Transform.Position = beside;
        host.StepSeconds(0.1f);
        Assert.False(enemy.HasFooting());

        Assert.True(host.StepUntil(() => !enemy.isAlive, 3f), $"the enemy still hangs at {enemy.Transform.Position}, beside the island at {island.Position}");
        Assert.Equal(count - 1, segment.EnemyCountInSegment);
    }

    [Fact]
    public void IslandGround_FollowsTheGrassThatShows()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var island = SceneManager.Instance!.GetCurrentSegment().FindInAncestors<PlatformHolder>()!.Transform;
        var outline = LayoutBuilder.GroundOutline(island.Find("Island")!.SceneObject.Get<MeshRenderer>()!.Mesh!);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        int mask = 1 << Constants.GroundLayer;

        // Just inside the rim in every direction a ray from above lands on ground, just outside it falls through.
        for (int i = 0; i < 24; i++)
        {
            // 24 directions lie 15 degrees apart. In each, the ground may differ from the outline
            // by less than 0.2 either way before a ray gives the wrong answer.
            float angle = i * float.Tau / 24f;
            var direction = new Vector2(float.Sin(angle), float.Cos(angle));
            float rim = RimDistance(outline, direction);
            foreach (var (offset, expected) in new[] { (-0.2f, true), (0.2f, false) })
            {
                var p = direction * (rim + offset);
                var from = island.TransformPoint(new Vector3(p.X, 2f, p.Y));
                // The ray starts 2 above the island's origin and runs 3 down. Triggers are ignored
                // because a volume that merely detects things is not ground to stand on.
                bool hit = physics.CastRay(from, -Rotations.Up, out _, 3f, mask, TriggerHits.Ignore);
                Assert.True(hit == expected, $"at {angle * 180f / float.Pi:F0}° and {rim + offset:F2} from the middle (rim {rim:F2}) the ray {(hit ? "hit" : "missed")} the ground");
            }
        }
    }

    // How far the convex outline reaches from its middle along the direction.
    private static float RimDistance(Vector2[] outline, Vector2 direction)
    {
        // Bisection: inside stays within the outline and outsideAt beyond it. This needs the
        // middle to lie inside, the rim to be nearer than 20 and the direction to have length 1.
        // Convexity ensures a single crossing. For a rim at 3 the midpoints run 10 (out), 5 (out),
        // 2.5 (in), 3.75 (out). Forty halvings narrow the gap past what a float can resolve.
        float inside = 0f, outsideAt = 20f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (inside + outsideAt) * 0.5f;
            if (VectorMath.ConvexContains(outline, direction * mid))
            {
                inside = mid;
            }
            else
            {
                outsideAt = mid;
            }
        }

        return inside;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
