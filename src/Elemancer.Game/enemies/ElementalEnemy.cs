using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Game.World;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Enemies;

/// <summary>
/// An enemy of one element: it turns to the mage and walks at it once its segment is active, blocks or takes
/// the spells that reach it, and dies once, lowering its segment's count. The element lives only in the
/// authored data (block and wet lists, clips, effects, model).
/// </summary>
public class ElementalEnemy : Component
{
    public float health = 100f;
    public AnimationStateMachine? animator;

    /// <summary>Shared by every enemy of one template, on purpose: a damage clip one enemy puts in is the next clip of all.</summary>
    public AnimationOverrideSet? enemyAnimOverride;
    public AnimationClip? defenceCastAnim;
    public float shieldParticlePauseDelay;
    public float shieldRecoveryTime;
    public float deathThrowForce;
    public float deathThrowTorque;
    public bool canThrowForward;
    public float forwardDirMult;
    public Transform? bodyEffectCenter;
    public PhysicsBody? rb;
    public Collider? collider;
    public PhysicsBody? ragdollRoot;
    public ParticleSystem? defenceParticle;
    public ParticleSystem? wetnessParticle;

    /// <summary>Shows the shield to the player: dome, "BLOCKED" cue, thud (authored; optional).</summary>
    public ShieldDome? shieldDome;
    public List<ElementalProjectile> blockableList = [];
    public List<ElementalProjectile> wettableList = [];

    private const string DamageSlot = "Damage";

    // What an enemy can stand on: anything solid but the living (enemies, the mage) and the interface.
    private static readonly int FootingMask = ~PhysicsQueries.MaskOf(Constants.Enemylayer, Constants.PlayerLayer, Constants.IgnoreRaycastlayer, Constants.UIlayer);

    /// <summary>How far below the feet the ground may be and still carry a stride (a step's bounce, a slab's seam).</summary>
    private const float FootingReach = 0.2f;

    private static readonly List<PhysicsBody> RagdollBodies = [];

    private List<Type> blockableListTypes = [];
    private List<Type> wettableListTypes = [];
    private float currentSpeed;
    private bool canMove = true;

    // Inside the mage's trigger: an attack cut short by a hit or a shield starts again when the enemy may
    // move, since no new contact will come (the enemy would stand pressed against the mage for ever).
    private bool touchingPlayer;

    // The part of the body's velocity that is the enemy's own walk (not a push or a fall).
    private Vector3 walkVelocity;

    private Action? activationTurnDone;

    protected ElementalEnemy()
    {
    }

    public bool isAlive { get; private set; } = true;

    public bool isWet { get; private set; } = true;

    public bool isEnabled { get; private set; }

    /// <summary>Walking permission; cleared while hit, shielded, pushed or attacking.</summary>
    public bool CanMove => canMove;

    /// <summary>Walking speed drawn when the activation turn finished.</summary>
    public float CurrentSpeed => currentSpeed;

    /// <summary>Once, right after the enemy is spawned, before anything else touches it.</summary>
    public void Initialize()
    {
        SetWet(false);
        rb = Get<PhysicsBody>();
        activationTurnDone = OnActivationTurnDone;
        collider = Get<Collider>();
        enemyAnimOverride?.SetClip(Constants.EnemySpellCastTrigger, defenceCastAnim);
        foreach (var spell in blockableList)
        {
            blockableListTypes.Add(spell.GetType());
        }

        foreach (var spell in wettableList)
        {
            wettableListTypes.Add(spell.GetType());
        }
    }

    /// <summary>Its segment became active: turn to the mage, then walk.</summary>
    public void Activate()
    {
        if (!isAlive)
        {
            return;
        }

        var data = GameManager.Instance?.gameData;
        var range = data?.enemyInitLookAtDurationMinMax ?? new Vector2(0.5f, 0.5f);
        float duration = GameRandom.Range(range.X, range.Y);
        if (!ReferenceEquals(activationTurnDone?.Target, this))
        {
            // Made with the level (a copy of a live enemy makes its own).
            activationTurnDone = OnActivationTurnDone;
        }

        Tween.LookAt(Transform, LevelPointOf(PlayerPosition()), duration, Rotations.Up).OnComplete(activationTurnDone);
    }

    public void MoveToPLayer()
    {
        var player = PlayerPosition();
        var d = player - Transform.Position;
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        if (rb is not null)
        {
            walkVelocity = new Vector3(d.X * currentSpeed, 0f, d.Z * currentSpeed);
            rb.Velocity = new Vector3(walkVelocity.X, rb.Velocity.Y, walkVelocity.Z);
        }

        Transform.LookAt(LevelPointOf(player));
    }

    public void GetDamage(float damage, float recoveryDuration, bool useForceOnDeath, bool isInitDamage, bool isSingleDamage) =>
        GetDamage(damage, recoveryDuration, useForceOnDeath, null, false, isInitDamage, isSingleDamage);

