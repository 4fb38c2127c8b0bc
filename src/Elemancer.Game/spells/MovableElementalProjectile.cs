using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>A spell that flies in a straight line from the mage; its facing is fixed at launch and nothing steers it.</summary>
public class MovableElementalProjectile : ElementalProjectile
{
    public PhysicsBody? rb;
    public float lifetime;

    /// <summary>Delay from a hit (for the air spell also from losing the ground) to the end.</summary>
    public float lifetimeAfterHit;
    public bool stopMovingAfterHit = true;
    public float moveSpeed;

    /// <summary>Fly level: the aimed point's height is replaced by the spell's own height at launch.</summary>
    public bool snapXZDirection;

    protected bool canMove;
    // Game time is kept in double; a float copy of it would lose milliseconds in a long session.
    protected double birthTime;

    protected MovableElementalProjectile()
    {
    }

    public bool CanMove => canMove;

    public override void Shoot(Vector3 hitPoint) => Launch(hitPoint);

    /// <summary>The flying launch: own effect and start event, then face the point and fly.</summary>
    protected void Launch(Vector3 hitPoint)
    {
        base.Shoot(hitPoint);
        var position = Transform.Position;
        if (snapXZDirection)
        {
            hitPoint.Y = position.Y;
        }

        var offset = hitPoint - position;
        var direction = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : Transform.Forward;
        Transform.LookAt(position + (direction * float.Max(moveSpeed * lifetime, 1f)), Rotations.Up);
        canMove = true;
        birthTime = Engine.Time.Time;
    }

    protected override void OnHit(ElementalEnemy target)
    {
        base.OnHit(target);
        CallLater(nameof(SelfDestruct), lifetimeAfterHit);
        Tween.KillAll(SceneObject);
        if (stopMovingAfterHit)
        {
            canMove = false;
        }
    }

    /// <summary>Stops the tweens this spell started on its enemies (their lift, their activation turn) and ends the spell.</summary>
    protected virtual void SelfDestruct()
    {
        foreach (var enemy in hittedEnemies)
        {
            if (enemy.Exists())
            {
                Tween.KillAll(enemy.SceneObject);
            }
        }

        canMove = false;
        SceneObject.Destroy();
    }

    protected override void OnPhysicsStep()
    {
        if (rb is null)
        {
            return;
        }

        rb.Velocity = canMove ? Transform.Forward * moveSpeed : Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (canMove && Engine.Time.Time - birthTime > lifetime)
        {
            SelfDestruct();
        }
    }
}
