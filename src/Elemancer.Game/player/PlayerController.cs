using System.Collections;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Services;
using Elemancer.Game.Spells;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Player;

/// <summary>
/// The mage. Taps on the scene aim the selected spell and start a cast; between casts the mage turns to the
/// nearest living enemy; a drag steers a steerable held stream. It glides from segment to segment and falls
/// back when an enemy reaches it.
/// </summary>
public sealed class PlayerController : Component
{
    // Set on the mage's template by its content; the code only reads the internal ones.
    internal bool isFirstPerson;

    /// <summary>The glowing tip of the staff, recoloured for the selected spell.</summary>
    internal MeshRenderer? staffTip;
    internal bool canSwitchElementWhileCastingSpell;
    internal bool continousCastsOnHold;

    /// <summary>The selectable spells; an index here is a spell-button index and the stored last used attack.</summary>
    public List<ElementalProjectile> allowedAttacks = [];

    public Transform? idleAnimDisplayPos;
    public Transform? projectileThrowPositionHand;
    public Transform? projectileThrowPositionFront;

    /// <summary>Aim points closer than this, measured horizontally, are pushed out to it.</summary>
    public float minShootDistance;

    /// <summary>Seconds after a single shot before the next cast may start.</summary>
    public float skillCooldown;

    /// <summary>The selected spell's template.</summary>
    public ElementalProjectile? currentProjectile;

    internal Transform? body;
    internal float sphereCastRadius;
    internal int hittable;
    internal float minInputDelta;

    /// <summary>Steering gain: a frame's yaw in radians is the pointer's horizontal pixels × this × the frame time.</summary>
    internal float inputSensitivity;

    /// <summary>Open interval of the steered local yaw, in degrees.</summary>
    internal Vector2 Y_RotationLimits;

    internal float playerMoveSpeed;
    internal AnimationStateMachine? playerAnimator;
    internal AnimationOverrideSet? playerAnimOverride;
    internal BlendShapesAnimator? gliderAnimator;
    internal float lookAtSmoothing;

    public WiredEvent onProjectileShoot = new();
    public WiredEvent<ElementalEnemy, ElementalProjectile> onProjectileHit = new();

    /// <summary>Raised once the mage's death move has begun (the camera and the falling model listen).</summary>
    public WiredEvent onDeath = new();

    // A fireball or an air blast outlives two casts in a row; three cover a quick player.
    private const int ReadySpellCopies = 3;

    private SceneObject? idleAnim;
    private Vector3 lastHitPoint;
    private Vector3 backUpPosBeforeDeath;
    private Quaternion backRotbeforeDeath;
    private bool canLookAt = true;
    private WiredEvent OnContinousCastEndEvent = new();
    private Vector3 prevMousePos;
    private Quaternion steeringDestRot;
    private Action? enableShootingListener;
    private Action? shotReport;
    private Action<ElementalEnemy, ElementalProjectile>? hitReport;
    private List<bool> offeredAttacks = [];
    private HandIdleEffects handIdles = new();
    private Stack<Travel> spareTravels = new();
    private CastRoutine? castRoutine;

    /// <summary>The nearest living enemy the last turn found.</summary>
    public ElementalEnemy? nearestEnemy { get; set; }

    /// <summary>True while a new cast may start.</summary>
    public bool canShoot { get; private set; }

    /// <summary>True while the mage turns to the nearest enemy each frame.</summary>
    public bool CanLookAt => canLookAt;

    /// <summary>Index of the selected spell in <see cref="allowedAttacks"/>.</summary>
    public int currentAttackIndex { get; private set; }

    /// <summary>The selected spell's hand effect, while there is one.</summary>
    public SceneObject? IdleEffect => idleAnim;

    /// <summary>The spell the last release moment made (it may be gone by now, or renewed for a later cast).</summary>
    public ElementalProjectile? LastShotSpell { get; private set; }

    /// <summary>Spells made so far: a later spell may be a renewed earlier one, so this, not the reference, tells casts apart.</summary>
    public int ShotCount { get; private set; }

    /// <summary>The aim of the pending cast (zero between casts).</summary>
    public Vector3 LastHitPoint => lastHitPoint;

    public bool IsFirstPerson => isFirstPerson;

    /// <summary>Plays from the eyes or from behind from now on: the attack slot takes the matching cast clip.</summary>
    public void SetFirstPerson(bool firstPerson)
    {
        isFirstPerson = firstPerson;
        if (playerAnimOverride is not null && currentProjectile.Exists())
        {
            playerAnimOverride[Constants.PlayerAnimatorShootAnimationNameForOverride] =
                firstPerson ? currentProjectile.playerAttackAnim_FP : currentProjectile.playerAttackAnim_TP;
        }
    }

