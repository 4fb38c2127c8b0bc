namespace Elemancer.Platform.Particles;

/// <summary>Where new particles appear and which way they start moving (in the system's own axes).</summary>
public enum EmitterShapeKind
{
    /// <summary>From a disc of the radius in the x-y plane, spreading forward (+z) up to the angle.</summary>
    Cone,

    /// <summary>From inside a ball of the radius, outward in every direction.</summary>
    Sphere,

    /// <summary>From inside a box of the size, centred on the system, moving forward (+z).</summary>
    Box,

    /// <summary>From a line along x of the length, centred on the system, moving forward (+z).</summary>
    Edge,
}
