using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Hazards;

/// <summary>
/// A coil that, each time a spell of one of its kinds touches it, shocks every living enemy (or every wet
/// one) within reach and draws an arc from its tip to each. No cooldown: every touch is a new shock.
/// </summary>
public sealed class TeslaCoil : Component, IActivatedBySpells
{
    /// <summary>Sparks at the tip, played when the coil goes off.</summary>
    public ParticleSystem? tipElecticityuParticle;

    /// <summary>Spark effect placed on each victim.</summary>
    public ParticleSystem? enemyTaseParticleTemplate;

    /// <summary>The arc; its <see cref="Electric"/> sits on a child of its root.</summary>
    public SceneObject? enemyLongRangeTase;
    public float longRangeTeaseLifetime;
    public bool hitOnlyWetEnemies;

    /// <summary>The tip, where arcs start.</summary>
    public Transform? longRangeTeaseStartPoint;
    public Transform? overlapSphereCenter;
    public float damage;
    public float hitRadius;
    public float recoveryDuration;
    public AnimationClip? damageAnim;
    public List<ElementalProjectile> activationAttacks = [];

    private List<Type> activationAttacksListTypes = [];
    private List<Collider> overlaps = [];
    private List<ElementalEnemy> victims = [];

    public bool IsActivatedBy(ElementalProjectile spell) => ActivationFilter.IsActivationKind(activationAttacksListTypes, spell);

    /// <summary>Shocks the enemies in range now: the victims are chosen before anyone is hurt.</summary>
    public void Electrocute()
    {
        overlaps.Clear();
        victims.Clear();
        var centre = overlapSphereCenter is not null ? overlapSphereCenter.Position : Transform.Position;
        PhysicsQueries.FindOverlaps(centre, hitRadius, overlaps, 1 << Constants.Enemylayer);
        foreach (var collider in overlaps)
        {
            var enemy = collider.SceneObject.Get<ElementalEnemy>();
            if (enemy is not null && enemy.isAlive && (!hitOnlyWetEnemies || enemy.isWet))
            {
                victims.Add(enemy);
            }
        }

        overlaps.Clear();
        var start = longRangeTeaseStartPoint ?? Transform;
        foreach (var victim in victims)
        {
            victim.GetDamage(damage, recoveryDuration, false, damageAnim, true, true, false);
            ElectricStrikes.Arc(enemyLongRangeTase, start, victim.bodyEffectCenter, longRangeTeaseLifetime);
            ElectricStrikes.Sparks(enemyTaseParticleTemplate, victim.bodyEffectCenter);
        }

        victims.Clear();
    }

    protected override void OnCreated()
    {
        ActivationFilter.AppendKinds(activationAttacks, activationAttacksListTypes);
        ElectricStrikes.KeepReady(Engine, enemyLongRangeTase, enemyTaseParticleTemplate);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!SpellContact.IsSpell(other))
        {
            return;
        }

        var spell = SpellContact.FindSpell(other);
        if (spell is null || !IsActivatedBy(spell))
        {
            return;
        }

        tipElecticityuParticle?.Play(withChildren: true);
        Electrocute();
    }
}
