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

    // Lives told apart: a renewed blast is the same object, and a lift of an earlier life must not spin round it.
    [ThreadStatic]
    private static int lives;

    private int life;

    public AirProjectile()
    {
    }

    public override void Shoot(Vector3 hitPoint)
    {
        life = ++lives;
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
            var lift = Lift.Take(this, target);
            Tween.MoveY(target.Transform, lift.InitPos.Y + liftHeight, liftDuration)
                .OnProgress(lift.Progress)
                .OnComplete(lift.Complete);
        }

        base.OnHit(target);
    }

    private void Spin(Transform enemy, Vector3 enemyInitPos, int ofLife)
    {
        if (!SceneObject.Exists() || life != ofLife || !enemy.SceneObject.Exists())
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

    /// <summary>
    /// One enemy's lift: what its tween's callbacks need, with the callbacks made once per lift object. A lift
    /// goes back for the next hit only when its tween has completed; one whose tween was cut short is let go.
    /// </summary>
    private sealed class Lift
    {
        [ThreadStatic]
        private static Stack<Lift>? spare;

        private AirProjectile? spell;
        private ElementalEnemy? target;
        private int life;

        private Lift()
        {
            Progress = Spin;
            Complete = Landed;
        }

        public Vector3 InitPos { get; private set; }

        public Action Progress { get; }

        public Action Complete { get; }

        public static Lift Take(AirProjectile spell, ElementalEnemy target)
        {
            var stack = spare ??= new Stack<Lift>();
            var lift = stack.Count > 0 ? stack.Pop() : new Lift();
            lift.spell = spell;
            lift.target = target;
            lift.life = spell.life;
            lift.InitPos = target.Transform.Position;
            return lift;
        }

        private void Spin()
        {
            if (spell is not null && target is not null)
            {
                spell.Spin(target.Transform, InitPos, life);
            }
        }

        private void Landed()
        {
            var landing = target;
            var at = InitPos;
            spell = null;
            target = null;
            (spare ??= new Stack<Lift>()).Push(this);
            if (landing is not null)
            {
                Land(landing, at);
            }
        }
    }
}
