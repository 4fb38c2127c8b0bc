using Elemancer.Platform.Animation;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void PlayingMachine_AllocatesNothingPerFrame_ThroughTransitionsFadesAndEvents()
    {
        var graph = MageRig.Graph(fade: 0.1f);
        graph.State("Walk").Clip!.AddEvent(0.5f, "Shoot");
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        AnimationStateMachine? m = null;
        host.AddScene(0, "rig", _ => m = MageRig.Build(graph));
        host.LoadScene(0);

        void Cycle()
        {
            m!.SetFloat("Speed", 1f);
            host.Step(40);
            m.SetFloat("Speed", 0f);
            host.Step(20);
            m.SetTrigger("CastSpell");
            host.Step(20);
            m.SetTrigger("GoToIdle");
            host.Step(30);
        }

        Cycle();
        long allocated = Allocations.Least(3, () =>
        {
            Cycle();
            Cycle();
        });

        Assert.Equal(0, allocated);
        Assert.True(m!.Receiver().Shots >= 3);
    }
}
