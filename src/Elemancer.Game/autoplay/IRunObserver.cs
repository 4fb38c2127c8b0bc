using Elemancer.Platform.Core;

namespace Elemancer.Game.Autoplay;

/// <summary>Watches a run from outside the game (a recording, the soak's checks): told when it starts, after every frame and when it ends.</summary>
public interface IRunObserver
{
    /// <summary>The engine exists and holds the settings the run starts with; the game is not built yet.</summary>
    void Started(Engine engine);

    void AfterFrame();

    /// <summary>The run is over; the engine still holds its final state.</summary>
    void Finished(Engine engine);
}
