using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Soak;

/// <summary>What the engine and its systems hold at one moment: the engine's own census plus physics bodies, colliders and particle systems.</summary>
public readonly record struct SoakCensus(EngineCensus Engine, int Bodies, int Colliders, int ParticleSystems)
{
    private static readonly List<ParticleSystem> Scratch = [];

    public static SoakCensus Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Scratch.Clear();
        engine.FindAll(Scratch, includeInactive: true);
        int particles = Scratch.Count;
        Scratch.Clear();
        var physics = engine.TryGetSystem<PhysicsWorld>();
        return new SoakCensus(engine.TakeCensus(), physics?.BodyCount ?? 0, physics?.ColliderCount ?? 0, particles);
    }
}
