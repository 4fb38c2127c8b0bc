using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Physics;

/// <summary>The first thing a ray or sphere cast met.</summary>
public readonly struct PhysicsHit
{
    internal PhysicsHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Where the ray (or the swept sphere) touched the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray origin (or the sphere centre) travelled to the hit.</summary>
    public float Distance { get; }
}
