using System.Collections;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Spells;

/// <summary>
/// A held stream: it stays on the mage's cast point, damages every enemy inside it by a rate per second and
/// ends when the mage lets go (<see cref="Stop"/>). A blocking enemy keeps its shield up while it is inside.
/// Its hits are not single hits, and the mage recognises a held stream by this family.
/// </summary>
public class ContinuousElementalProjectile : ElementalProjectile
{
    /// <summary>True: a drag steers the stream with the mage; false: the stream keeps facing the point it was shot at.</summary>
    public bool canSteer = true;

    /// <summary>Damage per second to every enemy inside the stream.</summary>
    protected internal float DPS;

    /// <summary>The stream's trigger body: it carries a trigger volume and an <see cref="ElementalProjectileCallback"/> and rides on the stream.</summary>
    protected internal PhysicsBody? particleCollider;

    /// <summary>Seconds from the launch until the trigger body comes on.</summary>
    protected internal float triggerAppearDelay;

    protected bool isDestroying;

    protected Vector3 hitPoint;

    private readonly OwnCallback stopListener = new();

    /// <summary>Seconds from <see cref="Stop"/> until the stream's object is gone.</summary>
    private const float EndSeconds = 1f;

    protected ContinuousElementalProjectile()
    {
    }

    /// <summary>True from <see cref="Stop"/> on: the stream takes no new hits.</summary>
    public bool IsStopping => isDestroying;

    /// <summary>The stream's trigger body.</summary>
    public PhysicsBody? ParticleCollider => particleCollider;

    /// <summary><see cref="Stop"/> as a listener, made once per stream.</summary>
    public Action StopListener => stopListener.Call ??= Stop;

    public override void Shoot(Vector3 hitPoint)
    {
        this.hitPoint = hitPoint;
        base.Shoot(hitPoint);
        if (particleSystem is not null)
        {
            particleSystem.StopAction = ParticleStopAction.Destroy;
        }

        if (particleCollider is not null)
        {
            particleCollider.Transform.Position = Transform.Position;
            particleCollider.SceneObject.SetActive(false);
        }

        CallLater(nameof(ActivateParticleCollider), triggerAppearDelay);
        StartRoutine(SetContinousDamage());
    }

    public override void HandleTriggerEnter(Collider other)
    {
        if (isDestroying)
        {
            return;
        }

        base.HandleTriggerEnter(other);
    }

    /// <summary>An enemy leaving the stream is taken off the list, and a living one told the hit has ended.</summary>
    public override void HandleTriggerExit(Collider other)
    {
        var otherObject = other.SceneObject;
        if (!otherObject.HasTag(Constants.EnemyTag))
        {
            return;
        }

        var enemy = otherObject.FindInAncestors<ElementalEnemy>(includeInactive: true);
        if (enemy is null || !hittedEnemies.Remove(enemy))
        {
            return;
        }

        if (enemy.isAlive)
        {
            enemy.OnHitEnd(this);
        }
    }

    /// <summary>
    /// Ends the stream: no new hits, the trigger body off, emission stops, every listed living enemy is told,
    /// and the object goes a second later. The enemies still listed go on taking damage for that second.
    /// </summary>
    public virtual void Stop()
    {
        isDestroying = true;
        CancelCall(nameof(ActivateParticleCollider));
        particleCollider?.SceneObject.SetActive(false);
        particleSystem?.Stop(withChildren: true, ParticleStopMode.StopEmitting);
        for (int i = 0; i < hittedEnemies.Count; i++)
        {
            var enemy = hittedEnemies[i];
            if (enemy.Exists() && enemy.isAlive)
            {
                enemy.OnHitEnd(this);
            }
        }

        SceneObject.Destroy(EndSeconds);
    }

    protected void ActivateParticleCollider() => particleCollider?.SceneObject.SetActive(true);

    protected override void OnFrame()
    {
        if (!canSteer)
        {
            Transform.LookAt(hitPoint, Rotations.Up);
        }
    }

    /// <summary>One pass at once, then one at the end of every frame: each listed enemy that does not block loses DPS × the frame's time.</summary>
    private IEnumerator SetContinousDamage()
    {
        while (true)
        {
            float damage = DPS * Engine.Time.DeltaTime;
            for (int i = 0; i < hittedEnemies.Count; i++)
            {
                var enemy = hittedEnemies[i];
                if (enemy.Exists() && enemy.isAlive && !enemy.CanDefend(this))
                {
                    enemy.GetDamage(damage, 0f, useForceOnDeath, false, false);
                }
            }

            yield return Wait.EndOfFrame;
        }
    }
}
