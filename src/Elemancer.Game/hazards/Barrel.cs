using System.Collections;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Services;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Hazards;

/// <summary>
/// An explosive barrel. A spell of one of its kinds (or any spell, if so authored) sets it off after a short
/// delay: it blasts once, hurting each enemy in range once and blowing every body in range away, then
/// vanishes. Any other spell only shoves it away from the mage.
/// </summary>
public sealed class Barrel : Component, IActivatedBySpells
{
    /// <summary>How far below the blast centre its push comes from, which lifts what it throws.</summary>
    public const float UpwardModifier = 3f;

    public float damage;
    public float recpveryDuration = 1f;
    public float explosionDelayTime = 0.05f;

    /// <summary>The blast effect, a child of the barrel until it is played.</summary>
    public ParticleSystem? explosionParticle;

    /// <summary>The barrel's own body, shoved by spells that do not set it off.</summary>
    public PhysicsBody? rb;
    public bool explodeOnAnyProjectile;
    public float radius = 1.5f;
    public float power = 7500f;
    public float onProjectileHitThrowForce = 250f;
    public List<ElementalProjectile> activationAttacks = [];

    private bool boxIsExploded;
    private List<ElementalEnemy> EClist = [];
    private List<Type> activationAttacksListTypes = [];
    private List<Collider> blastColliders = [];

    /// <summary>True once the blast has happened.</summary>
    public bool IsExploded => boxIsExploded;

    public bool IsActivatedBy(ElementalProjectile spell) => explodeOnAnyProjectile || ActivationFilter.IsActivationKind(activationAttacksListTypes, spell);

    /// <summary>Starts the explosion routine, as a qualifying touch does.</summary>
    public void Explode() => StartRoutine(Explosion());

    // Room, from the barrel's making, for what a blast in a crowd meets: a few enemies' bodies, limbs and
    // shields, the ground and the scenery round it.
    private const int BlastRoom = 32;

    protected override void OnCreated()
    {
        EClist = new List<ElementalEnemy>(BlastRoom);
        blastColliders = new List<Collider>(BlastRoom);
        ActivationFilter.AppendKinds(activationAttacks, activationAttacksListTypes);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!SpellContact.IsSpell(other))
        {
            return;
        }

        var spell = SpellContact.FindSpell(other);
        if (explodeOnAnyProjectile || ActivationFilter.IsActivationKind(activationAttacksListTypes, spell))
        {
            Explode();
            return;
        }

        var player = GameManager.Instance?.player;
        if (rb is not null && player.Exists())
        {
            var away = Transform.Position - player.Transform.Position;
            if (away.LengthSquared() > 0f)
            {
                rb.ChangeVelocity(Vector3.Normalize(away) * onProjectileHitThrowForce);
            }
        }
    }

    private IEnumerator Explosion()
    {
        yield return Wait.Seconds(explosionDelayTime);
        if (boxIsExploded)
        {
            yield break;
        }

        boxIsExploded = true;
        if (explosionParticle.Exists())
        {
            explosionParticle.Transform.SetParent(null, keepWorldPose: true);
            explosionParticle.SceneObject.SetActive(true);
            explosionParticle.Play(withChildren: true);
        }

        var centre = Transform.Position;
        blastColliders.Clear();
        PhysicsQueries.FindOverlaps(centre, radius, blastColliders);
        for (int i = 0; i < blastColliders.Count; i++)
        {
            var collider = blastColliders[i];

            // The blast spans a frame per enemy; what went meanwhile is passed over.
            if (!collider.Exists() || collider.IsTrigger)
            {
                continue;
            }

            var body = collider.SceneObject.Get<PhysicsBody>();
            if (body is null)
            {
                continue;
            }

            var enemy = body.SceneObject.FindInAncestors<ElementalEnemy>(includeInactive: true);
            if (enemy is not null && !EClist.Contains(enemy))
            {
                EClist.Add(enemy);
                enemy.GetDamage(damage, recpveryDuration, true, null, false, true, false);
                yield return Wait.EndOfFrame;
            }

            if (body.Exists())
            {
                body.ChangeVelocityByExplosion(power, centre, radius, UpwardModifier);
            }
        }

        blastColliders.Clear();
        var sound = SoundController.Instance;
        if (sound.Exists())
        {
            sound.PlaySoundUnrestricted(sound.explosion, 1f);
        }

        var haptics = HapticFeedbackController.Instance;
        if (haptics.Exists())
        {
            haptics.MakeHapticFeedback(2);
        }

        SceneObject.Destroy();
    }
}
