using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Content;

/// <summary>What a reload must give back: the engine's own census, the bodies and colliders in the world and the particle systems.</summary>
internal static class SceneCensus
{
    public static (EngineCensus Engine, int Bodies, int Colliders, int ParticleSystems) Take(Engine engine)
    {
        var systems = new List<ParticleSystem>();
        engine.FindAll(systems, includeInactive: true);
        var physics = engine.TryGetSystem<PhysicsWorld>();
        return (engine.TakeCensus(), physics?.BodyCount ?? 0, physics?.ColliderCount ?? 0, systems.Count);
    }
}