    /// <summary>Run-time listeners waiting for the end of a held stream.</summary>
    public int ContinuousCastEndListeners => OnContinousCastEndEvent.RuntimeCount;

    // ---- level load and start ---------------------------------------------------------------------

    /// <summary>Stands the mage on the first segment, reselects the stored spell and hands the icons to the interface.</summary>
    public void Initialise()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (level.Exists() && level.levelSegments.Count > 0 && level.levelSegments[0].landingPos is { } landing)
        {
            Transform.Position = landing.Position;
        }

        // The level may offer only some spells. A stored index the level does not offer (or from an older
        // build with more spells) falls back to the first offered spell, which is then stored instead.
        var entry = level.Exists() ? level.lvlType : null;
        offeredAttacks.Clear();
        foreach (var spell in allowedAttacks)
        {
            offeredAttacks.Add(entry is null || (spell.Exists() && entry.Offers(spell.Name)));
        }

        // The first glide's state is made with the level, not when its first segment is passed.
        if (spareTravels.Count == 0)
        {
            spareTravels.Push(new Travel(this));
        }

        // So are the callbacks the first cast hands its spell (a copied mage may hold its original's).
        if (!ReferenceEquals(shotReport?.Target, this))
        {
            shotReport = ReportShot;
            hitReport = ReportHit;
            enableShootingListener = EnableShooting;
        }

        // Copies of each offered spell, and its hand effect, are made now, so casting in play renews them
        // instead of copying and choosing it only shows its effect.
        for (int i = 0; i < allowedAttacks.Count; i++)
        {
            if (offeredAttacks[i] && allowedAttacks[i].Exists())
            {
                Engine.KeepCopiesReady(allowedAttacks[i].SceneObject, ReadySpellCopies);
                allowedAttacks[i].KeepHitEffectsReady(Engine, ReadySpellCopies);
                if (allowedAttacks[i].handIdleTemplate is { } handIdle)
                {
                    handIdles.Prepare(handIdle, idleAnimDisplayPos ?? Transform);
                }
            }
        }

        int stored = AppData.lastUsedAttack;
        SetAttackType(IsOffered(stored) ? stored : Math.Max(0, offeredAttacks.IndexOf(true)), isForced: true);

        var icons = new List<Platform.UI.UiSprite?>(allowedAttacks.Count);
        foreach (var spell in allowedAttacks)
        {
            icons.Add(spell.Exists() ? spell.UI_Image : null);
        }

