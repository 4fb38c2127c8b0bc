/*
 * Drives the fireball and the air blast through a CombatWorld, where time passes only when a test
 * steps it, and checks what a hit, a miss, a block or the end of a spell's life does to spell and
 * enemy. A test casts a template at a chosen point, tunes its fields, calls Shoot and then looks
 * at the outcome. Some tests let the flight reach the enemy by itself; others hand a collider
 * straight to HandleTriggerEnter, so the contact comes at a known moment whatever the flight path.
 */
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Combat;

public sealed class FlyingSpellTests
{
    [Fact]
    public void Fireball_ThrownAtAnEnemy_HitsItOnceAndKillsIt()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[0];
        var hand = enemy.Transform.Position + new Vector3(0f, 1f, -5f);
        var fireball = world.Cast(world.Spells.Fireball, hand);
        var hits = new List<ElementalEnemy>();
        int starts = 0;
        fireball.OnHitEvent.AddListener(hits.Add);
        fireball.OnStartEvent.AddListener(() => starts++);

        fireball.Shoot(enemy.Transform.Position + new Vector3(0f, 0.7f, 0f));
        // Stops 0.05 s before the cast ends, when the spell must still hang exactly at the hand
        // and the start event must not have fired. The next second covers the rest of the cast and
        // the flight of about 5 units.
        world.StepSeconds(fireball.castDuration - 0.05f);
        Assert.Equal(0, starts);
        Assert.Equal(hand, fireball.Transform.Position);
        world.StepSeconds(1f);

