/*
 * Checks what a tesla coil does when a spell touches it: whom it shocks, how much health that
 * costs, and which arcs and sparks it shows. Each test builds its own HazardWorld, places the coil
 * beside the two enemies, sets its fields, and then puts a spell inside its volume and steps a few
 * frames. Damage is read from enemy health, which starts at 100, and the visuals are found by the
 * names of their templates. The renewal test also follows the engine's count of kept copies to see
 * that strikes are reused.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;

namespace Elemancer.Game.Tests.Hazards;

public sealed class TeslaCoilTests
{
    // The coil stands beside the two enemies at (−1, 0, 3) and (0, 0, 3); its tip is 2.35 up.
    private static readonly Vector3 CoilAt = new(1.5f, 0f, 3f);

    /// <summary>
    /// Without wetOnly both enemies are hit, whether or not one is wet. With it, only the wetted
    /// one counts, so one wet enemy gives 1 victim and none gives 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    public void Coil_ShocksTheLivingEnemiesInReach_OrOnlyTheWetOnes_WithOneArcEach(bool wetOnly, bool oneWet, int expectedVictims)
    {
        using var world = new HazardWorld();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, CoilAt);
        coil.hitOnlyWetEnemies = wetOnly;
        coil.damage = 30f;
        // With the coil at x = 1.5, the enemy at x = 0 is 1.5 away and the one at x = −1 is 2.5
        // away.
        var (near, far) = (world.FirstSegmentEnemies[1], world.FirstSegmentEnemies[0]);
        if (oneWet)
        {
            near.SetWet(true);
        }

        world.Step();
        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1.2f, 0f));
        world.Step(5);

        var shocked = world.FirstSegmentEnemies.Where(e => e.health < 100f).ToList();
        Assert.Equal(expectedVictims, shocked.Count);
        // One shock of 30 from 100 leaves 70, so a victim hit twice would fail here.
        Assert.All(shocked, e => Assert.Equal(70f, e.health));
        if (expectedVictims == 1)
        {
            Assert.Same(near, shocked[0]);
            Assert.Equal(100f, far.health);
        }

        var arcs = world.Arcs();
        Assert.Equal(expectedVictims, arcs.Count);
        foreach (var arc in arcs)
        {
            // Each arc must run from the coil's tip to a victim's body centre. The transforms are
            // checked first, then the drawn end points, which could lag behind them.
            Assert.Same(coil.longRangeTeaseStartPoint, arc.transformPointA);
            Assert.Contains(shocked, e => e.bodyEffectCenter == arc.transformPointB);
            Assert.Equal(arc.transformPointB!.Position, arc.Points[^1]);
            Assert.Equal(coil.longRangeTeaseStartPoint!.Position, arc.Points[0]);
        }

        Assert.Equal(expectedVictims, world.All<Elemancer.Platform.Particles.ParticleSystem>().Count(p => p.Name == HazardsContent.SparksTemplateName));
        Assert.True(coil.tipElecticityuParticle!.IsAlive, "the tip sparks play even when nobody is shocked");
    }

    [Fact]
    public void Shocks_RenewArcsAndSparksMadeWithTheLevel_AndAimThemAtTheirOwnVictims()
    {
        using var world = new HazardWorld();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, CoilAt);
        coil.damage = 30f;
        var arcTemplate = coil.enemyLongRangeTase!;
        var sparksTemplate = coil.enemyTaseParticleTemplate!.SceneObject;
        // Baselines taken before any shock. The counts below are compared with these, so the test
        // does not depend on how many copies the level prepares.
        int arcsReady = world.Engine.KeptCopyCount(arcTemplate);
        int sparksReady = world.Engine.KeptCopyCount(sparksTemplate);
        Assert.True(arcsReady >= 2 && sparksReady >= 2, "the coil's strikes are copied while the level loads");
        world.Step();
        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1.2f, 0f));
        world.Step(5);
        var firstArcs = world.Arcs();
        var firstSparks = world.All<Elemancer.Platform.Particles.ParticleSystem>().Where(p => p.Name == HazardsContent.SparksTemplateName).ToList();
        Assert.Equal(2, firstArcs.Count);
        Assert.Equal(2, firstSparks.Count);
        // Two victims take two arcs and two sparks out of the waiting copies.
        Assert.Equal(arcsReady - 2, world.Engine.KeptCopyCount(arcTemplate));
        Assert.Equal(sparksReady - 2, world.Engine.KeptCopyCount(sparksTemplate));

        // Both enemies step aside before the next shock: the renewed arcs must end on where they are now.
        world.StepSeconds(Math.Max(coil.longRangeTeaseLifetime, 3f) + 0.5f);
        // The first arcs must be gone before the second shock, or they would be counted with the
        // new ones.
        Assert.Empty(world.Arcs());
        foreach (var enemy in world.FirstSegmentEnemies)
        {
            enemy.Transform.Position += new Vector3(0f, 0f, 0.5f);
        }

        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1.2f, 0f));
        world.Step(5);
        var secondArcs = world.Arcs();
        Assert.Equal(2, secondArcs.Count);

        // Renewed, not copied: the ended ones went back to wait with the rest.
        Assert.Equal(arcsReady - 2, world.Engine.KeptCopyCount(arcTemplate));
        // Two shocks of 30 each: 100 − 30 − 30 = 40.
        Assert.All(world.FirstSegmentEnemies, e => Assert.Equal(40f, e.health));
        foreach (var arc in secondArcs)
        {
            Assert.False(arc.IsDestroyed);
            Assert.Contains(world.FirstSegmentEnemies, e => e.bodyEffectCenter == arc.transformPointB);
            Assert.Equal(arc.transformPointB!.Position, arc.Points[^1]);
        }

        var secondSparks = world.All<Elemancer.Platform.Particles.ParticleSystem>().Where(p => p.Name == HazardsContent.SparksTemplateName).ToList();
        Assert.Equal(2, secondSparks.Count);
        // Still two fewer than at the start: the first pair came back before the second was taken.
        // Four fewer would mean that ended sparks are not returned.
        Assert.Equal(sparksReady - 2, world.Engine.KeptCopyCount(sparksTemplate));
        Assert.All(secondSparks, s => Assert.True(s.IsAlive));
        // Sparks are children of the victim's body centre, so every enemy must carry one of its
        // own.
        Assert.All(world.FirstSegmentEnemies, e => Assert.Contains(secondSparks, s => s.Transform.Parent == e.bodyEffectCenter));
    }

    [Fact]
    public void Coil_LeavesTheDeadAndTheFarAlone_AndTheArcsGoAfterTheirLifetime()
    {
        using var world = new HazardWorld();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, CoilAt);
        var (dead, alive) = (world.FirstSegmentEnemies[1], world.FirstSegmentEnemies[0]);
        dead.Die();
        // The living enemy is placed 3.5 away, just outside a radius of 3. The dead one is well
        // inside it, so it can be spared only for being dead.
        coil.hitRadius = 3f;
        alive.Transform.Position = CoilAt + new Vector3(-3.5f, 0f, 0f);
        world.Step();

        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1.2f, 0f));
        world.Step(3);
        Assert.Empty(world.Arcs());
        Assert.Equal(100f, alive.health);

        // A radius of 4.5 now takes in the enemy at 3.5, which shows that distance alone protected
        // it before.
        coil.hitRadius = 4.5f;
        // Taken before the strike, so the last check can tell whether an arc left anything hanging
        // on the tip.
        int tipChildren = coil.longRangeTeaseStartPoint!.ChildCount;
        world.Touch(world.Spells.Air, CoilAt);
        world.Step(3);
        // Damage is left at the template's value here, which must kill an enemy at full health in
        // one shock.
        Assert.False(alive.isAlive);
        Assert.Single(world.Arcs());
        world.StepSeconds(coil.longRangeTeaseLifetime + 0.1f);
        Assert.Empty(world.Arcs());
        Assert.Equal(tipChildren, coil.longRangeTeaseStartPoint.ChildCount);
    }

    [Fact]
    public void TwoSpellsEnteringInOneStep_ShockTwice_ASurvivorStaysStopped()
    {
        using var world = new HazardWorld();
        world.Flow.Game.StartTheGame();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, CoilAt);
        coil.damage = 30f;
        // Gives the started game time to let the enemies move. Otherwise CanMove being false later
        // would prove nothing.
        world.StepSeconds(1.5f);
        var enemy = world.FirstSegmentEnemies[1];
        Assert.True(enemy.CanMove);

        // Two heights within the coil's volume, both filled before the next step, so the coil
        // meets both spells in the same one.
        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1f, 0f));
        world.Touch(world.Spells.Fireball, CoilAt + new Vector3(0f, 1.6f, 0f));
        world.Step(2);
        // Each spell must count: 100 − 2 × 30 = 40, and two shocks on two enemies make 4 arcs.
        Assert.Equal(40f, enemy.health);
        Assert.Equal(4, world.Arcs().Count);
        Assert.False(enemy.CanMove);
        // Three more seconds show that the stop is not a short stun that wears off in that time.
        world.StepSeconds(3f);
        Assert.False(enemy.CanMove);
    }
}
