namespace Elemancer.Platform.Physics;

/// <summary>The solid a collider describes.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
    ConvexHull,
}
