namespace Elemancer.Platform.Particles;

/// <summary>What happens to the system's scene object once the system has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The scene object (with its subtree) is destroyed.</summary>
    Destroy,

    /// <summary>The scene object is made inactive.</summary>
    Deactivate,
}
