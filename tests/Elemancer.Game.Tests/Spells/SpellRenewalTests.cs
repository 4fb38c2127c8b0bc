/*
 * Checks that a spell object reused for a later cast carries nothing over from its earlier one.
 * Each test makes a spell through Renew, uses it, lets its object go, steps the world and calls
 * Renew again with the same template. Assert.Same first proves that the very same object came
 * back; the checks after it then look for leftovers such as listeners, hit lists, pending calls,
 * running lifts and detached effects.
 */
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Spells;

/// <summary>Spells made the way the mage makes them are renewed for later casts: a renewed spell is a new spell.</summary>
public sealed class SpellRenewalTests
{
    /// <summary>
    /// Goes through InstantiateReusing, so a second call with the same template can hand back an
    /// object that has already been destroyed. That makes the references held from the first throw
    /// useful for comparison.
    /// </summary>
    private static T Renew<T>(T template, Vector3 at)
        where T : ElementalProjectile => SceneObject.InstantiateReusing(template, at, Quaternion.Identity);

    [Fact]
    public void ARenewedFireball_HitsLikeANewOne_AndNothingOfItsFirstThrowReachesIt()
    {
        using var world = new CombatWorld(e => e.Air);
        var (first, second) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        var template = world.Spells.Fireball;

        var fireball = Renew(template, first.Transform.Position + new Vector3(0f, 1f, -5f));
        var firstHits = new List<ElementalEnemy>();
        fireball.OnHitEvent.AddListener(firstHits.Add);
        fireball.Shoot(first.Transform.Position + new Vector3(0f, 0.7f, 0f));
        Assert.True(world.Flow.Host.StepUntil(() => firstHits.Count > 0, 3f));

        // Ended by its object going before its own end came: its pending end must not reach the next throw.
        Assert.True(fireball.IsCallPending("SelfDestruct"));
        // Destroying the object here, with SelfDestruct still pending, is the case under test;
        // waiting for the normal end would leave no stale call to catch.
        fireball.SceneObject.Destroy();
        world.Step(2);
        Assert.False(fireball.Exists());
        Assert.False(first.isAlive);

        var renewed = Renew(template, second.Transform.Position + new Vector3(0f, 1f, -5f));
        // Without this check the assertions below would also pass on a brand new object and prove
        // nothing about reuse.
        Assert.Same(fireball, renewed);
        Assert.Empty(renewed.HittedEnemies);
        Assert.False(renewed.CanMove);
        Assert.Equal(0, renewed.OnHitEvent.RuntimeCount);
        // The template is the yardstick: the effects' active flags must be back to its values,
        // whatever the first throw switched on or off.
        Assert.Equal(template.castParticle!.SceneObject.ActiveSelf, renewed.castParticle!.SceneObject.ActiveSelf);
        Assert.Equal(template.explosionParticle!.SceneObject.ActiveSelf, renewed.explosionParticle!.SceneObject.ActiveSelf);
        Assert.True(renewed.missCollisionParticle!.Transform.IsChildOf(renewed.Transform));

        var secondHits = new List<ElementalEnemy>();
        renewed.OnHitEvent.AddListener(secondHits.Add);
        renewed.Shoot(second.Transform.Position + new Vector3(0f, 0.7f, 0f));
        // The fireball may move only once its cast time is over, so the step goes just past
        // castDuration before CanMove is read.
        world.StepSeconds(renewed.castDuration + 0.05f);
        Assert.True(renewed.CanMove);
        // More than lifetimeAfterHit has now passed since the first hit. An old end timed by it
        // would have come due and removed the renewed fireball, failing the Exists check below.
        world.StepSeconds(template.lifetimeAfterHit + 0.2f);

        Assert.True(renewed.Exists());
        Assert.Equal([second], secondHits);
        // The first listener must not have heard the second hit, so its list still holds the first
        // enemy alone.
        Assert.Equal([first], firstHits);
        Assert.False(second.isAlive);
    }

    [Fact]
    public void ALiftOfAnEndedAirBlast_NeverWhirlsRoundTheBlastRenewedFromIt()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        var template = world.Spells.Air;
        var blast = Renew(template, enemy.Transform.Position + new Vector3(0f, 0f, -4f));
        blast.Shoot(enemy.Transform.Position);
        Assert.True(world.Flow.Host.StepUntil(() => blast.HittedEnemies.Count > 0, 2f));
        var liftedAt = enemy.Transform.Position;

        // The blast goes while the enemy is still in the air; the next blast renews it well to the side.
        blast.SceneObject.Destroy();
        world.Step(2);
        // Six units to the side is far more than the one-decimal tolerance below, so an enemy
        // dragged round the renewed blast would show up in X.
        var aside = liftedAt + new Vector3(6f, 0f, -4f);
        var renewed = Renew(template, aside);
        Assert.Same(blast, renewed);
        // The shot runs straight along Z, which lets the last assertion expect the blast's X to
        // stay where it was.
        renewed.Shoot(aside + new Vector3(0f, 0f, 8f));
        world.StepSeconds(template.liftDuration);

        Assert.Equal(liftedAt.X, enemy.Transform.Position.X, 1);
        Assert.Equal(liftedAt.Z, enemy.Transform.Position.Z, 1);
        Assert.Equal(aside.X, renewed.Transform.Position.X, 1);
    }

    [Fact]
    public void AFireballThatMissed_GoesWithItsMissEffect_AndIsRenewedWhole()
    {
        using var world = new CombatWorld();
        var template = world.Spells.Fireball;
        var ground = world.FirstSegment.Transform.Parent!.Find("Ground")!.SceneObject;
        var fireball = Renew(template, new Vector3(3f, 1f, -4f));
        fireball.Shoot(new Vector3(3f, 1f, 4f));
        world.StepSeconds(fireball.castDuration + 0.1f);
        // The trigger is called by hand with the ground's collider, so the miss does not depend on
        // the flight path meeting the ground.
        fireball.HandleTriggerEnter(ground.Get<Elemancer.Platform.Physics.Collider>()!);
        var miss = fireball.missCollisionParticle!;
        // On a miss the effect leaves the fireball's hierarchy, so destroying the fireball's
        // object alone would not take it along. The steps below check that it still goes with the
        // spell.
        Assert.False(miss.Transform.IsChildOf(fireball.Transform));

        Assert.True(world.Flow.Host.StepUntil(() => !fireball.Exists(), template.lifetime + 1f));
        Assert.False(miss.Exists());
        world.Step();

        var renewed = Renew(template, new Vector3(-3f, 1f, -4f));
        Assert.Same(fireball, renewed);
        // The same effect object must return, attached again, switched off and moved to the
        // spell's new position; otherwise it would show where the first throw missed.
        Assert.Same(miss, renewed.missCollisionParticle);
        Assert.True(miss.Transform.IsChildOf(renewed.Transform));
        Assert.False(miss.SceneObject.ActiveSelf);
        Assert.Equal(renewed.Transform.Position, miss.Transform.Position);
    }
}
