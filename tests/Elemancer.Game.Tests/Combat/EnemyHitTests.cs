/*
 * Covers what happens to an enemy once a spell touches it: damage, wetness, blocking, recovery and
 * death. Spells are not flown into their targets; the tests call HandleTriggerEnter with a
 * collider, which raises the spell's hit event and then lets the enemy respond, and a stream is
 * ended by calling OnHitEnd. Time is then stepped to just before and just after an expected
 * moment, so that each delay is bounded from both sides. Enemies start with 100 health, which the
 * expected values build on.
 */
using Elemancer.Game.Enemies;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Combat;

public sealed class EnemyHitTests
{
    [Fact]
    public void HitRouting_HitsEachEnemyOnce_HoweverOftenItsCollidersTouch()
    {
        using var world = new CombatWorld();
        var (first, second) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        var spell = TestSpell.Create(damage: 10);
        var hits = new List<ElementalEnemy>();
        spell.OnHitEvent.AddListener(hits.Add);

        // The last touch comes after another enemy was hit, so remembering only the latest target
        // would not be enough. Each enemy loses 10 once and ends at 90.
        spell.HandleTriggerEnter(first.collider!);
        spell.HandleTriggerEnter(first.collider!);
        spell.HandleTriggerEnter(second.collider!);
        spell.HandleTriggerEnter(first.collider!);

        Assert.Equal([first, second], hits);
        Assert.Equal(90f, first.health);
        Assert.Equal(90f, second.health);
    }

    [Fact]
    public void HitRouting_IgnoresContactsThatAreNotEnemies()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var spell = TestSpell.Create(damage: 10);
        int hits = 0;
        spell.OnHitEvent.AddListener(_ => hits++);

        var ground = world.FirstSegment.Transform.Parent!.Find("Ground")!.SceneObject.Get<Collider>()!;
        // The Reach collider belongs to the enemy but is not its body. If it counted, a spell
        // would hit as soon as it came within the enemy's arm's length.
        var reach = enemy.Transform.Find("Reach")!.SceneObject.Get<Collider>()!;
        spell.HandleTriggerEnter(ground);
        spell.HandleTriggerEnter(reach);

