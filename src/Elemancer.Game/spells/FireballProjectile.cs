using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>
/// The fireball: winds up in the hand, is thrown after <see cref="castDuration"/>, bursts at the enemy it hits
/// (explosion or fire tornado) and is put out, though it keeps flying, by chosen scenery.
/// </summary>
public sealed class FireballProjectile : MovableElementalProjectile
{
    public ParticleSystem? castParticle;
    public ParticleSystem? fireballParticle;
    public bool useExplosion;
    public ParticleSystem? fireTornadoParticle;
    public ParticleSystem? explosionParticle;
    public ParticleSystem? missCollisionParticle;
    public float fireballAppearDelay;
    public float castDuration;

    /// <summary>Layer mask: scenery on these layers puts the fireball out when its tag is listed too.</summary>
    public int diableFireballLayers;
    public List<string> diableFireballTags = [];

    private Vector3 cachedHitPoint;

    public FireballProjectile()
    {
        stopMovingAfterHit = true;
    }

    public override void Shoot(Vector3 hitPoint)
    {
        Transform.SetParent(null, keepWorldPose: true);
        Transform.Rotation = Quaternion.Identity;
        cachedHitPoint = hitPoint;
        castParticle?.Play(withChildren: true);
        CallLater(nameof(PlayFireballParticle), fireballAppearDelay);
        CallLater(nameof(ThrowProjectile), castDuration);
    }

    public override void HandleTriggerEnter(Collider other)
    {
        var otherObject = other.SceneObject;
        bool layerListed = (diableFireballLayers & (1 << otherObject.Layer)) != 0;
        if (layerListed && diableFireballTags.Contains(otherObject.Tag))
        {
            Miss();
        }

        base.HandleTriggerEnter(other);
    }

    protected override void OnHit(ElementalEnemy target)
    {
        PutOut();
        var impact = useExplosion ? explosionParticle : fireTornadoParticle;
        if (impact is not null)
        {
            impact.Transform.Position = target.Transform.Position;
            impact.SceneObject.SetActive(true);
            impact.Play(withChildren: true);
        }

        base.OnHit(target);
    }

    protected override void SelfDestruct()
    {
        // A miss sent its effect off on its own: it comes back (last, where it was made) to go with the
        // fireball, which so stays whole and is renewed for a later throw.
        if (missCollisionParticle.Exists() && !missCollisionParticle.Transform.IsChildOf(Transform))
        {
            missCollisionParticle.Transform.SetParent(Transform, keepWorldPose: true);
        }

        base.SelfDestruct();
    }

    protected override void OnParticleContact(SceneObject other)
    {
        if (fireballParticle is null)
        {
            return;
        }

        var collisionEvents = ContactEventLists.Take(0);
        int touching = fireballParticle.GetCollisionEvents(other, collisionEvents);
        ContactEventLists.Give(collisionEvents);
        if (touching > 0)
        {
            PutOut();
        }
    }

    private void PlayFireballParticle() => fireballParticle?.Play(withChildren: true);

    private void ThrowProjectile()
    {
        Launch(cachedHitPoint);
        castParticle?.SceneObject.SetActive(false);
    }

    private void Miss()
    {
        if (missCollisionParticle.Exists())
        {
            missCollisionParticle.Transform.SetParent(null, keepWorldPose: true);
            missCollisionParticle.Transform.Position = Transform.Position;
            missCollisionParticle.SceneObject.SetActive(true);
            missCollisionParticle.Play(withChildren: true);
        }

        Tween.KillAll(SceneObject);
        PutOut();
    }

    private void PutOut()
    {
        if (fireballParticle is null)
        {
            return;
        }

        fireballParticle.Stop(withChildren: true, ParticleStopMode.StopEmitting);
        fireballParticle.Clear(withChildren: true);
    }
}
