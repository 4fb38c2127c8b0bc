/*
 * Tests the streams a mage keeps in hand: damage over time, shields held up, pushing and facing.
 * HoldAt creates a stream as the child of a hand in front of a chosen enemy; the test adjusts its
 * values, calls Shoot and steps the world, then usually calls Stop. HittedEnemies shows who is
 * inside the stream at that moment. Stopping is not the end of the object: it exists for about
 * another second, and several tests look at what may still happen in that time.
 */
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Tests.Spells;

public sealed class HeldStreamTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void EnemyInsideAStream_LosesItsHitDamageAndTheRatePerSecond_AndGoesOnLosingForTheLastSecondAfterStop()
    {
        // The world is filled with air enemies here because they take fire damage; the water
        // enemies in the next test block it.
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[1];
        // The raised health keeps the enemy alive through the hit and all the ticks, so the loss
        // can be measured.
        enemy.health = 1000f;
        var stream = HoldAt<ContinuousFireStreamProjectile>(world, world.Spells.HeldFire, enemy);
        stream.damage = 20;
        stream.DPS = 10f;

        stream.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(world.Flow.Host.StepUntil(() => stream.HittedEnemies.Contains(enemy), 1f));
        // StepUntil returns at the end of the frame in which the enemy was hit. The first tick may
        // or may not be in that reading, so it is allowed to lie up to 10 / 60, about 0.17, below
        // 980.
        float atEntry = enemy.health;
        world.StepSeconds(0.5f);

        // The hit itself, then one tick per frame: the frame of the hit and the 30 after it.
        Assert.Equal(1000f - 20f - (10f * (0.5f + Frame)), enemy.health, 2);
        Assert.InRange(atEntry, 1000f - 20f - (10f * Frame) - 1e-3f, 1000f - 20f);

        stream.Stop();
        float atStop = enemy.health;
        world.StepSeconds(0.9f);
        // The burn goes on at 10 per second after the stop, so 0.9 s costs about 9; the range
        // leaves half a point either way.
        Assert.InRange(atStop - enemy.health, 10f * 0.85f, 10f * 0.95f);
        Assert.True(stream.SceneObject.Exists());
        // 0.9 + 0.15 = 1.05 s after the stop, just past the second the stream lives on.
        world.StepSeconds(0.15f);
        Assert.False(stream.SceneObject.Exists());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blocker_KeepsItsShieldUpWhileInsideTheStream_UntilItLeavesOrTheStreamStops(bool leaves)
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[1];
        var stream = HoldAt<ContinuousFireStreamProjectile>(world, world.Spells.HeldFire, enemy);
        stream.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        // Long enough for the shield to come up and its particles to pause, which is how it is
        // held while the stream lasts.
        world.StepSeconds(2.5f);

        Assert.Contains(enemy, stream.HittedEnemies);
        Assert.True(enemy.defenceParticle!.IsPaused);
        Assert.False(enemy.CanMove);
        Assert.Equal(100f, enemy.health);

        if (leaves)
        {
            enemy.Transform.Position += new Vector3(2f, 0f, 0f);
            // The stream needs physics steps to notice that the enemy has gone, whereas Stop lets
            // go of the shield at once.
            world.Step(2);
            Assert.DoesNotContain(enemy, stream.HittedEnemies);
        }
        else
        {
            stream.Stop();
        }

        Assert.False(enemy.defenceParticle.IsPaused);
        // The shield resumes from the point where it paused, so what remains is the recovery time
        // less the pause delay. The enemy must still be held 0.05 s before that ends and be free
        // 0.05 s after; the margin also covers the two steps, 0.033 s, used when the enemy leaves.
        world.StepSeconds(enemy.shieldRecoveryTime - enemy.shieldParticlePauseDelay - 0.05f);
        Assert.False(enemy.CanMove);
        world.StepSeconds(0.1f);
        Assert.True(enemy.CanMove);
        Assert.Equal(100f, enemy.health);
    }

    [Fact]
    public void StreamStoppedBeforeItsTriggerAppears_HitsNobody_NorAnyoneWhoWalksIntoItsPlace()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[1];
        var stream = HoldAt<ContinuousFireStreamProjectile>(world, world.Spells.HeldFire, enemy);
        stream.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        // One frame is too short for the trigger to appear, so Stop comes while it is still
        // pending.
        world.Step();
        stream.Stop();

        world.StepSeconds(0.5f);
        var other = world.FirstSegmentEnemies[0];
        // This puts the second enemy between the hand and the first one, inside the place the
        // stream would have covered.
        other.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -1f);
        world.StepSeconds(0.3f);

        Assert.Empty(stream.HittedEnemies);
        Assert.Equal(100f, enemy.health);
        Assert.Equal(100f, other.health);
        Assert.False(stream.ParticleCollider!.SceneObject.ActiveSelf);
        // 0.5 + 0.3 + 0.25 = 1.05 s after the stop the stream is gone, as it would be after
        // hitting someone.
        world.StepSeconds(0.25f);
        Assert.False(stream.SceneObject.Exists());
    }

    [Fact]
    public void WaterStreamPush_GoesOnAfterTheEnemyHasLeftTheStream_UntilTheStreamStops()
    {
        using var world = new CombatWorld(e => e.Earth);
        var enemy = world.FirstSegmentEnemies[1];
        enemy.health = 1000f;
        // The hand stands on the -Z side, so the push drives the enemy toward +Z, away from the
        // hand.
        var stream = HoldAt<ContinuousWaterStreamProjectile>(world, world.Spells.HeldWater, enemy, distance: 4f);
        var start = enemy.Transform.Position;
        var exits = new List<ElementalEnemy>();
        stream.Shoot(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(world.Flow.Host.StepUntil(() => stream.HittedEnemies.Contains(enemy), 1f));
        Assert.True(enemy.isWet);

        // Out of the stream's reach the push still moves it on.
        Assert.True(world.Flow.Host.StepUntil(() => !stream.HittedEnemies.Contains(enemy), 3f), "the push should carry the enemy out of the stream");
        float outside = enemy.Transform.Position.Z;
        world.StepSeconds(0.3f);
        // Full speed for 0.3 s would cover 0.3 × pushSpeed; two thirds of that is asked for, which
        // drifting to a halt should not reach.
        Assert.True(enemy.Transform.Position.Z > outside + (stream.pushSpeed * 0.2f));

        // After the stop nothing drives it any more: once it is brought to rest it stays there.
        stream.Stop();
        world.Step(2);
        Assert.True(enemy.CanMove);
        Assert.True(enemy.Transform.Position.Z > start.Z + 1.5f);
        // The velocity left over from the push is cleared by hand. A push still running would set
        // it again during the next 0.3 s, so staying at rest shows that it has ended.
        enemy.rb!.Velocity = Vector3.Zero;
        world.StepSeconds(0.3f);
        Assert.True(enemy.rb.Velocity.Length() < 0.05f, $"still moving at {enemy.rb.Velocity}");
    }

    [Fact]
    public void UnsteerableStream_KeepsFacingTheShotPoint_WhileTheHandTurns()
    {
        using var world = new CombatWorld(e => e.Air);
        var enemy = world.FirstSegmentEnemies[1];
        var hand = new SceneObject("Hand");
        hand.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0.8f, -4f);
        var target = enemy.Transform.Position + new Vector3(0f, 0.8f, 0f);
        var stream = SceneObject.Instantiate(world.Spells.HeldWater.SceneObject, hand.Transform.Position, Quaternion.Identity, hand.Transform).Get<ContinuousWaterStreamProjectile>()!;
        Assert.False(stream.canSteer);
        stream.Shoot(target);

        // A child turns with its parent, so this swings the stream by 0.8 radians, about 46
        // degrees, unless it turns itself back during the step.
        hand.Transform.Rotation = Quaternion.CreateFromAxisAngle(Rotations.Up, 0.8f);
        world.Step();

        // A dot product above 0.9999 means less than one degree off the target. The stream must
        // manage this while still attached to the hand.
        Assert.True(Vector3.Dot(stream.Transform.Forward, Vector3.Normalize(target - stream.Transform.Position)) > 0.9999f);
        Assert.Same(hand.Transform, stream.Transform.Parent);
    }

    /// <summary>A stream made on a hand <paramref name="distance"/> in front of the enemy, facing it, as the mage would hold it.</summary>
    private static T HoldAt<T>(CombatWorld world, T template, ElementalEnemy enemy, float distance = 3f)
        where T : ContinuousElementalProjectile
    {
        var hand = new SceneObject("Hand");
        hand.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0.8f, -distance);
        // The clone is parented to the hand so that it follows it, and it is returned before Shoot
        // so the caller can set damage or speed first.
        return SceneObject.Instantiate(template.SceneObject, hand.Transform.Position, Quaternion.Identity, hand.Transform).Get<T>()!;
    }
}
