/*
 * Checks that unloading a scene also clears components that have not had their first frame. The
 * loader spawns three objects and asks for the next scene in one frame, and a SceneUnloaded
 * handler takes a census at each unload for the test to inspect.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Core;

public sealed class SceneUnloadCensusTests
{
    [Fact]
    public void ComponentsMadeInTheFrameThatAsksForALoad_AreNotLeftQueuedForAFirstFrame()
    {
        using var host = new HeadlessHost();
        host.AddScene(0, "first", _ => new SceneObject("loader").Add<LoadsNextSceneWhileSpawning>());
        host.AddScene(1, "second", _ => new SceneObject("plain").Add<Probe>());
        var atUnload = new List<EngineCensus>();
        host.Engine.SceneUnloaded += () => atUnload.Add(host.Engine.TakeCensus());
        host.LoadScene(0);

        host.Step(5);

        Assert.Equal(1, host.Engine.ActiveScene.BuildIndex);
        // Both loads raise the event, the first from host.LoadScene(0), so entry 1 is the one
        // taken as scene 0 goes away.
        Assert.Equal(2, atUnload.Count);
        Assert.Equal(0, atUnload[1].FirstFrameQueued);
        Assert.Equal(0, atUnload[1].LiveObjects);
        Assert.Empty(host.Engine.FindBookkeepingFaults());
    }

    private sealed class LoadsNextSceneWhileSpawning : Component
    {
        protected internal override void OnFrame()
        {
            if (Engine.Time.FrameCount == 2)
            {
                for (int i = 0; i < 3; i++)
                {
                    new SceneObject("spawned " + i).Add<Probe>();
                }

                Engine.LoadScene(1);
            }
        }
    }
}
