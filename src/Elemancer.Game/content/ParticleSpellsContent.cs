using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The particle spells: the water bubble, the earth rocks and the fire, water and air streams. Each shows
/// itself with its own particles while an invisible trigger travels through the effect and finds the enemies.
/// </summary>
public static class ParticleSpellsContent
{
    /// <summary>What the bubble's water touches: enemies, ground and scenery, never the mage who threw it.</summary>
    private const int BubbleTouches = (1 << Constants.Enemylayer) | (1 << Constants.GroundLayer) | (1 << Constants.DefaultLayer);

    public static WaterProjectile BuildWaterBubble()
    {
        var spell = SpellParts.Root<WaterProjectile>(out var root, out var water);

        // A ball of water: one tight burst and a short trail, bouncing off what it meets. The drops stay alive
        // (unseen) a while after they have faded, so a bubble made at a hit lasts until its enemy is up.
        water.Looping = false;
        water.Duration = 0.25f;
        water.PlaysOnStart = false;
        water.RateOverTime = 60f;
        water.Bursts = [new ParticleBurst(0f, 26)];
        water.StartLifetime = ValueRange.Between(2.3f, 2.5f);
        water.StartSpeed = ValueRange.Between(7.5f, 8.5f);
        water.StartSize = ValueRange.Between(0.26f, 0.42f);
        water.StartColor = ColorRange.Between(Rgba(60, 140, 255, 230), Rgba(150, 215, 255, 210));
        water.ColorOverLife = new LifeGradient((0f, Vector4.One), (0.4f, Vector4.One), (0.6f, new Vector4(1f, 1f, 1f, 0f)), (1f, new Vector4(1f, 1f, 1f, 0f)));
        water.SizeOverLife = new LifeCurve((0f, 0.8f), (0.1f, 1.1f), (0.4f, 0.9f), (1f, 0.6f));
        water.Shape = EmitterShape.Cone(3f, 0.2f);
        water.GravityScale = 0.04f;
        water.Space = ParticleSpace.World;
        water.Collides = true;
        water.CollisionLayers = BubbleTouches;
        water.ContactResponse = ParticleContactResponse.Bounce;
        water.Bounciness = 0.2f;
        water.MaxParticles = 64;

        spell.particleCollider = SpellParts.TriggerBody(root, ColliderShape.Sphere(0.5f), Vector3.Zero);
        spell.shootDelay = 0f;
        spell.shootSpeed = 8f;
        spell.maxShootDistance = 12f;
        spell.voldemortBuble = true;
        spell.voldemortBubleHeight = 1.6f;
        spell.voldemortBubleDuration = 1.1f;
        spell.bubbleParticle = Bubble();
        spell.tornadoParticle = WaterTornado();

        spell.castsInHand = true;
        spell.damage = 100;
        spell.recoveryTime = 1.1f;
        spell.killAfterRecovery = true;
        SpellParts.Dress(spell, "WaterBubble", SpellIcons.WaterBubble, ColorRgba.FromBytes(70, 160, 255), SpellSounds.WaterBubbleCast, n => SpellParts.CastClip(n, -120f), EnemiesAnimation.HitClip("BubbleHit", 1.1f, -8f));
        spell.handIdleTemplate = SpellParts.HandIdle("WaterBubbleHandIdle", Rgba(80, 170, 255, 220), Rgba(170, 225, 255, 140), gravity: 0.3f, size: 0.17f, rate: 24f);
        return spell;
    }

