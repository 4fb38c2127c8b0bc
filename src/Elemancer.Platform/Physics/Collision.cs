using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Physics;

/// <summary>
/// What a solid contact tells the components of each side: the other collider, its object and a contact
/// point. A value, so the many contacts of a busy frame leave nothing behind.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
