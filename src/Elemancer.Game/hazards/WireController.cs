using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Game.World;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Hazards;

/// <summary>
/// A live wire inside an enemy combination. From its segment's start it hears the mage's spell hits: a hit
/// of one of its kinds on an enemy that was already wet shocks that enemy, or every wet enemy of the segment.
/// A wet enemy walking into the wire is shocked too. Dry enemies never are.
/// </summary>
public class WireController : Component, IActivateableOnSegmentStart
{
    public ParticleSystem? enemyTaseParticle;
    public SceneObject? enemyLongRangeTase;

    /// <summary>Points along the wire; each arc starts at one drawn at random.</summary>
    public Transform[] longRangeTeaseStartPoints = [];
    public float longRangeTeaseLifetime;

    /// <summary>True: a qualifying hit shocks every wet living enemy of the current segment.</summary>
    public bool hitAllEnemiesOnSecondHit;
    public float damage;
    public float recoveryDuration;
    public AnimationClip? damageAnim;
    public List<ElementalProjectile> activationAttacks = [];

    private List<Type> activationAttacksListTypes = [];
    private List<ElementalEnemy> victims = [];
    private Action<ElementalEnemy, ElementalProjectile>? hitListener;
    private bool armed;

    /// <summary>The wire's victims: alive and wet.</summary>
    public static bool IsVictim(ElementalEnemy enemy) => enemy.isAlive && enemy.isWet;

    /// <summary>True once its segment has started it.</summary>
    public bool IsArmed => armed;

    /// <summary>Whether a hit of <paramref name="spell"/> on a wet enemy would set the wire off.</summary>
    public bool IsActivatedBy(ElementalProjectile spell) => ActivationFilter.IsActivationKind(activationAttacksListTypes, spell);

    /// <summary>The segment has started: learn the kinds and listen to the mage's hits until it leaves.</summary>
    public virtual void Activate()
    {
        ActivationFilter.AppendKinds(activationAttacks, activationAttacksListTypes);
        armed = true;
        var player = GameManager.Instance?.player;
        if (player.Exists())
        {
            player.onProjectileHit.AddListener(hitListener ??= onEnemyHit);
        }
    }

    /// <summary>
    /// One of the mage's hits, heard before the enemy's own reaction: the wetness read here is the one from
    /// before this hit, so a hit that wets an enemy never sets the wire off by itself.
    /// </summary>
    public void onEnemyHit(ElementalEnemy enemy, ElementalProjectile projectile)
    {
        if (!IsActivatedBy(projectile) || !enemy.Exists() || !IsVictim(enemy))
        {
            return;
        }

        victims.Clear();
        if (hitAllEnemiesOnSecondHit)
        {
            var combination = CurrentCombination();
            if (combination is not null)
            {
                foreach (var other in combination.enemies)
                {
                    if (other.Exists() && IsVictim(other))
                    {
                        victims.Add(other);
                    }
                }
            }
        }
        else
        {
            victims.Add(enemy);
        }

        foreach (var victim in victims)
        {
            victim.GetDamage(damage, recoveryDuration, false, damageAnim, true, true, false);

            // With no point to start from there is no arc; the shock and the sparks still happen.
            if (longRangeTeaseStartPoints.Length > 0)
            {
                var start = longRangeTeaseStartPoints.GetRandomElement();
                if (start.Exists())
                {
                    ElectricStrikes.Arc(enemyLongRangeTase, start, victim.bodyEffectCenter, longRangeTeaseLifetime);
                }
            }

            ElectricStrikes.Sparks(enemyTaseParticle, victim.bodyEffectCenter);
        }

        victims.Clear();
    }

    protected override void OnCreated() => ElectricStrikes.KeepReady(Engine, enemyLongRangeTase, enemyTaseParticle);

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.HasTag(Constants.EnemyTag))
        {
            return;
        }

        var enemy = other.SceneObject.FindInAncestors<ElementalEnemy>(includeInactive: true);
        if (enemy is null || !enemy.isWet)
        {
            return;
        }

        enemy.GetDamage(damage, recoveryDuration, true, damageAnim, true, true, false);
        ElectricStrikes.Sparks(enemyTaseParticle, enemy.bodyEffectCenter);
    }

    private static CombinationController? CurrentCombination()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (!level.Exists() || (uint)level.currentSegmentId >= (uint)level.levelSegments.Count)
        {
            return null;
        }

        var combination = level.levelSegments[level.currentSegmentId].currentCombination;
        return combination.Exists() ? combination : null;
    }
}
