using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>The pieces every spell template is made of: its root, its trigger bodies, the mage's cast clips and the hand-idle effect.</summary>
internal static class SpellParts
{
    private const float Deg = float.Pi / 180f;

    /// <summary>A flame's colour over its life: bright at the hand, orange, then dark red as it thins out.</summary>
    public static LifeGradient FlameOverLife { get; } = new((0f, Vector4.One), (0.45f, new Vector4(1f, 0.75f, 0.5f, 0.95f)), (1f, new Vector4(0.7f, 0.15f, 0.05f, 0f)));

    /// <summary>A spell's root: tagged as a spell (so hazards know it), out of the way of the mage's aim, with its own particle system.</summary>
    public static T Root<T>(out SceneObject root, out ParticleSystem own)
        where T : ElementalProjectile, new()
    {
        root = SceneObject.CreateTemplate(typeof(T).Name);
        root.Tag = Constants.ProjectileTag;
        root.Layer = Constants.IgnoreRaycastlayer;
        var spell = root.Add<T>();
        own = root.Add<ParticleSystem>();
        return spell;
    }

    /// <summary>A child trigger body that hands its contacts to the spell; kinematic, so only the spell moves it.</summary>
    public static PhysicsBody TriggerBody(SceneObject root, ColliderShape shape, Vector3 offset)
    {
        var o = new SceneObject("Collider", root.Transform)
        {
            Tag = Constants.ProjectileTag,
            Layer = Constants.IgnoreRaycastlayer,
        };
        var body = o.Add<PhysicsBody>();
        body.Kinematic = true;
        body.AffectedByGravity = false;
        o.Add(new Collider(shape, isTrigger: true)).Offset = offset;
        o.Add<ElementalProjectileCallback>();
        return body;
    }

    /// <summary>
    /// The mage's cast: the arm swings up to <paramref name="liftDegrees"/> by the release (0.25 s) and back, the
    /// body leans in. The spell leaves the hand at the release.
    /// </summary>
    public static AnimationClip CastClip(string name, float liftDegrees, float leanDegrees = 10f)
    {
        const float Duration = 0.5f;
        var clip = new AnimationClip(name, Duration);
        clip.AddTrack(SpellsContent.CastArmPart, (float t, in PartPose rest) =>
        {
            float angle = t < 0.5f ? liftDegrees * (t / 0.5f) : liftDegrees * (1f - ((t - 0.5f) / 0.5f));
            return rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * Deg));
        });
        clip.AddTrack(SpellsContent.CastBodyPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Sin(t * float.Pi) * leanDegrees * Deg)));
        clip.AddEvent(SpellsContent.ReleaseTime, nameof(Player.PlayerController.Shoot));
        return clip;
    }

    /// <summary>
    /// The mage's cast of a held stream: the arm is raised to point ahead by the release and held there, steady,
    /// so the stream on the hand keeps its direction until the mage lets go (the stream's end returns to idle).
    /// </summary>
    public static AnimationClip HoldClip(string name)
    {
        const float Duration = 60f;
        const float RaiseSeconds = 0.2f;
        var clip = new AnimationClip(name, Duration);
        clip.AddTrack(SpellsContent.CastArmPart, (float t, in PartPose rest) =>
        {
            float raised = float.Min(1f, t * Duration / RaiseSeconds);
            return rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -95f * raised * Deg));
        });
        clip.AddTrack(SpellsContent.CastBodyPart, (float t, in PartPose rest) =>
        {
            float seconds = t * Duration;
            float lean = (float.Min(1f, seconds / RaiseSeconds) * 8f) + (float.Sin(seconds * 9f) * 0.8f);
            return rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * Deg));
        });
        clip.AddEvent(SpellsContent.ReleaseTime, nameof(Player.PlayerController.Shoot));
        return clip;
    }

    /// <summary>What the mage and the buttons show of a spell: icon, colour, cast sound, the cast clips (named FP_/TP_ NAME Spell) and the hit reaction.</summary>
    public static void Dress(ElementalProjectile spell, string name, UiSprite icon, ColorRgba colour, AudioClip sound, Func<string, AnimationClip> castClip, AnimationClip hitClip)
    {
        spell.UI_Image = icon;
        spell.spellColor = colour;
        spell.spellCastSound = sound;
        spell.playerAttackAnim_FP = castClip($"FP_{name}Spell");
        spell.playerAttackAnim_TP = castClip($"TP_{name}Spell");
        spell.enemyDamageClip = hitClip;
    }

    /// <summary>A small looping effect floating over the hand while the spell is selected.</summary>
    public static SceneObject HandIdle(string name, Vector4 from, Vector4 to, float gravity, ParticleDrawMode mode = ParticleDrawMode.Billboard, float rate = 30f, float size = 0.14f, float speed = 0.3f)
    {
        var root = SceneObject.CreateTemplate(name);
        var s = root.Add<ParticleSystem>();
        Looping(s, rate, 0.6f, speed, size, from, to, EmitterShape.Sphere(0.08f), gravity);
        s.DrawMode = mode;
        s.Blend = mode == ParticleDrawMode.Cube ? ParticleBlend.Alpha : ParticleBlend.Additive;
        return root;
    }
}
