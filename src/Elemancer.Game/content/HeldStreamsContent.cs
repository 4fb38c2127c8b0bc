using System.Numerics;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The held streams of fire and water: dense cones that stay on the mage's hand for as long as the finger
/// says, with a box-shaped trigger along the cone that burns (or soaks and pushes) whoever stands in it.
/// </summary>
public static class HeldStreamsContent
{
    /// <summary>How far the held streams reach from the hand.</summary>
    public const float Reach = 5.6f;

    public static ContinuousFireStreamProjectile BuildHeldFire()
    {
        var spell = SpellParts.Root<ContinuousFireStreamProjectile>(out var root, out var glow);
        HandGlow(glow, Rgba(255, 200, 80, 220), Rgba(255, 90, 20, 160));
        var flame = Cone(root, "Flame", rate: 240f, spread: 9f, size: 0.28f, grow: 2.6f, Rgba(255, 230, 110, 245), Rgba(255, 95, 20, 235), gravity: -0.35f);
        flame.ColorOverLife = SpellParts.FlameOverLife;
        Trigger(spell, root);
        spell.DPS = 70f;
        spell.canSteer = true;

        spell.castsInHand = true;
        spell.useForceOnDeath = true;
        spell.damage = 20;
        SpellParts.Dress(spell, "HeldFire", SpellIcons.HeldFire, ColorRgba.FromBytes(255, 70, 20), SpellSounds.HeldFireCast, SpellParts.HoldClip, EnemiesAnimation.HitClip("HeldFireHit", 0.4f, 12f));
        spell.handIdleTemplate = SpellParts.HandIdle("HeldFireHandIdle", Rgba(255, 120, 30), Rgba(200, 30, 10), gravity: -0.6f, rate: 60f, size: 0.18f, speed: 0.4f);
        return spell;
    }

    public static ContinuousWaterStreamProjectile BuildHeldWater()
    {
        var spell = SpellParts.Root<ContinuousWaterStreamProjectile>(out var root, out var glow);
        HandGlow(glow, Rgba(120, 200, 255, 220), Rgba(30, 90, 220, 160));
        Cone(root, "Jet", rate: 230f, spread: 7f, size: 0.27f, grow: 2.2f, Rgba(30, 110, 250, 240), Rgba(150, 215, 255, 225), gravity: 0.45f);
        Trigger(spell, root);
        spell.DPS = 60f;
        spell.pushSpeed = 2.2f;

        // A fixed jet: it keeps to the point it was aimed at while the mage holds it.
        spell.canSteer = false;

        spell.castsInHand = true;
        spell.useForceOnDeath = true;
        spell.damage = 20;
        SpellParts.Dress(spell, "HeldWater", SpellIcons.HeldWater, ColorRgba.FromBytes(30, 110, 240), SpellSounds.HeldWaterCast, SpellParts.HoldClip, EnemiesAnimation.HitClip("HeldWaterHit", 0.4f, -12f));
        spell.handIdleTemplate = SpellParts.HandIdle("HeldWaterHandIdle", Rgba(60, 130, 255), Rgba(20, 60, 200), gravity: 0.6f, rate: 60f, size: 0.18f, speed: 0.4f);
        return spell;
    }

    /// <summary>
    /// The glow round the hand is the stream's own system: it loops while the stream is held and its drops
    /// outlive the second the stream takes to end, so the end comes from the stream, not from the glow.
    /// </summary>
    private static void HandGlow(ParticleSystem s, Vector4 from, Vector4 to)
    {
        Looping(s, 28f, 1.3f, 0.25f, 0.22f, from, to, EmitterShape.Sphere(0.12f), gravity: 0f, playsOnStart: false);
        s.StartLifetime = ValueRange.Between(1.15f, 1.3f);
        s.Blend = ParticleBlend.Additive;
        s.Space = ParticleSpace.Local;
    }

    /// <summary>The held cone: looping, in the hand's own space, so it swings with the mage as one piece.</summary>
    private static ParticleSystem Cone(SceneObject root, string name, float rate, float spread, float size, float grow, Vector4 from, Vector4 to, float gravity)
    {
        var s = Child(root, name, Vector3.Zero);
        s.Looping = true;
        s.Duration = 1f;
        s.PlaysOnStart = false;
        s.RateOverTime = rate;
        s.StartLifetime = ValueRange.Between(0.42f, 0.5f);
        s.StartSpeed = ValueRange.Between(11.5f, 12.5f);
        s.StartSize = ValueRange.Between(size * 0.7f, size);
        s.StartColor = ColorRange.Between(from, to);
        s.ColorOverLife = LifeGradient.FadeOut();
        s.SizeOverLife = LifeCurve.Linear(0.7f, grow);
        s.Shape = EmitterShape.Cone(spread, 0.05f);
        s.GravityScale = gravity;
        s.Space = ParticleSpace.Local;
        s.MaxParticles = 160;
        return s;
    }

    private static void Trigger(ContinuousElementalProjectile spell, SceneObject root)
    {
        spell.particleCollider = SpellParts.TriggerBody(root, ColliderShape.Box(1.3f, 1.5f, Reach), new Vector3(0f, 0f, (Reach / 2f) + 0.2f));
        spell.triggerAppearDelay = 0.15f;
    }
}