    public static EarthProjectile BuildEarthRocks()
    {
        var spell = SpellParts.Root<EarthProjectile>(out var root, out var dust);

        // Dust where the rocks start; it outlives the rocks so the spell ends after the last of them.
        dust.Looping = false;
        dust.Duration = 1.2f;
        dust.PlaysOnStart = false;
        dust.RateOverTime = 16f;
        dust.StartLifetime = ValueRange.Between(1.8f, 2.3f);
        dust.StartSpeed = ValueRange.Between(0.3f, 0.8f);
        dust.StartSize = ValueRange.Between(0.3f, 0.55f);
        dust.StartColor = ColorRange.Between(Rgba(160, 130, 95, 150), Rgba(120, 100, 80, 110));
        dust.ColorOverLife = LifeGradient.FadeOut();
        dust.SizeOverLife = LifeCurve.Linear(0.6f, 1.6f);
        dust.Shape = EmitterShape.Cone(60f, 0.4f);
        dust.GravityScale = -0.02f;
        dust.Space = ParticleSpace.World;
        dust.MaxParticles = 48;

        spell.particleCollider = SpellParts.TriggerBody(root, ColliderShape.Sphere(0.7f), new Vector3(0f, 0.4f, 0f));

        // Rocks are born where the collider is and laid on the ground: they rise out of it, stand, and sink.
        var rocks = Child(spell.particleCollider.SceneObject, "Rocks", Vector3.Zero);
        rocks.Looping = false;
        rocks.Duration = 1.2f;
        rocks.PlaysOnStart = false;
        rocks.RateOverTime = 22f;
        rocks.StartLifetime = ValueRange.Between(1.3f, 1.6f);
        rocks.StartSpeed = ValueRange.Constant(0f);
        rocks.StartSize = ValueRange.Between(0.55f, 0.9f);
        rocks.StartRotation = ValueRange.Between(-180f, 180f);
        rocks.StartColor = ColorRange.Between(Rgba(105, 74, 48), Rgba(140, 128, 112));
        rocks.SizeOverLife = new LifeCurve((0f, 0.1f), (0.1f, 1f), (0.8f, 1f), (1f, 0.15f));
        rocks.Shape = EmitterShape.Sphere(0.35f);
        rocks.Space = ParticleSpace.World;
        rocks.DrawMode = ParticleDrawMode.Cube;
        rocks.MaxParticles = 64;

        spell.rockParticles = rocks;
        spell.shootDelay = 0.12f;
        spell.shootSpeed = 7f;
        spell.maxShootDistance = 10f;
        spell.ThrowForce = 6.5f;
        spell.canThrowForward = true;
        spell.forwardDirMult = 0.5f;
        spell.groundLayerMask = 1 << Constants.GroundLayer;
        spell.maxAllowedHeightDelta = 0.35f;

        spell.castsInHand = false;
        spell.useForceOnDeath = true;
        spell.damage = 100;
        spell.recoveryTime = 0.6f;
        SpellParts.Dress(spell, "Earth", SpellIcons.EarthRocks, ColorRgba.FromBytes(176, 122, 70), SpellSounds.EarthRocksCast, n => SpellParts.CastClip(n, 40f, leanDegrees: 22f), EnemiesAnimation.HitClip("RocksHit", 0.6f, -30f));
        spell.handIdleTemplate = SpellParts.HandIdle("EarthHandIdle", Rgba(150, 110, 70), Rgba(110, 100, 90), gravity: 0.6f, mode: ParticleDrawMode.Cube, rate: 14f, size: 0.07f);
        return spell;
    }

    public static FireStreamProjectile BuildFireStream()
    {
        var spell = SpellParts.Root<FireStreamProjectile>(out var root, out var flame);
        // Blended by opacity, not added: a flame must show against snow and a bright sky as well as on grass.
        Stream(flame, rate: 150f, speed: 12f, spread: 12f, size: 0.26f, grow: 2.6f, Rgba(255, 225, 90, 240), Rgba(255, 110, 25, 230), gravity: -0.3f);
        flame.ColorOverLife = SpellParts.FlameOverLife;
        Reach(spell, root);

        spell.castsInHand = true;
        spell.useForceOnDeath = true;
        spell.damage = 100;
        spell.recoveryTime = 0.5f;
        SpellParts.Dress(spell, "FireStream", SpellIcons.FireStream, ColorRgba.FromBytes(255, 110, 30), SpellSounds.FireStreamCast, n => SpellParts.CastClip(n, -90f, leanDegrees: 6f), EnemiesAnimation.HitClip("FireStreamHit", 0.5f, 20f));
        spell.handIdleTemplate = SpellParts.HandIdle("FireStreamHandIdle", Rgba(255, 200, 70), Rgba(255, 60, 10), gravity: -0.9f, rate: 45f, speed: 0.6f, size: 0.11f);
        return spell;
    }

    public static WaterStreamProjectile BuildWaterStream()
    {
        var spell = SpellParts.Root<WaterStreamProjectile>(out var root, out var jet);
        Stream(jet, rate: 170f, speed: 12f, spread: 9f, size: 0.24f, grow: 2.2f, Rgba(40, 130, 255, 235), Rgba(140, 210, 255, 220), gravity: 0.6f);
        Reach(spell, root);
        spell.pushSpeed = 2.5f;

        spell.castsInHand = true;
        spell.damage = 50;
        spell.recoveryTime = 0.8f;
        SpellParts.Dress(spell, "WaterStream", SpellIcons.WaterStream, ColorRgba.FromBytes(40, 200, 230), SpellSounds.WaterStreamCast, n => SpellParts.CastClip(n, -85f, leanDegrees: 4f), EnemiesAnimation.HitClip("WaterStreamHit", 0.8f, -20f));
        spell.handIdleTemplate = SpellParts.HandIdle("WaterStreamHandIdle", Rgba(120, 230, 255, 230), Rgba(40, 140, 230, 150), gravity: 0.9f, rate: 40f, speed: 0.5f, size: 0.1f);
        return spell;
    }