        Assert.Equal(0, hits);
        Assert.Equal(100f, enemy.health);
    }

    [Fact]
    public void HitEvent_RunsBeforeTheEnemyReacts()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var spell = TestSpell.Create(damage: 100);
        // The list is edited first and Initialize is run again afterwards, the order used wherever
        // a test here changes which spells an enemy blocks or is wetted by.
        enemy.wettableList.Add(spell);
        enemy.Initialize();
        (float Health, bool Wet, bool Alive)? seen = null;
        // The listener copies the values at the moment of the event. Reading them after the call
        // would show the enemy already wet and dead, since 100 damage takes all its health.
        spell.OnHitEvent.AddListener(e => seen = (e.health, e.isWet, e.isAlive));

        spell.HandleTriggerEnter(enemy.collider!);

        Assert.Equal((100f, false, true), seen);
        Assert.True(enemy.isWet);
        Assert.False(enemy.isAlive);
    }

    [Fact]
    public void BlockedFireball_NeitherDamagesNorWets_AndTheEnemyWalksAgainAfterTheShieldTimes()
    {
        using var world = new CombatWorld(e => e.Fire);
        world.Flow.Game.StartTheGame();
        world.StepSeconds(1.5f);
        var enemy = world.FirstSegmentEnemies[0];
        Assert.True(enemy.isEnabled);
        var fireball = world.Cast(world.Spells.Fireball, enemy.Transform.Position);
        // The fireball is also made a wetting spell, so a dry enemy afterwards shows that the
        // block stopped the wetting and not that the spell could not wet.
        enemy.wettableList.Add(world.Spells.Fireball);
        enemy.Initialize();
        float p = enemy.shieldParticlePauseDelay, r = enemy.shieldRecoveryTime;

        fireball.HandleTriggerEnter(enemy.collider!);

        Assert.Equal(100f, enemy.health);
        Assert.False(enemy.isWet);
        Assert.False(enemy.CanMove);
        Assert.Equal(MotionLock.PositionAndRotation, enemy.rb!.Lock);
        // With p and r as read above, the checks fall at p - 0.05 (playing), p + 0.05 (frozen) and
        // p + 0.15 (playing again), so the freeze lasts about 0.1 s.
        world.StepSeconds(p - 0.05f);
        Assert.False(enemy.defenceParticle!.IsPaused);
        world.StepSeconds(0.1f);
        Assert.True(enemy.defenceParticle.IsPaused);
        world.StepSeconds(0.1f);
        Assert.False(enemy.defenceParticle.IsPaused);
        // Brings the total to r + 0.05, and the next step to r + 0.15. Walking therefore resumes
        // around r + 0.1: the recovery time plus the short freeze.
        world.StepSeconds(r + 0.1f - (p + 0.15f) - 0.05f);
        Assert.False(enemy.CanMove);
        world.StepSeconds(0.1f);
        Assert.True(enemy.CanMove);
        Assert.Equal(MotionLock.Rotation, enemy.rb.Lock);
    }

    [Fact]
    public void ShieldEvent_WhileTheShieldIsFrozen_LeavesItFrozen()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        var callback = enemy.SceneObject.FindInDescendants<EnemyAnimCallback>()!;
        enemy.OpenShield();
        // Called by hand in place of the clip's event. The second call below stands for an event
        // arriving late, which must not set the frozen effect playing again.
        callback.PlayDefenceParticle();
        world.StepSeconds(enemy.shieldParticlePauseDelay + 0.05f);
        Assert.True(enemy.defenceParticle!.IsPaused);

        callback.PlayDefenceParticle();

        Assert.True(enemy.defenceParticle.IsPaused);
    }

    [Fact]
    public void SingleHit_RestartsWalkingAfterTheLastHitsRecovery()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var first = TestSpell.Create(damage: 10, recoveryTime: 0.5f);
        var second = TestSpell.Create(damage: 10, recoveryTime: 0.5f);

        first.HandleTriggerEnter(enemy.collider!);
        world.StepSeconds(0.3f);
        second.HandleTriggerEnter(enemy.collider!);
        // At 0.7 s the first hit's recovery, due at 0.5 s, is over, but the second hit at 0.3 s
        // moved the end to 0.8 s. The following step reaches 0.85 s.
        world.StepSeconds(0.4f);
        Assert.False(enemy.CanMove);
        world.StepSeconds(0.15f);

        Assert.True(enemy.CanMove);
        Assert.Equal(80f, enemy.health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillingSingleHit_LowersTheCountAtOnce_AndTheRagdollWaitsForRecoveryOnlyWithKillAfterRecovery(bool killAfterRecovery)
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var spell = TestSpell.Create(damage: 100, recoveryTime: 0.5f, killAfterRecovery);
        int before = world.FirstSegment.EnemyCountInSegment;

        spell.HandleTriggerEnter(enemy.collider!);

        Assert.False(enemy.isAlive);
        Assert.Equal(before - 1, world.FirstSegment.EnemyCountInSegment);
        Assert.Equal(7, enemy.SceneObject.Layer);
        Assert.False(enemy.SceneObject.FindInDescendants<Elemancer.Platform.Rendering.OutlineHighlight>(includeInactive: true)!.Enabled);
        // Death and the segment count do not wait for the ragdoll. Without the flag it appears at
        // once; with it, it is still hidden at 0.45 s and out by 0.55 s. From there both cases
        // must end in the same state.
        Assert.Equal(!killAfterRecovery, enemy.ragdollRoot!.SceneObject.ActiveSelf);
        world.StepSeconds(0.45f);
        Assert.Equal(!killAfterRecovery, enemy.ragdollRoot.SceneObject.ActiveSelf);
        world.StepSeconds(0.1f);
        Assert.True(enemy.ragdollRoot.SceneObject.ActiveSelf);
        Assert.False(enemy.collider!.Enabled);
        Assert.False(enemy.animator!.Enabled);
        Assert.False(enemy.animator.SceneObject.ActiveSelf);
        Assert.True(enemy.rb!.Kinematic);
    }

    [Fact]
    public void Die_Twice_LowersTheSegmentCountOnce()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        int before = world.FirstSegment.EnemyCountInSegment;

        enemy.Die();
        // The second call differs in its argument, so the guard has to rest on the enemy being
        // dead already and not on how it is killed.
        enemy.Die(useForce: true);

        Assert.Equal(before - 1, world.FirstSegment.EnemyCountInSegment);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.8f)]
    public void ForcefulDeath_ThrowsTheRagdollUp_AndForwardOnlyWhenAsked(bool canThrowForward, float forwardDirMult)
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        enemy.canThrowForward = canThrowForward;
        enemy.forwardDirMult = forwardDirMult;
        enemy.deathThrowForce = 4f;

        enemy.Die(useForce: true);

        // The root is addressed twice: once on its own and once among the ragdoll's bodies.
        var v = enemy.ragdollRoot!.Velocity;
        // Read before any frame is stepped, so gravity has not yet changed it. A force of 4
        // applied twice gives 8 upwards, and 8 × 0.8 = 6.4 along z when the forward throw is on.
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(8f, v.Y, 3);
        Assert.Equal(canThrowForward ? 8f * forwardDirMult : 0f, v.Z, 3);
    }

    [Fact]
    public void BlockedStream_KeepsTheShieldFrozenWhileItTouches_AndTheEnemyWalksAgainLater()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var stream = TestStream.Create(damage: 50);
        enemy.blockableList.Add(stream);
        enemy.Initialize();
        float p = enemy.shieldParticlePauseDelay, r = enemy.shieldRecoveryTime;

        stream.HandleTriggerEnter(enemy.collider!);
        // Three seconds is far beyond the brief freeze of a single blocked hit, so only the
        // stream's continued touch can be holding the shield.
        world.StepSeconds(3f);
        Assert.True(enemy.defenceParticle!.IsPaused);
        Assert.False(enemy.CanMove);
        Assert.Equal(100f, enemy.health);

        enemy.OnHitEnd(stream);
        Assert.False(enemy.defenceParticle.IsPaused);
        // Recovery after release takes r - p, checked 0.05 s to either side. A single blocked hit
        // obeys the same rule: released at about p + 0.1, it walks at about r + 0.1.
        world.StepSeconds(r - p - 0.05f);
        Assert.False(enemy.CanMove);
        world.StepSeconds(0.1f);
        Assert.True(enemy.CanMove);
    }

    [Fact]
    public void UnblockedStreamHit_StopsTheEnemyUntilTheStreamEnds()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var stream = TestStream.Create(damage: 10);

        stream.HandleTriggerEnter(enemy.collider!);
        world.StepSeconds(3f);
        Assert.False(enemy.CanMove);

        enemy.OnHitEnd(stream);
        // No time is stepped in between: an unblocked stream gives movement back as soon as it
        // ends, unlike a blocked one, which still has a recovery to wait out.
        Assert.True(enemy.CanMove);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(150f, false)]
    public void HazardDamage_KillsAtOnceOrLeavesTheEnemyStoppedForGood(float damage, bool survives)
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];

        enemy.GetDamage(damage, 0.5f, false, null, true, true, false);
        // Two seconds is four times the 0.5 s passed as recovery, yet a survivor must still be
        // standing still. Of 100 health, 30 damage leaves it alive and 150 overshoots zero and
        // kills.
        world.StepSeconds(2f);

        Assert.Equal(survives, enemy.isAlive);
        Assert.False(enemy.CanMove);
        Assert.Equal(!survives, enemy.ragdollRoot!.SceneObject.ActiveSelf);
    }
}
