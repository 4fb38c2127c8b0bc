/*
 * Exercises the electrified wire hazard inside a small simulated world: which spell hits on wet
 * enemies set it off, whom it shocks, and what happens when an enemy walks into it. Most tests
 * prepare an enemy, get an armed wire from Armed, then send a spell through Hit and compare
 * health, arcs and spark effects. The arming has to come before the hit, because the wire reacts
 * to the hit event that Hit forwards to the player. The walking test uses neither helper and lets
 * the running game bring the enemy to the wire.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Platform.Particles;

namespace Elemancer.Game.Tests.Hazards;

public sealed class WireControllerTests
{
    // Far off to the side, so only what the tests do reaches it.
    private static readonly Vector3 Aside = new(0f, 0f, 40f);

    [Fact]
    public void TheHitThatWetsAnEnemy_DoesNotSetTheWireOff_TheNextHitOfItsKindDoes()
    {
        // One template goes into both the air enemies' wettable list and the wire's activation
        // list, so the same kind of hit can wet and can shock. The first hit must do only the
        // wetting.
        var wetting = HazardWorld.Template<TestSpellKind>();
        using var world = new HazardWorld(editEnemies: e => e.Air.wettableList.Add(wetting));
        var wire = Armed(world, HazardKind.Wire, [wetting]);
        var enemy = world.FirstSegmentEnemies[0];

        Hit(world, world.Touch<TestSpellKind>(Aside), enemy);
        Assert.True(enemy.isWet);
        Assert.Equal(100f, enemy.health);
        Assert.Empty(world.Arcs());

        Hit(world, world.Touch<TestSpellKind>(Aside), enemy);
        // The arc runs from one of the wire's start points, whichever was picked, to the enemy's
        // own effect centre, so the first end is checked by membership and the second by identity.
        Assert.Equal(100f - wire.damage, enemy.health);
        var arc = Assert.Single(world.Arcs());
        Assert.Contains(arc.transformPointA!, wire.longRangeTeaseStartPoints);
        Assert.Same(enemy.bodyEffectCenter, arc.transformPointB);
    }

    [Theory]
    [InlineData(false, typeof(TestSpellKind), 1)]
    [InlineData(true, typeof(TestSpellKind), 2)]
    [InlineData(true, typeof(TestSpellSubKind), 0)]
    public void AQualifyingHitOnAWetEnemy_ShocksIt_OrEveryWetLivingEnemyOfTheSegment(bool shockAll, Type spellKind, int expectedShocked)
    {
        using var world = new HazardWorld(trio: true);
        var wire = Armed(world, shockAll ? HazardKind.WireShockingAll : HazardKind.Wire, [HazardWorld.Template<TestSpellKind>()]);
        // A damage of 40 leaves a shocked enemy alive at 100 - 40 = 60, so the number of shocked
        // enemies can be read from their health.
        wire.damage = 40f;
        var (hit, wetToo, dry) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1], world.FirstSegmentEnemies[2]);
        hit.SetWet(true);
        wetToo.SetWet(true);
        // The wire is armed with TestSpellKind alone. The TestSpellSubKind row expects 0 shocks
        // even with the shock-all wire and two wet enemies, so that kind must not count as a
        // match.
        ElementalProjectile spell = spellKind == typeof(TestSpellKind) ? world.Touch<TestSpellKind>(Aside) : world.Touch<TestSpellSubKind>(Aside);

        Hit(world, spell, hit);

        Assert.Equal(expectedShocked, world.FirstSegmentEnemies.Count(e => e.health < 100f));
        Assert.Equal(100f, dry.health);
        // The second wet enemy was not hit itself. It drops to 60 only in the row that expects two
        // shocks; a plain wire must leave it at 100.
        Assert.Equal(expectedShocked > 1 ? 60f : 100f, wetToo.health);
        Assert.Equal(expectedShocked, world.Arcs().Count);
        Assert.Equal(expectedShocked, world.All<ParticleSystem>().Count(p => p.Name == HazardsContent.SparksTemplateName));
    }

    [Fact]
    public void AWireWithNoStartPoints_StillShocks_WithoutAnArc()
    {
        using var world = new HazardWorld();
        var wire = Armed(world, HazardKind.Wire, [HazardWorld.Template<TestSpellKind>()]);
        // Emptied after arming, so the list of start points is empty at the moment of the shock.
        // Damage and sparks must not depend on it.
        wire.longRangeTeaseStartPoints = [];
        var enemy = world.FirstSegmentEnemies[0];
        enemy.SetWet(true);

        Hit(world, world.Touch<TestSpellKind>(Aside), enemy);

        Assert.False(enemy.isAlive);
        Assert.Empty(world.Arcs());
        Assert.Single(world.All<ParticleSystem>(), p => p.Name == HazardsContent.SparksTemplateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEnemyWalkingIntoTheWire_IsShockedAndThrown_OnlyWhenWet(bool wet)
    {
        using var world = new HazardWorld();
        var enemy = world.FirstSegmentEnemies[1];
        enemy.SetWet(wet);
        // The wire stands at z = 1, and the wait below ends when the enemy dies or gets below z =
        // 0.3, past the wire. A dry enemy has to take the second way out.
        world.Place(HazardKind.Wire, new Vector3(0f, 0f, 1f));
        world.Flow.Game.StartTheGame();

        Assert.True(world.Flow.Host.StepUntil(() => !enemy.isAlive || enemy.Transform.Position.Z < 0.3f, maxSeconds: 8f));
        world.Step(2);

        Assert.Equal(!wet, enemy.isAlive);
        if (wet)
        {
            Assert.True(enemy.ragdollRoot!.Velocity.Y > 1f, "a shock from walking into the wire throws the body");
        }
    }

    [Fact]
    public void OnceTheMageLeavesForTheNextSegment_HitsNoLongerReachTheWire()
    {
        using var world = new HazardWorld();
        world.Flow.Game.StartTheGame();
        var wire = Armed(world, HazardKind.Wire, [HazardWorld.Template<TestSpellKind>()]);
        var next = world.Flow.EnemiesOf(1)[0];
        // Wet in advance, so a missing shock can't be put down to a dry enemy.
        next.SetWet(true);
        world.Flow.KillAll(0);

        // Both conditions are needed: the segment id alone doesn't show that the new segment has
        // been activated.
        Assert.True(world.Flow.Host.StepUntil(() => world.Flow.Level.currentSegmentId == 1 && world.Flow.Level.levelSegments[1].segmentIsActivated, maxSeconds: 5f));
        Hit(world, world.Touch<TestSpellKind>(Aside), next);

        Assert.Equal(100f, next.health);
        Assert.Empty(world.Arcs());
        Assert.NotNull(wire);
    }

    /// <summary>A wire of <paramref name="kind"/> set off by <paramref name="kinds"/>, armed as its segment would arm it.</summary>
    private static WireController Armed(HazardWorld world, HazardKind kind, List<ElementalProjectile> kinds)
    {
        var wire = world.Place<WireController>(kind, Aside);
        wire.activationAttacks = kinds;
        // The activation kinds are in place before this frame runs, and Activate comes after it.
        world.Step();
        wire.Activate();
        return wire;
    }

    /// <summary>The spell hits the enemy through its own hit routing, with the mage passing the hit on as it does for its casts.</summary>
    private static void Hit(HazardWorld world, ElementalProjectile spell, ElementalEnemy enemy)
    {
        var player = world.Flow.Game.player!;
        // Each call adds a listener to the spell, so pass a new spell for each hit; a reused one
        // would report its next hit to the player twice.
        spell.OnHitEvent.AddListener(e => player.onProjectileHit.Invoke(e, spell));
        spell.HandleTriggerEnter(enemy.collider!);
        world.Step();
    }
}
