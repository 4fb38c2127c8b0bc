using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>
/// The air blast: skims along the ground from the mage and, when it reaches an enemy that does not block it,
/// lifts the enemy while spinning it around itself. It ends where the ground ends or steps, not by its lifetime.
/// </summary>
public sealed class AirProjectile : MovableElementalProjectile
{
    public float intAttractionSmoothing = 5f;
    public float liftDuration = 0.5f;
    public float liftHeight = 2.5f;
    public float spinRadius = 0.1f;

    /// <summary>Degrees per second (three turns a second by default).</summary>
    public float spinSpeed = 1080f;
    public float upRaycastOffset = 100f;
    public float raycastLength = 120f;
    public int groundLayerMask;
    public float maxAllowedHeightDelta = 0.25f;

    public AirProjectile()
    {
    }

    public override void Shoot(Vector3 hitPoint)
    {
        Transform.SetParent(null, keepWorldPose: true);
        Transform.Rotation = Quaternion.Identity;
        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
        {
            var position = Transform.Position;
            position.Y = scenes.GetCurrentSegment().Transform.Position.Y;
            Transform.Position = position;
        }

        Launch(hitPoint);
        FixPos(true);
    }

    /// <summary>Keeps the spell on the ground; at an edge or a step it stops and ends a little later.</summary>
    private void FixPos(bool forcedUpdate)
    {
        if (!canMove && !forcedUpdate)
        {
            return;
        }

        var position = Transform.Position;
        var origin = position + (Rotations.Up * upRaycastOffset);
        if (PhysicsQueries.CastRay(origin, -Rotations.Up, out var hit, raycastLength, groundLayerMask, TriggerHits.Ignore)
            && (float.Abs(hit.Point.Y - position.Y) < maxAllowedHeightDelta || forcedUpdate))
        {
            position.Y = hit.Point.Y;
            Transform.Position = position;
            return;
        }

        canMove = false;
        CallLater(nameof(SelfDestruct), lifetimeAfterHit);
    }

    protected override void OnFrame() => FixPos(false);

    protected override void OnHit(ElementalEnemy target)
    {
        if (!target.CanDefend(this))
        {
            var enemyInitPos = target.Transform.Position;
            var enemyTransform = target.Transform;
            Tween.MoveY(enemyTransform, enemyInitPos.Y + liftHeight, liftDuration)
                .OnProgress(() => Spin(enemyTransform, enemyInitPos))
                .OnComplete(() => Land(target, enemyInitPos));
        }

        base.OnHit(target);
    }

    private void Spin(Transform enemy, Vector3 enemyInitPos)
    {
        if (!SceneObject.Exists() || !enemy.SceneObject.Exists())
        {
            return;
        }

        LiftSpin.Step(Transform, enemy, enemyInitPos, intAttractionSmoothing, spinSpeed, spinRadius, Engine.Time.FrameDeltaTime);
    }

    private static void Land(ElementalEnemy target, Vector3 enemyInitPos)
    {
        if (!target.Exists())
        {
            return;
        }

        if (target.rb is not null)
        {
            target.rb.Velocity = Vector3.Zero;
        }

        target.Transform.Position = new Vector3(enemyInitPos.X, target.Transform.Position.Y, enemyInitPos.Z);
    }
}
