using System.Numerics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Particles;

/// <summary>One particle touching a collider: the collider, the world point of contact, the surface normal there and the particle's world velocity before the contact.</summary>
public readonly record struct ParticleCollisionEvent(Collider Collider, Vector3 Intersection, Vector3 Normal, Vector3 Velocity);
