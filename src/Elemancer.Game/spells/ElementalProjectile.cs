using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Spells;

/// <summary>
/// Base of every spell. A spell's kind is its exact class: enemies and hazards look the class up in their
/// lists, so a subclass never counts as its base. A spell hits each enemy once however many of its colliders touch.
/// </summary>
public class ElementalProjectile : Component
{
    /// <summary>True: created at the mage's hand cast point; false: at the front cast point.</summary>
    public bool castsInHand;

    /// <summary>Handed to the enemy with every damage: a killed enemy's ragdoll is thrown.</summary>
    public bool useForceOnDeath;

    public int damage;

    /// <summary>How long a hit enemy needs to recover; the push time of the stream spells.</summary>
    public float recoveryTime;

    /// <summary>A killing single hit lets the enemy collapse only after <see cref="recoveryTime"/>.</summary>
    public bool killAfterRecovery;

    public AnimationClip? playerAttackAnim_FP;
    public AnimationClip? playerAttackAnim_TP;

    /// <summary>Put into the hit enemy's "Damage" slot.</summary>
    public AnimationClip? enemyDamageClip;

    /// <summary>Icon of the spell's selection button.</summary>
    public UiSprite? UI_Image;

    /// <summary>The element's colour: the mage's staff tip glows in it while the spell is selected.</summary>
    public ColorRgba spellColor = ColorRgba.White;

    /// <summary>Shown in the mage's hand while this spell is selected.</summary>
    public SceneObject? handIdleTemplate;

    public AudioClip? spellCastSound;

    /// <summary>Raised when the spell really leaves (for the fireball: at the throw, not at the wind-up).</summary>
    public WiredEvent OnStartEvent = new();

    /// <summary>Raised at every hit, before the enemy is told, so listeners see it as it was.</summary>
    public WiredEvent<ElementalEnemy> OnHitEvent = new();

    public WiredEvent onDestroyEvent = new();

    private const int HitRoom = 16;

    protected ParticleSystem? particleSystem;

    // Room for a crowd from the template on, so a hit does not grow the list in play.
    protected List<ElementalEnemy> hittedEnemies = new(HitRoom);

    // The caster's reports, kept as the caster's own delegates so a cast adds no listener and no closure.
    private Action? startReport;
    private Action<ElementalEnemy, ElementalProjectile>? hitReport;

    protected ElementalProjectile()
    {
    }

    /// <summary>Enemies hit so far (for streams: the ones inside the stream now).</summary>
    public IReadOnlyList<ElementalEnemy> HittedEnemies => hittedEnemies;

    /// <summary>The own particle system, known from the launch on.</summary>
    public ParticleSystem? OwnParticleSystem => particleSystem;

    /// <summary>
    /// Tells the caster of the start (after the start event's listeners) and of every hit, with this spell
    /// (after the hit event's listeners, before the enemy hears of it).
    /// </summary>
    public void ReportTo(Action? started, Action<ElementalEnemy, ElementalProjectile>? hit)
    {
        startReport = started;
        hitReport = hit;
    }

    /// <summary>
    /// Makes, while the level loads, <paramref name="count"/> copies of each effect a hit of this spell copies
    /// into play, so hits renew them rather than copy (the mage calls it for the spells it offers).
    /// </summary>
    public virtual void KeepHitEffectsReady(Engine engine, int count)
    {
    }

    /// <summary>Launches the spell toward <paramref name="hitPoint"/>; called once, right after the spell is created.</summary>
    public virtual void Shoot(Vector3 hitPoint)
    {
        particleSystem = Get<ParticleSystem>();
        particleSystem?.Play(withChildren: true);
        OnStartEvent.Invoke();
        startReport?.Invoke();
    }

    /// <summary>Trigger contacts of the spell's root and of its forwarding children arrive here.</summary>
    public virtual void HandleTriggerEnter(Collider other)
    {
        var otherObject = other.SceneObject;
        if (!otherObject.HasTag(Constants.EnemyTag))
        {
            return;
        }

        var enemy = otherObject.FindInAncestors<ElementalEnemy>(includeInactive: true);
        if (enemy is null || hittedEnemies.Contains(enemy))
        {
            return;
        }

        OnHit(enemy);
    }

    public virtual void HandleTriggerExit(Collider other)
    {
    }

    /// <summary>Lists the enemy, tells the listeners, then the enemy; overrides add their own effect around it.</summary>
    protected virtual void OnHit(ElementalEnemy target)
    {
        hittedEnemies.Add(target);
        OnHitEvent.Invoke(target);
        hitReport?.Invoke(target, this);
        target.OnHit(this);
    }

    protected override void OnTriggerEntered(Collider other) => HandleTriggerEnter(other);

    protected override void OnTriggerExited(Collider other) => HandleTriggerExit(other);

    protected override void OnDestroyed() => onDestroyEvent.Invoke();
}