        GameManager.Instance?.uiManager?.InitElementsUI(icons);
        GameManager.Instance?.uiManager?.OfferElements(offeredAttacks);
    }

    /// <summary>True when the spell at <paramref name="index"/> is one this level offers.</summary>
    public bool IsOffered(int index) => (uint)index < (uint)allowedAttacks.Count && (index >= offeredAttacks.Count || offeredAttacks[index]);

    public void StartTheGame()
    {
        canShoot = true;
        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
        {
            Transform.SetParent(scenes.GetCurrentSegment().Transform, keepWorldPose: true);
        }
    }

    // ---- input, aiming, turning -------------------------------------------------------------------

    protected override void OnFrame()
    {
        var pointer = Engine.Pointer;
        var game = GameManager.Instance;
        if (game.Exists() && game.gameIsAvtive)
        {
            if (pointer.WentDown)
            {
                if (!continousCastsOnHold)
                {
                    EndContinuousCast();
                }

                GetTargetForShoot();
            }

            if (continousCastsOnHold && pointer.WentUp)
            {
                EndContinuousCast();
            }

            if (canLookAt)
            {
                LookAtEnemy();
            }
            else if (currentProjectile is ContinuousElementalProjectile { canSteer: true })
            {
                if (pointer.WentDown)
                {
                    prevMousePos = new Vector3(pointer.Position, 0f);
                }

                if (pointer.IsHeld && !canShoot)
                {
                    Steer();
                }
            }
        }

        prevMousePos = new Vector3(pointer.Position, 0f);
    }

    /// <summary>Turns the mage smoothly toward the nearest living enemy of the current segment.</summary>
    public void LookAtEnemy()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (level.Exists() && level.levelSegments.Count > 0)
        {
            var segment = level.levelSegments[Math.Clamp(level.currentSegmentId, 0, level.levelSegments.Count - 1)];
            var combination = segment.Exists() ? segment.currentCombination : null;
            if (combination.Exists())
            {
                nearestEnemy = null;
                var position = Transform.Position;
                float best = float.PositiveInfinity;
                var enemies = combination.enemies;
                for (int i = 0; i < enemies.Length; i++)
                {
                    var enemy = enemies[i];
                    if (!enemy.Exists())
                    {
                        continue;
                    }

                    float distance = Vector3.Distance(enemy.Transform.Position, position);
                    if (distance < best && enemy.isAlive)
                    {
                        best = distance;
                        nearestEnemy = enemy;
                    }
                }

                if (nearestEnemy is not null)
                {
                    var to = nearestEnemy.Transform.Position - position;
                    to.Y = 0f;

                    // Standing right on top of the enemy gives no direction to face.
                    if (to.LengthSquared() > 1e-12f)
                    {
                        var target = Rotations.LookRotation(to, Rotations.Up);
                        float t = float.Min(1f, lookAtSmoothing * Engine.Time.DeltaTime);
                        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, t);
                    }
                }
            }
        }

        steeringDestRot = Transform.LocalRotation;
    }

    private void Steer()
    {
        float dx = Engine.Pointer.Position.X - prevMousePos.X;
        if (float.Abs(dx) >= minInputDelta)
        {
            float angle = dx * inputSensitivity * Engine.Time.DeltaTime;
            var candidate = steeringDestRot * Quaternion.CreateFromAxisAngle(Rotations.Up, angle);
            float yaw = Rotations.ToEuler(candidate).Y;
            if (yaw > 180f)
            {
                yaw -= 360f;
            }

            if (Y_RotationLimits.X < yaw && yaw < Y_RotationLimits.Y)
            {
                steeringDestRot = candidate;
            }
        }

        Transform.LocalRotation = steeringDestRot;
    }

    private void GetTargetForShoot()
    {
        if (!canShoot)
        {
            return;
        }

        var screen = Engine.Pointer.Position;
        var blocker = GameManager.Instance?.uiManager?.uiBlockCheck;
        if (blocker.Exists() && blocker.IsBlockedByUI(screen))
        {
            return;
        }

        var camera = Camera.Main;
        if (!camera.Exists())
        {
            return;
        }

        var ray = camera.RayThroughScreenPoint(screen);
        if (!PhysicsQueries.CastSphere(ray.Origin, sphereCastRadius, ray.Direction, out var hit, float.PositiveInfinity, hittable, TriggerHits.Ignore))
        {
            return;
        }

        var point = hit.Point;
        if (body.Exists())
        {
            var look = new Vector3(point.X - body.Position.X, 0f, point.Z - body.Position.Z);
            if (look.LengthSquared() > 1e-12f)
            {
                body.Rotation = Rotations.LookRotation(look, body.Up);
            }
        }

        lastHitPoint = point;
        var p = Transform.Position;
        var q = new Vector3(point.X, p.Y, point.Z);
        if (Vector3.Distance(q, p) < minShootDistance)
        {
            lastHitPoint = p + (VectorMath.NormalizedOrZero(q - p) * minShootDistance);
        }

        StartRoutine(CastSpell());
    }

    // ---- spells -----------------------------------------------------------------------------------

    /// <summary>Selects spell <paramref name="index"/>; refused during a cast or cooldown unless forced or switching is allowed.</summary>
    public void SetAttackType(int index, bool isForced)
    {
        if (!canShoot && !isForced && !canSwitchElementWhileCastingSpell)
        {
            return;
        }

        // A button past the spell list is an authoring slip, and a spell the level leaves out cannot be
        // picked: ignore both rather than break the cast cycle.
        if (!IsOffered(index))
        {
            return;
        }

        if (!continousCastsOnHold)
        {
            EndContinuousCast();
        }

        canShoot = true;
        currentProjectile = allowedAttacks[index];
        currentAttackIndex = index;
        AppData.lastUsedAttack = index;

        if (playerAnimOverride is not null && currentProjectile.Exists())
        {
            playerAnimOverride[Constants.PlayerAnimatorShootAnimationNameForOverride] =
                isFirstPerson ? currentProjectile.playerAttackAnim_FP : currentProjectile.playerAttackAnim_TP;
        }

        GameManager.Instance?.uiManager?.RefreshElementsUI(index);
        if (staffTip.Exists() && currentProjectile.Exists() && staffTip.Material is { } tipMaterial)
        {
            tipMaterial.Color = currentProjectile.spellColor;
        }

        if (idleAnim.Exists())
        {
            idleAnim.SetActive(false);
        }

        idleAnim = null;
        if (currentProjectile.Exists() && currentProjectile.handIdleTemplate is { } handIdle)
        {
            idleAnim = handIdles.Show(handIdle, idleAnimDisplayPos ?? Transform);
        }
    }

    // The cast routine, kept for the next cast once it has run to its end (one cut short is let go).
    private IEnumerator CastSpell()
    {
        if (castRoutine is not { IsRunning: false })
        {
            castRoutine = new CastRoutine(this);
        }

        castRoutine.Restart();
        return castRoutine;
    }

    // The cast's first pass: the rest waits for the end of the frame.
    internal void BeginCast()
    {
        playerAnimator?.ResetTrigger(Constants.PlayerGoToIdleTrigger);
        canShoot = false;
        if (currentProjectile is ContinuousElementalProjectile && currentProjectile.Exists())
        {
            OnContinousCastEndEvent.AddListener(enableShootingListener ??= EnableShooting);
        }
    }

    internal void ReleaseCast()
    {
        playerAnimator?.SetTrigger(Constants.PlayerSpellCastTrigger);
        if (idleAnim.Exists())
        {
            idleAnim.SetActive(false);
        }
    }

    /// <summary>The release moment of a cast clip: creates the selected spell and sends it at the aim point.</summary>
    public void Shoot()
    {
        if (canShoot || !currentProjectile.Exists())
        {
            return;
        }

        var template = currentProjectile;
        var anchor = (template.castsInHand ? projectileThrowPositionHand : projectileThrowPositionFront) ?? Transform;
        // Spells come and go all game: a finished one is renewed for a later cast of the same spell.
        var spell = InstantiateReusing(template, anchor.Position, anchor.Rotation, anchor);
        LastShotSpell = spell;
        ShotCount++;

        spell.ReportTo(shotReport ??= ReportShot, hitReport ??= ReportHit);

        if (spell is ContinuousElementalProjectile stream)
        {
            OnContinousCastEndEvent.AddListener(stream.StopListener);
            canLookAt = false;
        }
        else
        {
            CallLater(nameof(EnableShooting), skillCooldown);
        }

        spell.Shoot(lastHitPoint);
        lastHitPoint = Vector3.Zero;

        if (idleAnim.Exists())
        {
            idleAnim.SetActive(true);
        }

        HapticFeedbackController.Instance?.MakeHapticFeedback(0);
        SoundController.Instance?.PlaySoundUnrestricted(template.spellCastSound, 1f);
    }

    private void ReportShot() => onProjectileShoot.Invoke();

    private void ReportHit(ElementalEnemy enemy, ElementalProjectile spell) => onProjectileHit.Invoke(enemy, spell);

    public void EnableShooting()
    {
        canShoot = true;
        canLookAt = true;
        playerAnimator?.SetTrigger(Constants.PlayerGoToIdleTrigger);
    }

    private void EndContinuousCast()
    {
        OnContinousCastEndEvent.Invoke();
        OnContinousCastEndEvent.RemoveAllListeners();
    }

    // ---- travel, death, respawn -------------------------------------------------------------------

    /// <summary>
    /// Glides to <paramref name="pos"/>, then on to <paramref name="pos1"/>; the new current segment is activated when
    /// the first leg ends, and <paramref name="onComplete"/> runs on arrival.
    /// </summary>
    public void TravelToNextSegment(Transform? pos, Transform? pos1, Action? onComplete)
    {
        if (!pos.Exists() || !pos1.Exists())
        {
            return;
        }

        if (!isFirstPerson)
        {
            playerAnimator?.SetBool(Constants.PlayerIsTransitioningBool, true);
            gliderAnimator?.StartAnimationForward(-1f, mIsReverse: true);
        }

        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
        {
            Transform.SetParent(scenes.GetCurrentSegment().Transform, keepWorldPose: true);
        }

        EndContinuousCast();
        canShoot = false;
        playerAnimator?.SetTrigger(Constants.PlayerGoToIdleTrigger);

        var travel = spareTravels.Count > 0 && ReferenceEquals(spareTravels.Peek().Player, this) ? spareTravels.Pop() : new Travel(this);
        Tween.Move(Transform, pos.Position, LegSeconds(pos.Position)).OnComplete(travel.Begin(pos1, onComplete, openGlider: !isFirstPerson));
    }

    /// <summary>An enemy reached the mage: the enemies stop, the mage freezes and falls back, and the run is lost.</summary>
    public void Die()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (level.Exists() && level.levelSegments.Count > 0)
        {
            var segment = level.levelSegments[Math.Clamp(level.currentSegmentId, 0, level.levelSegments.Count - 1)];
            var combination = segment.Exists() ? segment.currentCombination : null;
            if (combination.Exists())
            {
                foreach (var enemy in combination.enemies)
                {
                    if (enemy.Exists())
                    {
                        enemy.StopMoving();
                    }
                }
            }

            if (playerAnimator is not null)
            {
                playerAnimator.Speed = 0f;
            }
        }

        HapticFeedbackController.Instance?.MakeHapticFeedback(2);
        PlayerDeathAnim();
        onDeath.Invoke();
        GameManager.Instance?.GameOver();
    }

    public void PlayerDeathAnim()
    {
        canLookAt = false;
        if (body.Exists())
        {
            body.SetParent(null, keepWorldPose: true);
        }

        backUpPosBeforeDeath = Transform.Position;
        backRotbeforeDeath = Transform.Rotation;
        Tween.MoveZ(Transform, Transform.Position.Z - 2f, 0.5f);
        Tween.Rotate(Transform, new Vector3(-50f, 0f, 0f), 0.6f);
    }

    public void PlayerRespawnAnim()
    {
        Tween.MoveZ(Transform, backUpPosBeforeDeath.Z, 0.6f).OnComplete(() => canLookAt = true);
        Tween.Rotate(Transform, backRotbeforeDeath, 0.3f);
    }

    protected override void OnDestroyed()
    {
        // The model left behind at death is no longer in the mage's hierarchy, so it goes with the mage.
        if (body.Exists() && body.Root != Transform.Root && !body.SceneObject.IsTemplate)
        {
            body.SceneObject.Destroy();
        }
    }

    private float LegSeconds(Vector3 to)
    {
        float distance = Vector3.Distance(Transform.Position, to);
        return playerMoveSpeed > 0f ? distance / playerMoveSpeed : 0f;
    }

    /// <summary>
    /// One glide's own state: each call of the travel keeps its second target, the caller's callback and
    /// whether it left with the glider open (the view may change on the way; the landing folds what the take-off opened).
    /// A glide that has landed goes back to its mage for the next one; one still on the way is never handed out.
    /// </summary>
    private sealed class Travel
    {
        private readonly Action firstLegDone;
        private readonly Action arrived;
        private Transform? pos1;
        private Action? onComplete;
        private bool gliding;

        public Travel(PlayerController player)
        {
            Player = player;
            firstLegDone = FirstLegDone;
            arrived = Arrived;
        }

        public PlayerController Player { get; }

        /// <summary>Sets the glide off; returns what the first leg's end calls.</summary>
        public Action Begin(Transform target, Action? done, bool openGlider)
        {
            pos1 = target;
            onComplete = done;
            gliding = openGlider;
            return firstLegDone;
        }

        private void FirstLegDone()
        {
            var player = Player;
            if (!player.Exists())
            {
                return;
            }

            var target = pos1.Exists() ? pos1.Position : player.Transform.Position;
            Tween.Move(player.Transform, target, player.LegSeconds(target)).OnComplete(arrived);
            player.onProjectileShoot.RemoveAllListeners();
            player.onProjectileHit.RemoveAllListeners();

            var scenes = SceneManager.Instance;
            if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
            {
                scenes.GetCurrentSegment().ActivateSegment();
            }
        }

        private void Arrived()
        {
            // Free before the callback: it may set the next glide off at once, which may take this one.
            var done = onComplete;
            bool wasGliding = gliding;
            pos1 = null;
            onComplete = null;
            var player = Player;
            player.spareTravels.Push(this);

            done?.Invoke();
            if (!player.Exists())
            {
                return;
            }

            if (!wasGliding)
            {
                // There is no glider to fold from the eyes, but the mage must be able to cast again:
                // leaving shooting off here would end every first-person run after its first glide.
                player.canShoot = true;
                return;
            }

            player.playerAnimator?.SetTrigger(Constants.PlayerGoToIdleTrigger);
            player.playerAnimator?.SetBool(Constants.PlayerIsTransitioningBool, false);
            player.gliderAnimator?.StartAnimationForward(-1f, mIsReverse: false);
            player.canShoot = true;
        }
    }
}
