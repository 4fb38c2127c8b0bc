/*
 * Sets up particle systems from a few numbers. A caller makes a child with Child or adds a system
 * itself, passes it to Looping or Burst, then adjusts the returned system. Neither recipe touches
 * Blend, DrawMode or StartSpin, so those stay as they were.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;

namespace Elemancer.Game.Content;

/// <summary>Small recipes for the particle effects of spells and enemies, so every effect of one kind reads alike.</summary>
internal static class SpellsParticles
{
    /// <summary>
    /// Divides each byte by 255, so an alpha of 160 becomes about 0.63; leaving alpha out gives an
    /// opaque colour.
    /// </summary>
    public static Vector4 Rgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Adds a child effect object; looping effects emit over time, one-shots burst once.</summary>
    public static ParticleSystem Child(SceneObject parent, string name, Vector3 localPosition, bool active = true)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        o.Layer = parent.Layer;
        // Comes before the system is added, so an effect meant to wait is already off when it
        // receives its system.
        o.SetActive(active);
        return o.Add<ParticleSystem>();
    }

    /// <summary>
    /// Lifetime, speed and size are upper limits: a lifetime of 0.5 gives 0.35 to 0.5. Keep rate
    /// times lifetime below the cap of 200. Space is left unset, unlike in Burst.
    /// </summary>
    public static ParticleSystem Looping(ParticleSystem s, float rate, float lifetime, float speed, float size, Vector4 from, Vector4 to, EmitterShape shape, float gravity = 0f, bool playsOnStart = true)
    {
        s.Looping = true;
        s.Duration = 1f;
        s.PlaysOnStart = playsOnStart;
        s.RateOverTime = rate;
        s.StartLifetime = ValueRange.Between(lifetime * 0.7f, lifetime);
        s.StartSpeed = ValueRange.Between(speed * 0.6f, speed);
        s.StartSize = ValueRange.Between(size * 0.7f, size);
        s.StartColor = ColorRange.Between(from, to);
        s.ColorOverLife = LifeGradient.FadeOut();
        s.SizeOverLife = LifeCurve.Linear(1f, 0.4f);
        s.Shape = shape;
        s.GravityScale = gravity;
        s.MaxParticles = 200;
        return s;
    }

    public static ParticleSystem Burst(ParticleSystem s, int count, float lifetime, float speed, float size, Vector4 from, Vector4 to, EmitterShape shape, float gravity = 0f)
    {
        s.Looping = false;
        s.Duration = lifetime;
        s.PlaysOnStart = false;
        s.RateOverTime = 0f;
        s.Bursts = [new ParticleBurst(0f, count)];
        s.StartLifetime = ValueRange.Between(lifetime * 0.6f, lifetime);
        s.StartSpeed = ValueRange.Between(speed * 0.4f, speed);
        s.StartSize = ValueRange.Between(size * 0.6f, size);
        s.StartColor = ColorRange.Between(from, to);
        s.ColorOverLife = LifeGradient.FadeOut();
        s.SizeOverLife = LifeCurve.Linear(1f, 0.2f);
        s.Shape = shape;
        s.GravityScale = gravity;
        // Leaves eight spare places above the single burst: 60 particles get a cap of 68.
        s.MaxParticles = count + 8;
        s.Space = ParticleSpace.World;
        return s;
    }
}
