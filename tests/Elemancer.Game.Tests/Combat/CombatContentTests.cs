/*
 * Checks the enemy and spell templates that the content builders produce, along with some effects
 * that show only while a world runs. Spells are built first and handed to the enemy builder, whose
 * block lists refer to them. Tests of composition then read the templates without stepping time.
 * Tests of clips and particles take enemies from a CombatWorld's first segment, trigger a shield
 * or a hit, and step frames so that the state machine can react before they look at the result.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Combat;

public sealed class CombatContentTests
{
    /// <summary>
    /// Each name serves twice: it is the key for ByName and the expected type name. A new enemy
    /// type is not covered by the composition test until its name is added here.
    /// </summary>
    public static TheoryData<string> EnemyNames => ["FireEnemy", "WaterEnemy", "AirEnemy", "EarthEnemy"];

    [Theory]
    [MemberData(nameof(EnemyNames))]
    public void EnemyTemplate_HasTheCompositionTheEnemyRelieson(string name)
    {
        var enemies = EnemiesContent.Build(SpellsContent.Build());
        var enemy = enemies.ByName(name)!;
        var root = enemy.SceneObject;

        Assert.Equal(name, enemy.GetType().Name);
        Assert.Equal(Constants.EnemyTag, root.Tag);
        Assert.Equal(Constants.Enemylayer, root.Layer);
        Assert.NotNull(root.Get<PhysicsBody>());
        Assert.False(root.Get<Collider>()!.IsTrigger);
        Assert.NotNull(root.FindInDescendants<OutlineHighlight>());

        // Parameters and states are matched by text, so renaming one in the graph alone breaks
        // this test. The parameter's name doubles as the failure message.
        var graph = enemy.animator!.Graph!;
        foreach (var parameter in new[] { "GetDamage", "CastSpell", "Attack", "Speed" })
        {
            Assert.True(graph.HasParameter(parameter), parameter);
        }

        Assert.Contains(graph.States, s => s.Slot == "CastSpell");
        Assert.Contains(graph.States, s => s.Slot == "Damage");
        Assert.Contains(enemy.defenceCastAnim!.Events, e => e.Operation == nameof(EnemyAnimCallback.PlayDefenceParticle));
        Assert.Contains(graph.States, s => s.Clip is { } c && c.Events.Any(e => e.Operation == nameof(EnemyAnimCallback.KillPlayer)));
        // Get looks on the animator's own object, so a callback placed on the enemy's root or on a
        // child of the model would not satisfy this.
        Assert.NotNull(enemy.animator.SceneObject.Get<EnemyAnimCallback>());

        // The ragdoll starts inactive, hence includeInactive in both searches. A tree of bodies
        // needs one joint fewer than it has bodies: three bodies take two joints, and a missing
        // joint would leave a limb loose.
        var ragdoll = enemy.ragdollRoot!.SceneObject;
        Assert.False(ragdoll.ActiveSelf);
        var bodies = new List<PhysicsBody>();
        ragdoll.FindAllInDescendants(bodies, includeInactive: true);
        Assert.True(bodies.Count >= 3);
        var joints = new List<BallSocketJoint>();
        ragdoll.FindAllInDescendants(joints, includeInactive: true);
        Assert.Equal(bodies.Count - 1, joints.Count);

        Assert.NotNull(enemy.defenceParticle);
        Assert.False(enemy.wetnessParticle!.SceneObject.ActiveSelf);
        Assert.NotNull(root.Transform.Find("Idle")!.SceneObject.Get<ParticleSystem>());
    }

    [Fact]
    public void BlockLists_LeaveEveryEnemyASpellThatWorks_AndEverySpellSomeEnemyThatBlocksIt()
    {
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);
        using var world = new CombatWorld();
        foreach (var template in enemies.All)
        {
            // CanDefend is asked of an initialized copy, not of the template, so the answer comes
            // from the state a spawned enemy has.
            var enemy = SceneObject.Instantiate(template);
            enemy.Initialize();
            Assert.Contains(spells.All, s => !enemy.CanDefend(s));
        }

        foreach (var spell in spells.All)
        {
            // Compared by type because a list entry need not be the same instance as the spell in
            // the catalogue.
            Assert.Contains(enemies.All, e => e.blockableList.Any(b => b.GetType() == spell.GetType()));
        }
    }

    [Fact]
    public void SpellTemplates_CarryWhatThePlayerReads()
    {
        var spells = SpellsContent.Build();
        foreach (var spell in spells.All)
        {
            Assert.Equal(spell.GetType().Name, spell.Name);
            Assert.NotNull(spell.UI_Image);
            Assert.NotNull(spell.handIdleTemplate);
            Assert.NotNull(spell.spellCastSound);
            Assert.NotNull(spell.SceneObject.Get<ParticleSystem>());
            Assert.Equal(Constants.ProjectileTag, spell.SceneObject.Tag);
            var colliders = new List<Collider>();
            spell.SceneObject.FindAllInDescendants(colliders, includeInactive: true);
            Assert.NotEmpty(colliders);
            foreach (var collider in colliders)
            {
                // A trigger off the root hands its contacts over; hazards know spells by the tag.
                var at = collider.SceneObject;
                Assert.True(collider.IsTrigger, at.Name);
                // Colliders may sit on the root or on a child that carries the callback. The tag
                // is looked for on the collider's object and its direct parent only, so a collider
                // nested two levels down needs a tag nearer than the root.
                Assert.True(at == spell.SceneObject || at.Get<Elemancer.Game.Spells.ElementalProjectileCallback>() is not null, at.Name);
                Assert.True(at.Tag == Constants.ProjectileTag || at.Transform.Parent?.SceneObject.Tag == Constants.ProjectileTag, at.Name);
            }

            foreach (var clip in new[] { spell.playerAttackAnim_FP!, spell.playerAttackAnim_TP! })
            {
                // Exactly one Shoot event must exist in both the first and the third clip set:
                // with none the check fails, and so it does with two.
                Assert.Single(clip.Events, e => e.Operation == "Shoot");
            }
        }

        Assert.True(spells.Fireball.castsInHand);
        Assert.False(spells.Air.castsInHand);
        Assert.True(SpellTemplates.ButtonSlots >= 9);
    }

    [Fact]
    public void ShieldClip_ThroughTheStateMachine_StartsTheShieldEffect()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        Assert.Same(enemy.defenceCastAnim, enemy.enemyAnimOverride!.GetClip("CastSpell"));
        // Confirms that the effect is idle beforehand, so that its playing at the end can only
        // come from the steps between. The extra 0.1 s carries the clip past its flash time.
        Assert.False(enemy.defenceParticle!.IsPlaying);

        enemy.OpenShield();
        world.StepSeconds(EnemiesAnimation.ShieldFlashTime + 0.1f);

        Assert.Equal("CastSpell", enemy.animator!.CurrentState);
        Assert.True(enemy.defenceParticle.IsPlaying);
    }

    [Fact]
    public void ShieldEffect_CastAgainWhileItsLastBurstIsInTheAir_FillsToItsCap_WithoutGrowing()
    {
        using var world = new CombatWorld(e => e.Water);
        var enemy = world.FirstSegmentEnemies[0];
        var shield = enemy.defenceParticle!;
        world.Step();
        // The second burst comes two frames after the first, while the first one's particles are
        // still alive.
        void TwoQuickBlocks()
        {
            enemy.PlayDefenceParticles();
            world.Step(2);
            enemy.PlayDefenceParticles();
            world.Step(2);
        }

        // Room for a quick pair of blocks from the moment the enemy came to life (with the level).
        Assert.Equal(shield.MaxParticles, shield.BufferCapacity);
        TwoQuickBlocks();
        Assert.Equal(shield.MaxParticles, shield.ParticleCount);
        // The first pair has already filled the effect to its cap, so the repeated pairs must
        // allocate nothing and leave the buffer at the same capacity.
        Assert.Equal(0, Platform.Tests.Allocations.Least(3, TwoQuickBlocks));
        Assert.Equal(shield.MaxParticles, shield.BufferCapacity);
    }

    [Fact]
    public void DamageClip_OfAHit_GoesIntoTheOverrideSetEveryEnemyOfTheTemplateShares()
    {
        using var world = new CombatWorld(e => e.Air);
        var (hit, other) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        var spell = TestSpell.Create(damage: 10);
        spell.enemyDamageClip = new AnimationClip("TestHit", 0.3f);

        // Only the first enemy is touched, yet the second one's lookup returns the new clip too,
        // because both hold the same override set. Code that changes a clip for one enemy changes
        // it for its whole type.
        spell.HandleTriggerEnter(hit.collider!);
        world.Step(2);

        Assert.Same(hit.enemyAnimOverride, other.enemyAnimOverride);
        Assert.Same(spell.enemyDamageClip, other.enemyAnimOverride!.GetClip("Damage"));
        Assert.Equal("Damage", hit.animator!.CurrentState);
    }

    [Fact]
    public void AddTo_PutsSpellsAndEnemiesInTheLibrary_AndMakesTheEnemiesTheDrawnTypes()
    {
        var library = new ContentLibrary();

        var spells = SpellsContent.AddTo(library);
        var enemies = EnemiesContent.AddTo(library, spells);

        // These literal names pin the lookup keys themselves, while the loops below derive the key
        // from the type's name and would follow a rename.
        Assert.Same(spells.Fireball.SceneObject, library.Find("FireballProjectile"));
        Assert.Same(spells.Air.SceneObject, library.Find("AirProjectile"));
        foreach (var enemy in enemies.All)
        {
            Assert.Same(enemy.SceneObject, library.Find(enemy.GetType().Name));
        }

        Assert.Equal(enemies.All, library.GameData.enemyTypeTemplates);
        Assert.Equal(9, library.SpellCount);
        Assert.All(spells.All, s => Assert.Same(s.SceneObject, library.Find(s.GetType().Name)));
    }
}