    public static AirStreamProjectile BuildAirStream()
    {
        var spell = SpellParts.Root<AirStreamProjectile>(out var root, out var gust);
        Stream(gust, rate: 90f, speed: 11f, spread: 18f, size: 0.3f, grow: 2.8f, Rgba(170, 205, 245, 200), Rgba(120, 170, 235, 150), gravity: 0f);
        gust.StartSpin = ValueRange.Between(-400f, 400f);
        Reach(spell, root);
        spell.pushSpeed = 3f;

        spell.castsInHand = true;
        spell.damage = 50;
        spell.recoveryTime = 0.7f;
        spell.killAfterRecovery = true;
        SpellParts.Dress(spell, "AirStream", SpellIcons.AirStream, ColorRgba.FromBytes(225, 245, 255), SpellSounds.AirStreamCast, n => SpellParts.CastClip(n, -60f, leanDegrees: 14f), EnemiesAnimation.HitClip("AirStreamHit", 0.7f, -25f));
        spell.handIdleTemplate = SpellParts.HandIdle("AirStreamHandIdle", Rgba(255, 255, 255, 170), Rgba(200, 230, 255, 90), gravity: 0f, rate: 36f, speed: 0.9f, size: 0.09f);
        return spell;
    }

    /// <summary>A cone of particles from the hand, sprayed for 0.6 s and reaching about seven units.</summary>
    private static void Stream(ParticleSystem s, float rate, float speed, float spread, float size, float grow, Vector4 from, Vector4 to, float gravity)
    {
        s.Looping = false;
        s.Duration = 0.6f;
        s.PlaysOnStart = false;
        s.RateOverTime = rate;
        s.StartLifetime = ValueRange.Between(0.48f, 0.6f);
        s.StartSpeed = ValueRange.Between(speed * 0.9f, speed * 1.08f);
        s.StartSize = ValueRange.Between(size * 0.7f, size);
        s.StartColor = ColorRange.Between(from, to);
        s.ColorOverLife = LifeGradient.FadeOut();
        s.SizeOverLife = LifeCurve.Linear(0.7f, grow);
        s.Shape = EmitterShape.Cone(spread, 0.06f);
        s.GravityScale = gravity;
        s.Space = ParticleSpace.World;
        s.MaxParticles = 160;
    }

    /// <summary>The streams' trigger: it runs with the particles' front and rests at their reach, live until the spray has faded.</summary>
    private static void Reach(ParticleElementalProjectile spell, SceneObject root)
    {
        spell.particleCollider = SpellParts.TriggerBody(root, ColliderShape.Sphere(0.65f), Vector3.Zero);
        spell.shootDelay = 0.05f;
        spell.shootSpeed = 12f;
        spell.maxShootDistance = 7f;
    }

    /// <summary>The lifting bubble: a clear skin round the enemy, a shimmer in it and drops falling from its bottom.</summary>
    private static SceneObject Bubble()
    {
        var root = SceneObject.CreateTemplate("WaterBubble");
        var drips = root.Add<ParticleSystem>();
        Looping(drips, 18f, 0.6f, 0.4f, 0.1f, Rgba(90, 170, 255, 220), Rgba(150, 210, 255, 160), EmitterShape.Sphere(0.35f), gravity: 1f, playsOnStart: false);
        drips.Space = ParticleSpace.World;

        var skin = new SceneObject("Skin", root.Transform);
        skin.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var renderer = skin.Add<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(0.9f, 10, 16);
        renderer.SharedMaterial = new Material("bubble skin", ColorRgba.FromBytes(130, 205, 255, 95)) { Blend = MaterialBlend.Transparent };

        var shimmer = Looping(Child(skin, "Shimmer", Vector3.Zero), 30f, 0.7f, 0.15f, 0.13f, Rgba(220, 245, 255, 220), Rgba(120, 200, 255, 150), EmitterShape.Sphere(0.85f), playsOnStart: false);
        shimmer.Blend = ParticleBlend.Additive;
        shimmer.Space = ParticleSpace.Local;
        return root;
    }

    /// <summary>A spinning column of water round the enemy, for bubble spells authored without the lift.</summary>
    private static SceneObject WaterTornado()
    {
        // The root keeps the spell's facing when it is made; the column stands up on a child of its own.
        var root = SceneObject.CreateTemplate("WaterTornado");
        var splash = root.Add<ParticleSystem>();
        Burst(splash, 30, 0.7f, 2.5f, 0.22f, Rgba(90, 170, 255, 220), Rgba(170, 225, 255, 160), EmitterShape.Sphere(0.5f), gravity: 1f);

        var column = Child(root, "Column", Vector3.Zero);
        column.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2f);
        column.Looping = false;
        column.Duration = 1f;
        column.PlaysOnStart = false;
        column.RateOverTime = 90f;
        column.StartLifetime = ValueRange.Between(0.6f, 0.9f);
        column.StartSpeed = ValueRange.Between(1.5f, 2.5f);
        column.StartSize = ValueRange.Between(0.2f, 0.35f);
        column.StartSpin = ValueRange.Between(360f, 720f);
        column.StartColor = ColorRange.Between(Rgba(70, 150, 255, 220), Rgba(170, 225, 255, 180));
        column.ColorOverLife = LifeGradient.FadeOut();
        column.Shape = EmitterShape.Cone(8f, 0.45f);
        column.Space = ParticleSpace.World;
        column.MaxParticles = 120;
        return root;
    }
}
