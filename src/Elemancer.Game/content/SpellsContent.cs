/*
 * Builds the spell templates that the buttons, the mage and the enemies share. AddTo calls Build,
 * registers each spell's scene object with the library and hands back the same set, so the caller
 * holds the registered templates and not a second copy. The fireball and the air spell are
 * assembled here, while the other spells come from ParticleSpellsContent and HeldStreamsContent.
 * Both local builders go from root to particle systems, then body and trigger, and last the tuning
 * values, clips and hand effect. The part names and release time declared here are read back by
 * SpellParts when it makes the clips.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The spell templates, each with its icon, hand-idle effect, the mage's cast clips (calling <c>Shoot</c> at the
/// release) and its cast sound: here the two flying spells; the particle spells and the held streams have their
/// own builders. Every call builds a fresh set.
/// </summary>
public static class SpellsContent
{
    /// <summary>Names of the mage's parts the cast clips pose; a model without them still casts.</summary>
    public const string CastArmPart = "ArmR";

    /// <summary>
    /// Leaned forward by the cast clips. In CastClip the lean follows a sine over the clip, so with
    /// the default 10 degrees it is 0 at the start, 10 at the halfway release and 0 again at the
    /// end.
    /// </summary>
    public const string CastBodyPart = "Body";

    /// <summary>Seconds into the cast clips at which the spell leaves the hand.</summary>
    public const float ReleaseTime = 0.25f;

    /// <summary>
    /// The arguments are positional and follow the parameters of SpellTemplates. The order of the
    /// buttons comes from SpellTemplates.All, so reordering spells means changing that list, not
    /// this call.
    /// </summary>
    public static SpellTemplates Build() => new(
        BuildFireball(),
        BuildAir(),
        ParticleSpellsContent.BuildWaterBubble(),
        ParticleSpellsContent.BuildEarthRocks(),
        ParticleSpellsContent.BuildFireStream(),
        ParticleSpellsContent.BuildWaterStream(),
        ParticleSpellsContent.BuildAirStream(),
        HeldStreamsContent.BuildHeldFire(),
        HeldStreamsContent.BuildHeldWater());

    /// <summary>Builds the spells into <paramref name="library"/> (one button each) and returns them for the mage and the enemies.</summary>
    public static SpellTemplates AddTo(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        // Built once and kept: calling Build again for the return value would give the mage
        // templates that the library does not hold.
        var spells = Build();
        foreach (var spell in spells.All)
        {
            library.Add(spell.SceneObject);
        }

        // Taken from the list just registered, so the count stays equal to the number of spells
        // added by the loop.
        library.SpellCount = spells.All.Count;
        return spells;
    }

    /// <summary>
    /// Puts the smoke trail, body and trigger on the root itself, and each switchable effect on a
    /// child. The recipes set many properties at once, so every override, such as Looping or
    /// Duration, has to come after the Looping or Burst call or it would be overwritten.
    /// </summary>
    public static FireballProjectile BuildFireball()
    {
        var root = SceneObject.CreateTemplate(nameof(FireballProjectile));
        root.Tag = Constants.ProjectileTag;
        // Set before the children are made: Child copies the parent's layer at that moment, so a
        // later change here would leave the effects on the old layer.
        root.Layer = Constants.IgnoreRaycastlayer;
        var spell = root.Add<FireballProjectile>();
        var trail = root.Add<ParticleSystem>();
        Looping(trail, 40f, 0.5f, 0.3f, 0.25f, Rgba(90, 80, 80, 160), Rgba(40, 40, 40, 0), EmitterShape.Sphere(0.15f), gravity: -0.2f, playsOnStart: false);
        // World space leaves the smoke behind along the path; in local space it would travel with
        // the fireball.
        trail.Space = ParticleSpace.World;

        spell.rb = root.Add<PhysicsBody>();
        spell.rb.Kinematic = true;
        spell.rb.AffectedByGravity = false;
        root.Add(new Collider(ColliderShape.Sphere(0.35f), isTrigger: true));

        spell.castParticle = Looping(Child(root, "Cast", Vector3.Zero), 60f, 0.35f, 0.8f, 0.12f, Rgba(255, 220, 90), Rgba(255, 120, 30), EmitterShape.Sphere(0.2f), playsOnStart: false);
        spell.castParticle.Blend = ParticleBlend.Additive;
        spell.fireballParticle = Looping(Child(root, "Fireball", Vector3.Zero), 90f, 0.3f, 0.2f, 0.45f, Rgba(255, 150, 40), Rgba(255, 230, 120), EmitterShape.Sphere(0.12f), playsOnStart: false);
        spell.fireballParticle.Blend = ParticleBlend.Additive;
        spell.explosionParticle = Burst(Child(root, "Explosion", Vector3.Zero, active: false), 60, 0.6f, 6f, 0.35f, Rgba(255, 140, 30), Rgba(255, 230, 120), EmitterShape.Sphere(0.3f), gravity: 0.6f);
        spell.explosionParticle.Blend = ParticleBlend.Additive;
        // Hangs under the explosion, not the root, so it is off while the explosion is off and
        // becomes active together with it.
        var debris = Burst(Child(spell.explosionParticle.SceneObject, "Debris", Vector3.Zero), 14, 0.9f, 5f, 0.12f, Rgba(70, 50, 40), Rgba(120, 80, 50), EmitterShape.Sphere(0.2f), gravity: 1.5f);
        debris.DrawMode = ParticleDrawMode.Cube;
        spell.fireTornadoParticle = Looping(Child(root, "FireTornado", Vector3.Zero, active: false), 80f, 0.8f, 2.5f, 0.3f, Rgba(255, 110, 20), Rgba(255, 210, 80), EmitterShape.Cone(8f, 0.35f), playsOnStart: false);
        spell.fireTornadoParticle.StartSpin = ValueRange.Between(360f, 720f);
        // Turns the looping recipe into a single run: 80 particles a second for 0.8 s gives about
        // 64, well under the recipe's cap of 200.
        spell.fireTornadoParticle.Looping = false;
        spell.fireTornadoParticle.Duration = 0.8f;
        spell.fireTornadoParticle.Space = ParticleSpace.World;
        spell.missCollisionParticle = Burst(Child(root, "Miss", Vector3.Zero, active: false), 24, 0.8f, 1.5f, 0.4f, Rgba(110, 100, 100, 200), Rgba(60, 60, 60, 120), EmitterShape.Sphere(0.2f), gravity: -0.3f);

        // The hit and miss effects wait switched off; each copy of the fireball takes their buffers as it is made.
        spell.explosionParticle.ReadyAtLoad = true;
        // Needs its own flag because it is a separate particle system, and its own local because
        // the spell has no field set for it.
        debris.ReadyAtLoad = true;
        spell.fireTornadoParticle.ReadyAtLoad = true;
        spell.missCollisionParticle.ReadyAtLoad = true;

        spell.castsInHand = true;
        spell.useForceOnDeath = true;
        spell.damage = 100;
        spell.recoveryTime = 0.5f;
        spell.lifetime = 2.5f;
        spell.lifetimeAfterHit = 1.0f;
        spell.moveSpeed = 14f;
        spell.fireballAppearDelay = 0.1f;
        spell.castDuration = 0.2f;
        // A bit mask, not a layer number: a layer index of 3, for instance, would give 8. Further
        // layers are added with a bitwise or.
        spell.diableFireballLayers = 1 << Constants.GroundLayer;
        spell.diableFireballTags = [Constants.UntaggedTag];
        spell.UI_Image = UiIcons.Fire;
        spell.spellColor = ColorRgba.FromBytes(255, 150, 40);
        spell.spellCastSound = Sounds.FireCast;
        // The arm reaches the full -150 degrees halfway through the 0.5 s clip, which is
        // ReleaseTime; a quarter of the way in it stands at -75. Both views use the same motion
        // under different names.
        spell.playerAttackAnim_FP = SpellParts.CastClip("FP_FireballSpell", -150f);
        spell.playerAttackAnim_TP = SpellParts.CastClip("TP_FireballSpell", -150f);
        spell.enemyDamageClip = EnemiesAnimation.HitClip("FireballHit", 0.5f, 25f);
        // A template of its own, not a child of the fireball. AddTo does not register it, so it is
        // reached through this field.
        spell.handIdleTemplate = SpellParts.HandIdle("FireHandIdle", Rgba(255, 170, 50), Rgba(255, 90, 20), gravity: -0.4f);
        return spell;
    }

    /// <summary>
    /// Built like the fireball but with one particle system, the swirl on the root, and no effect
    /// children for casting, hitting or missing.
    /// </summary>
    public static AirProjectile BuildAir()
    {
        var root = SceneObject.CreateTemplate(nameof(AirProjectile));
        root.Tag = Constants.ProjectileTag;
        root.Layer = Constants.IgnoreRaycastlayer;
        var spell = root.Add<AirProjectile>();
        var swirl = root.Add<ParticleSystem>();
        // Denser, larger and bluer than a breath of mist: it must read over pale grass in flight.
        Looping(swirl, 120f, 0.55f, 1.4f, 0.5f, Rgba(215, 238, 255, 235), Rgba(110, 170, 255, 150), EmitterShape.Cone(70f, 0.45f), playsOnStart: false);
        // A range across zero lets particles turn either way, up to 540 in each direction.
        swirl.StartSpin = ValueRange.Between(-540f, 540f);
        swirl.Space = ParticleSpace.World;

        spell.rb = root.Add<PhysicsBody>();
        spell.rb.Kinematic = true;
        spell.rb.AffectedByGravity = false;
        var trigger = root.Add(new Collider(ColliderShape.Capsule(0.45f, 1.6f), isTrigger: true));
        // Half of the capsule's 1.6, so the trigger rises from the root's origin instead of being
        // centred on it.
        trigger.Offset = new Vector3(0f, 0.8f, 0f);

        spell.castsInHand = false;
        spell.useForceOnDeath = false;
        spell.damage = 100;
        spell.recoveryTime = 0.6f;
        spell.killAfterRecovery = true;
        spell.lifetime = 1.5f;
        spell.lifetimeAfterHit = 0.7f;
        spell.moveSpeed = 9f;
        spell.snapXZDirection = true;
        spell.groundLayerMask = 1 << Constants.GroundLayer;
        spell.UI_Image = UiIcons.Air;
        spell.spellColor = ColorRgba.FromBytes(190, 235, 255);
        spell.spellCastSound = Sounds.AirCast;
        spell.playerAttackAnim_FP = SpellParts.CastClip("FP_AirSpell", -70f);
        spell.playerAttackAnim_TP = SpellParts.CastClip("TP_AirSpell", -70f);
        spell.enemyDamageClip = EnemiesAnimation.HitClip("AirLiftHit", 0.6f, -15f);
        spell.handIdleTemplate = SpellParts.HandIdle("AirHandIdle", Rgba(240, 250, 255, 200), Rgba(160, 200, 255, 120), gravity: 0f);
        return spell;
    }
}
