/*
 * Tests the spells that spray particles: how their collider travels, whom they hit, and what
 * water, earth and stream hits do to an enemy. Each test builds a CombatWorld with a chosen kind
 * of enemy, makes a spell through Cast, sets its values and then calls Shoot, since the flight
 * begins there. Some let the world step until the spell arrives; others call HandleTriggerEnter
 * themselves to look at one hit alone. Enemies start with 100 health, and the element picked for
 * them decides whether they take the hit or block it.
 */
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Spells;

public sealed class ParticleSpellTests
{
    // A lane along the first slab beside the pair of enemies (they stand at x -1 and 0, z 3).
    private static readonly Vector3 LaneStart = new(2.5f, 1f, -4f);

    /// <summary>
    /// These names are looked up through Spells.ByName, so each has to match a spell there or Cast
    /// fails.
    /// </summary>
    public static TheoryData<string> SprayingSpells => ["FireStreamProjectile", "WaterStreamProjectile", "AirStreamProjectile", "WaterProjectile"];

    [Theory]
    [MemberData(nameof(SprayingSpells))]
    public void Collider_WaitsForTheShootDelay_ThenTravelsAlongTheFacing_AndStopsAtTheMaximumDistance(string name)
    {
        using var world = new CombatWorld();
        var spell = Cast(world, name, LaneStart);
        // Delay and distance are set before Shoot so that the times below are known: nothing moves
        // at 0.25 s, the collider is on its way at 0.45 s and has stopped by 1.45 s.
        spell.shootDelay = 0.3f;
        spell.maxShootDistance = 4f;
        var collider = spell.ParticleCollider!;

        spell.Shoot(LaneStart + new Vector3(0f, 0f, 10f));
        world.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(LaneStart, collider.Transform.Position) < 1e-3f);
        Assert.False(spell.ColliderCanMove);

        world.StepSeconds(0.2f);
        Assert.True(collider.Transform.Position.Z > LaneStart.Z + 0.1f);
        world.StepSeconds(1f);

