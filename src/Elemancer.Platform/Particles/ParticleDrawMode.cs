namespace Elemancer.Platform.Particles;

/// <summary>How the host draws a system's particles.</summary>
public enum ParticleDrawMode
{
    /// <summary>Soft round sprites facing the camera.</summary>
    Billboard,

    /// <summary>Small solid cubes turned by each particle's 3D rotation (rocks, debris).</summary>
    Cube,
}
