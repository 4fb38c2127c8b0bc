using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The shield dome every enemy template carries: a see-through bubble in the element's shield colour around
/// the whole body (its lower part sinks into the island), and the sparks a blocked spell leaves on it.
/// </summary>
public static class ShieldDomeContent
{
    public const string DomeName = "ShieldDome";
    public const float Radius = 1.05f;
    public const float CentreHeight = 0.8f;

    /// <summary>Adds the dome to <paramref name="enemyRoot"/> and wires a <see cref="ShieldDome"/> on it.</summary>
    public static ShieldDome AddTo(SceneObject enemyRoot, ColorRgba shieldColor)
    {
        ArgumentNullException.ThrowIfNull(enemyRoot);
        var domeObject = new SceneObject(DomeName, enemyRoot.Transform) { Layer = enemyRoot.Layer };
        domeObject.Transform.LocalPosition = new Vector3(0f, CentreHeight, 0f);
        domeObject.Transform.LocalScale = new Vector3(1f, 1.08f, 1f);
        var renderer = domeObject.Add<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(Radius, 10, 18);
        renderer.SharedMaterial = new Material($"{enemyRoot.Name} shield", shieldColor) { Blend = MaterialBlend.Transparent };
        renderer.TakesOutline = false;
        renderer.CastsBlobShadow = false;
        domeObject.SetActive(false);

        var sparks = Child(enemyRoot, "Deflect", new Vector3(0f, CentreHeight, 0f));
        sparks.Looping = false;
        sparks.PlaysOnStart = false;
        sparks.RateOverTime = 0f;
        sparks.Duration = 0.5f;
        sparks.StartLifetime = ValueRange.Between(0.3f, 0.55f);
        sparks.StartSpeed = ValueRange.Between(2.5f, 5.5f);
        sparks.StartSize = ValueRange.Between(0.08f, 0.18f);
        sparks.ColorOverLife = LifeGradient.FadeOut();
        sparks.SizeOverLife = LifeCurve.Linear(1f, 0.3f);
        sparks.Shape = EmitterShape.Cone(55f, 0.15f);
        sparks.GravityScale = 0.8f;
        sparks.Space = ParticleSpace.World;
        sparks.Blend = ParticleBlend.Additive;
        sparks.MaxParticles = 64;

        // Two blocks in quick succession have both sprays in the air.
        sparks.EmittedByCode = 2 * ShieldDome.SparkCount;

        var dome = enemyRoot.Add<ShieldDome>();
        dome.dome = renderer;
        dome.deflect = sparks;
        dome.blockSound = Sounds.Block;
        dome.shieldColor = shieldColor;
        dome.radius = Radius;
        return dome;
    }

}
