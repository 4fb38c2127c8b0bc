using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>
/// The water bubble: a wobbling ball of water thrown from the hand. It hits only where its own particles
/// touch an enemy, and wraps the enemy in a rising bubble (or a water tornado on templates without the bubble).
/// </summary>
public sealed class WaterProjectile : ParticleElementalProjectile
{
    /// <summary>True: a hit lifts the enemy inside a bubble; false: a hit shows a water tornado.</summary>
    public bool voldemortBuble;
    public float voldemortBubleHeight;
    public float voldemortBubleDuration;
    public SceneObject? tornadoParticle;
    public SceneObject? bubbleParticle;

    public WaterProjectile()
    {
    }

    public override void KeepHitEffectsReady(Engine engine, int count)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if ((voldemortBuble ? bubbleParticle : tornadoParticle) is { } effect)
        {
            engine.KeepCopiesReady(effect, count);
        }
    }

    public override void Shoot(Vector3 hitPoint)
    {
        DetachAndFace(hitPoint);
        base.Shoot(hitPoint);

        // Room for every drop touching something in one step, made now rather than when the water lands.
        if (particleSystem is not null)
        {
            ContactEventLists.Give(ContactEventLists.Take(particleSystem.MaxParticles));
        }
    }

    /// <summary>The collider's own contacts never hit: only the water itself does.</summary>
    public override void HandleTriggerEnter(Collider other)
    {
    }

    protected override void OnParticleContact(SceneObject other)
    {
        if (particleSystem is null)
        {
            return;
        }

        var collisionEvents = ContactEventLists.Take(particleSystem.MaxParticles);
        try
        {
            if (particleSystem.GetCollisionEvents(other, collisionEvents) == 0)
            {
                return;
            }

            for (int i = 0; i < collisionEvents.Count; i++)
            {
                base.HandleTriggerEnter(collisionEvents[i].Collider);
            }
        }
        finally
        {
            ContactEventLists.Give(collisionEvents);
        }

        particleColliderCanMove = false;
    }

    protected override void OnHit(ElementalEnemy target)
    {
        particleColliderCanMove = false;
        if (!target.CanDefend(this))
        {
            var at = target.Transform.Position;
            if (voldemortBuble)
            {
                // The effects go with the spell; kept for reuse, a later water spell's hit renews them.
                var bubble = bubbleParticle is null ? null : InstantiateReusing(bubbleParticle, at, Transform.Rotation, Transform);
                if (bubble is not null)
                {
                    Tween.MoveY(bubble.Transform, bubble.Transform.Position.Y + voldemortBubleHeight, voldemortBubleDuration);
                }

                Tween.MoveY(target.Transform, at.Y + voldemortBubleHeight, voldemortBubleDuration);
                bubble?.Get<ParticleSystem>()?.Play(withChildren: true);
            }
            else if (tornadoParticle is not null)
            {
                InstantiateReusing(tornadoParticle, at, Transform.Rotation, Transform).Get<ParticleSystem>()?.Play(withChildren: true);
            }
        }

        base.OnHit(target);
    }
}