        var reached = collider.Transform.Position;
        // The distance is compared after a move, so the collider may overshoot the limit of 4 by
        // up to one frame of travel, shootSpeed / 60.
        Assert.InRange(Vector3.Distance(LaneStart, reached), 4f, 4f + (spell.shootSpeed / 60f) + 1e-3f);
        Assert.Equal(LaneStart.X, reached.X, 3);
        Assert.Equal(Vector3.Zero, collider.Velocity);
        // Only the collider travels; the spell object stays where it was cast.
        Assert.Equal(LaneStart, spell.Transform.Position);
    }

    [Fact]
    public void FireStream_StoppedAtItsReach_StillBurnsAnEnemyThatWalksIntoIt_Once()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[1];
        // The lane passes beside the enemies, so the stream reaches its end without having hit
        // anyone.
        var spell = Cast<FireStreamProjectile>(world, "FireStreamProjectile", LaneStart);
        spell.damage = 30;
        var hits = new List<ElementalEnemy>();
        spell.OnHitEvent.AddListener(hits.Add);
        spell.Shoot(LaneStart + new Vector3(0f, 0f, 10f));
        world.StepSeconds(0.8f);
        // The collider has come to rest, whether its flag was cleared or its velocity was set to
        // zero.
        Assert.False(spell.ColliderCanMove && spell.ParticleCollider!.Velocity != Vector3.Zero);

        var stop = spell.ParticleCollider!.Transform.Position;
        // The enemy is set down on the collider's resting place, at ground height.
        enemy.Transform.Position = new Vector3(stop.X, 0f, stop.Z);
        world.StepSeconds(0.2f);

        // The list holds the enemy once although it stands in the trigger for 0.2 s, and the
        // health agrees: one hit of 30 leaves 70.
        Assert.Equal([enemy], hits);
        Assert.Equal(70f, enemy.health);
    }

    [Fact]
    public void WaterBubble_HitsOnlyWhereItsWaterTouches_AndLiftsTheEnemyInABubble()
    {
        using var world = new CombatWorld(e => e.Fire);
        var enemy = world.FirstSegmentEnemies[1];
        var bubble = Cast<WaterProjectile>(world, "WaterProjectile", enemy.Transform.Position + new Vector3(0f, 0.8f, -5f));
        bubble.damage = 10;
        var hits = new List<ElementalEnemy>();
        bubble.OnHitEvent.AddListener(hits.Add);

        // The collider's own contacts are not hits.
        bubble.HandleTriggerEnter(enemy.collider!);
        Assert.Empty(hits);

        float groundY = enemy.Transform.Position.Y;
        bubble.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(world.Flow.Host.StepUntil(() => hits.Count > 0, 2f), "the water should reach the enemy");
        Assert.Equal([enemy], hits);
        // The hit also stops the collider, so the bubble does not travel on past the enemy.
        Assert.False(bubble.ColliderCanMove);
        Assert.True(enemy.isWet);
        Assert.Equal(90f, enemy.health);
        // The effect is found by the name given to a clone, or else as the last child, where a
        // newly attached object lands.
        var made = bubble.Transform.Find("WaterBubble(Clone)") ?? bubble.Transform.GetChild(bubble.Transform.ChildCount - 1);
        Assert.True(made.SceneObject.Get<ParticleSystem>()!.IsPlaying);

        // The height is read one frame before the lift ends, when the enemy should be within 5
        // percent of the full height and not yet released.
        world.StepSeconds(bubble.voldemortBubleDuration - (1f / 60f));
        Assert.InRange(enemy.Transform.Position.Y, groundY + (bubble.voldemortBubleHeight * 0.95f), groundY + (bubble.voldemortBubleHeight * 1.05f));
        // The enemy hangs among the water for the whole lift, but it must still count as one hit.
        Assert.Single(hits, h => h == enemy);
    }

    [Fact]
    public void WaterBubble_OnAnEnemyThatBlocksWater_MakesNoBubble_ButTheEnemyStillShields()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[1];
        var bubble = Cast<WaterProjectile>(world, "WaterProjectile", enemy.Transform.Position + new Vector3(0f, 0.8f, -5f));
        // Counted before the shot, so that any effect attached later would show as an extra child.
        int children = bubble.Transform.ChildCount;
        bubble.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));

        // A blocking enemy is still added to HittedEnemies, which makes the list a usable signal
        // here although no damage follows.
        Assert.True(world.Flow.Host.StepUntil(() => bubble.HittedEnemies.Count > 0, 2f));
        world.Step();

        Assert.Equal(children, bubble.Transform.ChildCount);
        Assert.Equal(100f, enemy.health);
        Assert.False(enemy.isWet);
        // Being unable to move, with position and rotation locked, is how the raised shield shows.
        Assert.False(enemy.CanMove);
        Assert.Equal(Elemancer.Platform.Physics.MotionLock.PositionAndRotation, enemy.rb!.Lock);
    }

    [Fact]
    public void WaterBubble_WithoutTheLift_ShowsAWaterTornadoAndLeavesTheEnemyWhereItIs()
    {
        using var world = new CombatWorld(e => e.Earth);
        var enemy = world.FirstSegmentEnemies[1];
        var bubble = Cast<WaterProjectile>(world, "WaterProjectile", enemy.Transform.Position + new Vector3(0f, 0.8f, -5f));
        // With the lift off, the same hit takes the other path: a tornado effect under the spell
        // and no change in height.
        bubble.voldemortBuble = false;
        bubble.damage = 10;
        float groundY = enemy.Transform.Position.Y;
        bubble.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));

        Assert.True(world.Flow.Host.StepUntil(() => bubble.HittedEnemies.Count > 0, 2f));
        world.StepSeconds(0.5f);

        Assert.NotNull(bubble.Transform.Find("WaterTornado(Clone)") ?? FindChildNamedLike(bubble.Transform, "WaterTornado"));
        // One decimal is enough here: the small settling of a body on the ground passes, a lift
        // would not.
        Assert.Equal(groundY, enemy.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The two heights lie on either side of the step limit: 0.2 is climbed, 0.5 is not.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void EarthRocks_FollowAStepLowerThanTheLimit_AndStopBeforeAHigherOne(float step, bool climbs)
    {
        using var world = new CombatWorld();
        // With its centre at half its height the box stands on the ground at 0 and its top is at
        // step. It is 2 deep around z 0, so its near face is at z -1 and its far edge at z 1.
        AddGround(world, "Step", new Vector3(2.5f, (step / 2f) - 0.0f, 0f), new Vector3(1.5f, step, 2f));
        var rocks = Cast<EarthProjectile>(world, "EarthProjectile", LaneStart);
        // Starting at z -4, a reach of 6 ends at z 2, beyond the far edge, so distance alone does
        // not keep the collider from crossing the step.
        rocks.maxShootDistance = 6f;

        rocks.Shoot(LaneStart + new Vector3(0f, 0f, 10f));
        world.StepSeconds(1.5f);

        var collider = rocks.ParticleCollider!.Transform.Position;
        if (climbs)
        {
            // Beyond z 1 the collider has crossed the whole step.
            Assert.True(collider.Z > 1f, $"collider at {collider}");
            Assert.True(rocks.LaidRocks > 0);
        }
        else
        {
            // The collider has to stop at the near face at z -1; 0.2 is allowed for where in the
            // frame it notices the wall.
            Assert.True(collider.Z < -1f + 0.2f, $"collider at {collider}");
            Assert.False(rocks.OwnParticleSystem!.IsEmitting);
        }

        // Every rock lies on the ground it was laid on: none sits on top of a step it did not climb.
        foreach (var rock in rocks.rockParticles!.LiveParticles)
        {
            // Particle positions are local to their system, so they are turned into world
            // positions before the height is compared. A rock may lie at 0, or at the step's
            // height if it was climbed.
            float y = rocks.rockParticles.ToWorld(rock.Position).Y;
            Assert.True(float.Abs(y) < 1e-3f || (climbs && float.Abs(y - step) < 1e-3f), $"a rock at height {y}");
        }
    }

    [Fact]
    public void EarthRocks_TowardAnEdge_StopAtIt_AndLayNoRockPastIt()
    {
        using var world = new CombatWorld();
        // The first slab ends at z 5; beyond it there is only sky until the next island.
        var start = new Vector3(2.5f, 1f, 1f);
        var rocks = Cast<EarthProjectile>(world, "EarthProjectile", start);

        // The aim lies at z 11, well past the slab's end, so the edge is what stops the rocks.
        rocks.Shoot(start + new Vector3(0f, 0f, 10f));
        world.StepSeconds(2f);

        Assert.False(rocks.ColliderCanMove);
        Assert.False(rocks.OwnParticleSystem!.IsEmitting);
        // The range around z 5 allows the collider to stop a little before the edge or to run
        // slightly over it.
        Assert.InRange(rocks.ParticleCollider!.Transform.Position.Z, 4f, 5.5f);
        Assert.True(rocks.LaidRocks > 3);
        // The particle limit ends up equal to the number of rocks laid, so the system has no room
        // for one more.
        Assert.Equal(rocks.LaidRocks, rocks.rockParticles!.MaxParticles);
        foreach (var rock in rocks.rockParticles.LiveParticles)
        {
            var at = rocks.rockParticles.ToWorld(rock.Position);
            Assert.True(at.Z <= 5f && float.Abs(at.Y) < 1e-3f, $"a rock at {at}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EarthHit_ThrowsTheEnemyUp_AndAlongTheWorldsForwardAxisEvenWhenTheSpellFacesSideways(bool canThrowForward)
    {
        using var world = new CombatWorld(e => e.Fire);
        var enemy = world.FirstSegmentEnemies[1];
        // The spell stands to the side and faces along +X, so a throw along its facing would show
        // in X and one along the world's forward axis in Z.
        var rocks = Cast<EarthProjectile>(world, "EarthProjectile", enemy.Transform.Position + new Vector3(-4f, 0f, 0f));
        rocks.damage = 10;
        rocks.canThrowForward = canThrowForward;
        rocks.Shoot(enemy.Transform.Position + new Vector3(10f, 0f, 0f));
        Assert.True(rocks.Transform.Forward.X > 0.99f);
        var before = enemy.rb!.Velocity;

        // The trigger is called directly and no step runs before the velocity is read, so neither
        // gravity nor walking is mixed into the change.
        rocks.HandleTriggerEnter(enemy.collider!);

        var change = enemy.rb.Velocity - before;
        Assert.Equal(0f, change.X, 3);
        // The upward part is the full ThrowForce in both cases. The forward part is ThrowForce ×
        // forwardDirMult when canThrowForward is set, and zero otherwise.
        Assert.Equal(rocks.ThrowForce, change.Y, 3);
        Assert.Equal(canThrowForward ? rocks.ThrowForce * rocks.forwardDirMult : 0f, change.Z, 3);
    }

    [Fact]
    public void EarthHit_OnAnEnemyThatBlocksEarth_ThrowsNothing()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[1];
        var rocks = Cast<EarthProjectile>(world, "EarthProjectile", enemy.Transform.Position + new Vector3(0f, 0f, -4f));
        rocks.Shoot(enemy.Transform.Position);
        var before = enemy.rb!.Velocity;

        rocks.HandleTriggerEnter(enemy.collider!);

        // Exact equality is possible because no step has run; a throw of any size would show.
        Assert.Equal(before, enemy.rb.Velocity);
        Assert.Equal(100f, enemy.health);
    }

    [Theory]
    [InlineData("WaterStreamProjectile")]
    [InlineData("AirStreamProjectile")]
    public void StreamHit_PushesTheEnemyAlongTheFacingForTheRecoveryTime_ThenItWalksAgain(string name)
    {
        // Each stream gets an enemy that does not block it: water enemies for air, earth enemies
        // for water.
        using var world = new CombatWorld(e => name == "AirStreamProjectile" ? e.Water : e.Earth);
        world.Flow.Game.StartTheGame();
        var enemy = world.FirstSegmentEnemies[1];
        // Only an enemy that can already walk shows the later loss and return of CanMove.
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove, 3f));
        // Pushed back toward the mage's end of the island, so the push stays on the ground.
        var spell = Cast(world, name, enemy.Transform.Position + new Vector3(0f, 0.8f, 3f));
        spell.damage = 10;
        spell.recoveryTime = 1f;
        // The two stream classes each have their own pushSpeed, so the value is read through the
        // concrete type.
        float pushSpeed = spell is WaterStreamProjectile w ? w.pushSpeed : ((AirStreamProjectile)spell).pushSpeed;
        spell.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, -3f));
        var start = enemy.Transform.Position;

        spell.HandleTriggerEnter(enemy.collider!);
        world.StepSeconds(0.95f);
        Assert.False(enemy.CanMove);
        float pushed = start.Z - enemy.Transform.Position.Z;
        // Full speed for 0.95 s gives 0.95 × pushSpeed; the range leaves room for the start of the
        // push and for one extra frame.
        Assert.InRange(pushed, pushSpeed * 0.8f, pushSpeed * 1.05f);

        // The total is now 1.05 s, just past the recovery time of 1 s, so the enemy has been let
        // go.
        world.StepSeconds(0.1f);
        Assert.True(enemy.CanMove);
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void StreamPushes_HoldTheEnemyBackAtEveryStep_UntilLetGo_WithoutGarbage()
    {
        using var world = new CombatWorld(e => e.Earth);
        world.Flow.Game.StartTheGame();
        var enemy = world.FirstSegmentEnemies[1];
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove, 3f));
        var spell = Cast(world, "WaterStreamProjectile", enemy.Transform.Position + new Vector3(0f, 0.8f, 3f));
        spell.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, -3f));
        // Room for four entries is made in advance, so adding one during the measured runs does
        // not grow the list.
        var pushes = new List<StreamPush.Pushed>(4);
        var held = Vector3.Zero;
        bool walkedWhileHeld = false;
        void Hold()
        {
            // The end time is infinite, so the push cannot run out by itself and only the stopping
            // step lets go.
            StreamPush.Begin(pushes, spell, enemy, 2f, double.PositiveInfinity, stopping: false);
            for (int i = 0; i < 3; i++)
            {
                StreamPush.Step(pushes, spell, 2f, stopping: false);
            }

            held = enemy.rb!.Velocity;
            // The flag gathers over all runs, including the measured ones, so a single moment of
            // freedom during a hold fails the test.
            walkedWhileHeld |= enemy.CanMove;
            // The stopping step takes the enemy out of the list and frees it, which leaves
            // everything ready for the next Hold.
            StreamPush.Step(pushes, spell, 2f, stopping: true);
        }

        // A first run outside the measurement takes the one-time costs, such as compiling the
        // methods, so they are not counted as garbage.
        Hold();
        long allocated = Platform.Tests.Allocations.Least(3, Hold);

        Assert.Equal(0, allocated);
        Assert.False(walkedWhileHeld);
        // The velocity after three steps is the facing times the speed of 2, so repeated steps set
        // it and do not add up.
        Assert.Equal(spell.Transform.Forward * 2f, held);
        Assert.Empty(pushes);
        Assert.True(enemy.CanMove);
    }

    private static ParticleElementalProjectile Cast(CombatWorld world, string name, Vector3 at) => Cast<ParticleElementalProjectile>(world, name, at);

    /// <summary>
    /// The spell is looked up by name and cast at the given point without being shot. If its class
    /// is not T, the conversion throws, so a wrong name and type pair fails here and not later in
    /// the test.
    /// </summary>
    private static T Cast<T>(CombatWorld world, string name, Vector3 at)
        where T : ElementalProjectile =>
        (T)world.Cast(world.Spells.ByName(name)!, at);

    private static Transform? FindChildNamedLike(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            // Only the start of the name is compared, so a suffix added to a clone does not
            // matter. Direct children are searched in order and the first match wins; null means
            // there was none.
            if (parent.GetChild(i).SceneObject.Name.StartsWith(name, StringComparison.Ordinal))
            {
                return parent.GetChild(i);
            }
        }

        return null;
    }

    /// <summary>A box of ground on the first island whose centre is at <paramref name="centre"/>.</summary>
    private static void AddGround(CombatWorld world, string name, Vector3 centre, Vector3 size)
    {
        // Only objects on the ground layer count as ground to this scene's spells, so the box is
        // put there before its collider is added.
        var box = new SceneObject(name) { Layer = Constants.GroundLayer };
        box.Transform.Position = centre;
        box.Add(new Collider(ColliderShape.Box(size.X, size.Y, size.Z)));
        // One frame passes so that the box is in place before the caller casts a spell at it.
        world.Step();
    }
}