        Assert.Equal(1, starts);
        // The list gets one entry per hit event, so this shows both who was hit and that the hit
        // was not reported twice.
        Assert.Equal([enemy], hits);
        Assert.False(enemy.isAlive);
        Assert.True(enemy.ragdollRoot!.SceneObject.ActiveSelf);
        Assert.True(fireball.explosionParticle is { } e && (e.SceneObject.ActiveSelf == fireball.useExplosion));
    }

    [Fact]
    public void FlyingSpellEnd_CutsAnEnemysActivationTurnShort_SoItNeverWalks()
    {
        using var world = new CombatWorld(e => e.Air);
        world.Flow.Game.StartTheGame();
        var (hit, spared) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        var fireball = world.Cast(world.Spells.Fireball, hit.Transform.Position + new Vector3(0f, 1f, -3f));
        fireball.damage = 10;
        fireball.lifetimeAfterHit = 0.1f;
        fireball.Shoot(hit.Transform.Position);
        // The contact is delivered with no step after Shoot, so it comes before the enemy has had
        // time to finish turning.
        fireball.HandleTriggerEnter(hit.collider!);
        var start = hit.Transform.Position;

        world.StepSeconds(3f);

        Assert.True(hit.isAlive);
        Assert.False(hit.isEnabled);
        // The spared enemy is the control: it ends more than 1 unit below this starting Z, so the
        // other one standing still is due to the hit and not to enemies that do not walk at all.
        Assert.Equal(start.Z, hit.Transform.Position.Z, 2);
        Assert.True(spared.isEnabled);
        Assert.True(spared.Transform.Position.Z < start.Z - 1f);
    }

    [Fact]
    public void Fireball_WithSnap_FliesLevelAtItsLaunchHeight()
    {
        using var world = new CombatWorld();
        var fireball = world.Cast(world.Spells.Fireball, new Vector3(3f, 2f, -4f));
        // The target lies 2 units below the launch point. With the snap that difference is
        // dropped, so Y stays at 2 while Z grows from -4.
        fireball.snapXZDirection = true;

        fireball.Shoot(new Vector3(3f, 0f, 4f));
        world.StepSeconds(fireball.castDuration + 0.3f);

        Assert.True(fireball.CanMove);
        Assert.Equal(2f, fireball.Transform.Position.Y, 2);
        Assert.True(fireball.Transform.Position.Z > -3f);
    }

    [Theory]
    [InlineData(Constants.UntaggedTag, true)]
    [InlineData(Constants.FinishTag, false)]
    public void Fireball_IntoScenery_IsPutOutOnlyWhenLayerAndTagAreListed_AndKeepsFlying(string tag, bool putOut)
    {
        using var world = new CombatWorld();
        var ground = world.FirstSegment.Transform.Parent!.Find("Ground")!.SceneObject;
        // Only the tag changes between the cases; the ground keeps the layer it was built with.
        ground.Tag = tag;
        var fireball = world.Cast(world.Spells.Fireball, new Vector3(3f, 1f, -4f));
        fireball.Shoot(new Vector3(3f, 1f, 4f));
        world.StepSeconds(fireball.castDuration + 0.1f);
        Assert.True(fireball.fireballParticle!.IsEmitting);

        fireball.HandleTriggerEnter(ground.Get<Elemancer.Platform.Physics.Collider>()!);

        Assert.Equal(!putOut, fireball.fireballParticle.IsEmitting);
        Assert.Equal(putOut, fireball.missCollisionParticle!.SceneObject.ActiveSelf);
        Assert.True(fireball.CanMove);
    }

    [Fact]
    public void Fireball_ThatHasMissed_StillHitsAnEnemyFurtherOn_WithItsImpactEffect()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[0];
        var fireball = world.Cast(world.Spells.Fireball, enemy.Transform.Position + new Vector3(0f, 1f, -3f));
        fireball.Shoot(enemy.Transform.Position);
        var ground = world.FirstSegment.Transform.Parent!.Find("Ground")!.SceneObject;

        // Scenery comes first, so the enemy is then met by a fireball that has already been
        // through a miss.
        fireball.HandleTriggerEnter(ground.Get<Elemancer.Platform.Physics.Collider>()!);
        fireball.HandleTriggerEnter(enemy.collider!);

        Assert.False(enemy.isAlive);
        var impact = fireball.useExplosion ? fireball.explosionParticle! : fireball.fireTornadoParticle!;
        Assert.True(impact.SceneObject.ActiveSelf && impact.IsPlaying);
    }

    [Fact]
    public void Fireball_AtAnEnemyThatBlocksIt_StillBurstsAtTheEnemy()
    {
        using var world = new CombatWorld(e => e.Fire);
        var enemy = world.FirstSegmentEnemies[0];
        var fireball = world.Cast(world.Spells.Fireball, enemy.Transform.Position + new Vector3(0f, 1f, -3f));
        // Fixes which impact effect is used, so the checks below can look at the explosion alone.
        fireball.useExplosion = true;
        fireball.Shoot(enemy.Transform.Position);

        fireball.HandleTriggerEnter(enemy.collider!);

        Assert.True(enemy.isAlive);
        Assert.True(fireball.explosionParticle!.SceneObject.ActiveSelf);
        // No time was stepped, so the fireball is still about 3 units away; the burst has to be
        // placed at the enemy, not at the spell.
        Assert.Equal(enemy.Transform.Position, fireball.explosionParticle.Transform.Position);
        Assert.False(fireball.CanMove);
    }

    [Fact]
    public void AirBlast_LiftsAndSpinsAnEnemyThatDoesNotBlockIt()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        var air = world.Cast(world.Spells.Air, enemy.Transform.Position + new Vector3(0f, 1f, -4f));
        air.damage = 10;
        float groundY = enemy.Transform.Position.Y;
        air.Shoot(enemy.Transform.Position);

        world.StepSeconds(0.25f);
        air.HandleTriggerEnter(enemy.collider!);
        // Keeps the peak over 30 steps, because the last height alone would miss a lift that had
        // already come down again.
        float highest = groundY;
        for (int i = 0; i < 30; i++)
        {
            world.Step();
            highest = float.Max(highest, enemy.Transform.Position.Y);
        }

        Assert.True(highest > groundY + 1.5f, $"highest {highest}");
        Assert.False(air.CanMove);
    }

    [Fact]
    public void AirBlast_AtAnEnemyThatBlocksIt_StopsWithoutLiftingIt()
    {
        using var world = new CombatWorld(e => e.Earth);
        var enemy = world.FirstSegmentEnemies[0];
        var air = world.Cast(world.Spells.Air, enemy.Transform.Position + new Vector3(0f, 1f, -4f));
        air.Shoot(enemy.Transform.Position);
        world.StepSeconds(0.2f);

        air.HandleTriggerEnter(enemy.collider!);
        world.StepSeconds(0.5f);

        Assert.True(enemy.isAlive);
        Assert.True(enemy.Transform.Position.Y < 0.2f);
        Assert.False(air.CanMove);
    }

    [Fact]
    public void AirBlast_SkimsTheGroundPastItsLifetime_AndEndsAtTheEdge()
    {
        using var world = new CombatWorld();
        // Across the first slab (x from -3 to 3), clear of the enemies, at the height of the hand.
        var air = world.Cast(world.Spells.Air, new Vector3(-2.5f, 1.2f, -4f));
        // At speed 2 a lifetime of 0.5 s would allow only 1 unit. The edge is 5.5 units away, from
        // x -2.5 to 3, which takes 2.75 s and so falls between the checks at 1.5 s and 3.5 s.
        air.moveSpeed = 2f;
        air.lifetime = 0.5f;
        air.Shoot(new Vector3(10f, 1.2f, -4f));

        // Shoot itself drops the blast from hand height to the ground, before any step.
        Assert.Equal(0f, air.Transform.Position.Y, 3);
        world.StepSeconds(1.5f);
        Assert.True(air.SceneObject.Exists() && air.CanMove);
        Assert.Equal(0f, air.Transform.Position.Y, 2);

        world.StepSeconds(2f);
        // Passes whether the blast is already gone or has only stopped; it must be gone once its
        // after-hit life has also run out.
        Assert.False(air.SceneObject.Exists() && air.CanMove);
        world.StepSeconds(air.lifetimeAfterHit + 0.1f);
        Assert.False(air.SceneObject.Exists());
    }

    [Fact]
    public void AirBlast_WithAShortAfterHitLife_LeavesTheEnemyInTheAirWithoutLanding()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        var air = world.Cast(world.Spells.Air, enemy.Transform.Position + new Vector3(0f, 1f, -4f));
        air.damage = 10;
        // Shorter than the 0.5 s lift, so the spell goes while the enemy is still rising; the 0.35
        // s step below lands between the two.
        air.lifetimeAfterHit = 0.3f;
        air.liftDuration = 0.5f;
        air.Shoot(enemy.Transform.Position);
        var start = enemy.Transform.Position;

        air.HandleTriggerEnter(enemy.collider!);
        world.StepSeconds(0.35f);

        Assert.False(air.SceneObject.Exists());
        Assert.True(enemy.Transform.Position.Y > start.Y + 0.5f);
        // A tween left behind would go on moving the enemy after the spell that lifted it is gone.
        Assert.False(Elemancer.Platform.Tweening.Tween.IsAnimating(enemy.SceneObject));
    }
}