    public void GetDamage(float damage, float recoveryDuration, bool useForceOnDeath, AnimationClip? damageClip, bool killAfterRecovery, bool isInitDamage, bool isSingleDamage)
    {
        health -= damage;
        if (isInitDamage)
        {
            animator?.SetTrigger(Constants.EnemyDamageTrigger);
            CancelCall(nameof(StartMoving));
            StopMoving();
            if (damageClip is not null)
            {
                enemyAnimOverride?.SetClip(DamageSlot, damageClip);
            }
        }

        if (health <= 0f)
        {
            Die(useForceOnDeath, killAfterRecovery && isSingleDamage ? recoveryDuration : 0f);
            return;
        }

        if (isSingleDamage)
        {
            CallLater(nameof(StartMoving), recoveryDuration);
        }
    }

    public void Attack()
    {
        StopMoving();
        animator?.SetTrigger(Constants.EnemyAttackAnimTrigger);
    }

    /// <summary>Reached from the attack clip: the mage dies and the run is lost.</summary>
    public void KillPlayer()
    {
        var player = GameManager.Instance?.player;
        if (!player.Exists())
        {
            return;
        }

        player.Die();
    }

    public bool CanDefend(ElementalProjectile spell) => blockableListTypes.Contains(spell.GetType());

    public bool CanWet(ElementalProjectile spell) => wettableListTypes.Contains(spell.GetType());

    public void OpenShield()
    {
        if (rb is not null)
        {
            rb.Lock = MotionLock.PositionAndRotation;
        }

        animator?.SetTrigger(Constants.EnemySpellCastTrigger);
        CancelCall(nameof(StartMoving));
        CallLater(nameof(PauseShieldParticle), shieldParticlePauseDelay);
    }

    public void PauseShieldParticle() => defenceParticle?.Pause(withChildren: true);

    public void CloseShield()
    {
        CancelCall(nameof(PauseShieldParticle));
        if (defenceParticle is not null && defenceParticle.IsPaused)
        {
            defenceParticle.Resume(withChildren: true);
        }

        CallLater(nameof(StartMoving), shieldRecoveryTime - shieldParticlePauseDelay);
    }

    public void SetWet(bool mIsWet)
    {
        isWet = mIsWet;
        wetnessParticle?.SceneObject.SetActive(isWet);
    }

    /// <summary>From the shield clip: restart the shield effect unless it is frozen.</summary>
    public void PlayDefenceParticles()
    {
        if (defenceParticle is null || defenceParticle.IsPaused)
        {
            return;
        }

        defenceParticle.Stop(withChildren: true, ParticleStopMode.StopEmitting);
        defenceParticle.Play(withChildren: true);
    }

    /// <summary>One registered hit of <paramref name="spell"/>, after the spell's own effect and hit event.</summary>
    public void OnHit(ElementalProjectile spell)
    {
        StopMoving();
        if (CanDefend(spell))
        {
            OpenShield();
            shieldDome?.ShowBlock(spell);
            if (spell is not ContinuousElementalProjectile)
            {
                CallLater(nameof(CloseShield), shieldParticlePauseDelay + 0.1f);
            }

            return;
        }

        if (CanWet(spell))
        {
            SetWet(true);
        }

        GetDamage(spell.damage, spell.recoveryTime, spell.useForceOnDeath, spell.enemyDamageClip, spell.killAfterRecovery, true, spell is not ContinuousElementalProjectile);
    }

    /// <summary>A stream left the enemy or stopped.</summary>
    public void OnHitEnd(ElementalProjectile spell)
    {
        if (CanDefend(spell))
        {
            CloseShield();
        }
        else
        {
            StartMoving();
        }
    }

    public void StartMoving()
    {
        if (rb is not null)
        {
            rb.Lock = MotionLock.Rotation;
        }

        canMove = true;
        shieldDome?.Lower();
        animator?.SetFloat(Constants.EnemySpeedAnimFloat, currentSpeed);
        animator?.ResetTrigger(Constants.EnemyDamageTrigger);
        animator?.ResetTrigger(Constants.EnemySpellCastTrigger);
        if (touchingPlayer && isAlive && isEnabled && GameManager.Instance is { gameIsAvtive: true })
        {
            Attack();
        }
    }

    public void StopMoving()
    {
        canMove = false;
        animator?.SetFloat(Constants.EnemySpeedAnimFloat, 0f);

        // A stopped enemy stands where it is (at arm's length when it attacks) instead of sliding on;
        // only its own stride is taken away, so a push given just before keeps its force.
        TakeAwayStride();
    }

