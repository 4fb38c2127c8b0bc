using System.Numerics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Particles;

/// <summary>The first collider a particle's path meets: the collider, the world point and the surface normal there.</summary>
public readonly record struct ParticleCollisionHit(Collider Collider, Vector3 Point, Vector3 Normal);
