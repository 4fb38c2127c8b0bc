namespace Elemancer.Platform.Core;

/// <summary>
/// An engine-wide facility (physics world, animation, particles, audio) that runs at a fixed point of the
/// frame. Systems are attached to an engine with <see cref="Engine.GetSystem{T}"/> or <see cref="Engine.AddSystem"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Where in the frame <see cref="Run"/> is called.</summary>
    SystemPhase Phase { get; }

    /// <summary>Lower runs first among systems of one phase.</summary>
    int Order => 0;

    /// <summary>Called once per frame (or per fixed step for <see cref="SystemPhase.PhysicsStep"/>).</summary>
    void Run(Engine engine, float deltaSeconds);

    /// <summary>Called when a scene is unloaded, after its objects were destroyed.</summary>
    void OnSceneUnloaded(Engine engine)
    {
    }
}