    /// <summary>Dies once: lowers the segment's count, leaves the living layer and goes limp.</summary>
    public void Die(bool useForce = false, float deathDelay = 0f)
    {
        if (!isAlive)
        {
            return;
        }

        isAlive = false;
        var outline = FindInDescendants<OutlineHighlight>(includeInactive: true);
        if (outline is not null)
        {
            outline.Enabled = false;
        }

        var combination = FindInAncestors<CombinationController>(includeInactive: true);
        var segment = combination?.asociatedSegment;
        if (segment.Exists())
        {
            segment.EnemyCountInSegment -= 1;
        }

        SceneObject.SetLayerRecursively(Constants.DeadEnemyLayer);
        shieldDome?.Lower();
        if (defenceParticle is not null)
        {
            defenceParticle.Stop(withChildren: true, ParticleStopMode.StopEmitting);
            defenceParticle.Clear(withChildren: true);
        }

        if (deathDelay != 0f)
        {
            CallLater(nameof(EnableRagdoll), deathDelay);
        }
        else
        {
            EnableRagdoll();
        }

        if (useForce && ragdollRoot is not null)
        {
            var v = canThrowForward ? new Vector3(0f, 1f, forwardDirMult) : Rotations.Up;
            ragdollRoot.ChangeVelocity(v * deathThrowForce);
            ragdollRoot.ChangeAngularVelocity(RandomUnitVector() * deathThrowTorque);
            RagdollBodies.Clear();
            if (ragdollRoot.SceneObject.ActiveInHierarchy)
            {
                ragdollRoot.SceneObject.FindAllInDescendants(RagdollBodies);
            }
            else
            {
                // A ragdoll still waiting for its delayed take-over: only its root is addressed.
                RagdollBodies.Add(ragdollRoot);
            }

            foreach (var body in RagdollBodies)
            {
                body.ChangeVelocity(v * deathThrowForce);
                body.ChangeAngularVelocity(RandomUnitVector() * deathThrowTorque);
            }

            RagdollBodies.Clear();
        }
    }

    /// <summary>True when something solid lies right under the enemy's feet (always, for a body that is no upright capsule).</summary>
    public bool HasFooting()
    {
        if (collider is null || !collider.Enabled || collider.Shape.Kind != ColliderShapeKind.Capsule)
        {
            return true;
        }

        // A ball a little narrower than the body, dropped from just above the feet: a body beside a ledge,
        // below its top, finds nothing, however close it hangs to the ledge's side.
        const float Lift = 0.1f;
        var shape = collider.Shape;
        var middle = Transform.TransformPoint(collider.Offset);
        float scale = Transform.LossyScale.Y;
        float radius = shape.Radius * 0.85f * scale;
        var origin = middle + new Vector3(0f, (-shape.Height * 0.5f * scale) + radius + Lift, 0f);
        return PhysicsQueries.CastSphere(origin, radius, -Rotations.Up, out _, Lift + FootingReach, FootingMask, TriggerHits.Ignore);
    }

    protected override void OnPhysicsStep()
    {
        if (!isEnabled || !canMove || GameManager.Instance is not { } game || !game.gameIsAvtive)
        {
            return;
        }

        // Walking with no ground underfoot would press the body into whatever it walks at, and friction on
        // that press holds it up: an enemy pushed off its island would cling to the island's side forever,
        // inside the volume that kills the fallen, and the level could never be won. Without footing it falls.
        if (HasFooting())
        {
            MoveToPLayer();
        }
        else
        {
            TakeAwayStride();
        }
    }

    private void TakeAwayStride()
    {
        if (rb is not null && walkVelocity != Vector3.Zero)
        {
            rb.Velocity -= walkVelocity;
            walkVelocity = Vector3.Zero;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.HasTag(Constants.PlayerTag))
        {
            return;
        }

        touchingPlayer = true;
        StopMoving();
        Attack();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.HasTag(Constants.PlayerTag))
        {
            touchingPlayer = false;
        }
    }

    private void EnableRagdoll()
    {
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (animator is not null)
        {
            animator.Enabled = false;
        }

        ragdollRoot?.SceneObject.SetActive(true);
    }

    private void OnActivationTurnDone()
    {
        var range = (GameManager.Instance?.gameData?.enemyMoveSpeedMinMax ?? new Vector2(1f, 1f)) * LevelSpeedScale();
        currentSpeed = GameRandom.Range(range.X, range.Y);
        isEnabled = true;
        StartMoving();
    }

    /// <summary>The level's own pace: later levels send faster enemies.</summary>
    private static float LevelSpeedScale()
    {
        var scenes = SceneManager.Instance;
        return scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.lvlType is { } entry ? entry.enemySpeedScale : 1f;
    }

    private Vector3 PlayerPosition()
    {
        var player = GameManager.Instance?.player;
        return player.Exists() ? player.Transform.Position : Transform.Position + Transform.Forward;
    }

    private Vector3 LevelPointOf(Vector3 point) => new(point.X, Transform.Position.Y, point.Z);

    private static Vector3 RandomUnitVector()
    {
        // Rejection sampling keeps the direction uniform over the sphere.
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / float.Sqrt(lengthSquared);
            }
        }

        return Rotations.Up;
    }
}
