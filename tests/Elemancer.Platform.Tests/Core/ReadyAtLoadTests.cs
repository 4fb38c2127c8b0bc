using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Tests.Core;

/// <summary>What a level would otherwise make the first time something happens in play is made while it loads.</summary>
public sealed class ReadyAtLoadTests
{
    private sealed class Warm : Component
    {
        public void Tick()
        {
        }
    }

    // Used by this test alone, so nothing else has looked its operations up before.
    private sealed class Latecomer : Component
    {
        public int Waves { get; private set; }

        public void Wave() => Waves++;
    }

    // Like Latecomer, for the template case alone.
    private sealed class TemplateLatecomer : Component
    {
        public int Waves { get; private set; }

        public void Wave() => Waves++;
    }

    [Fact]
    public void TheFirstDelayedCallOfAComponentType_FindsItsOperationMadeWhenTheTypeWasFirstMet()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        Warm? warm = null;
        Latecomer? latecomer = null;
        host.AddScene(0, "s", _ =>
        {
            warm = new SceneObject("warm").Add<Warm>();
            latecomer = new SceneObject("latecomer").Add<Latecomer>();
        });
        host.LoadScene(0);

        // The queue's paths run (and leave an entry to reuse) with another type's call.
        for (int i = 0; i < 40; i++)
        {
            warm!.CallLater(nameof(Warm.Tick), 0f);
            host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        latecomer!.CallLater(nameof(Latecomer.Wave), 0f);
        host.Step();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, latecomer.Waves);
        Assert.Equal(0, spent);
    }

    [Fact]
    public void AComponentTypeFirstMetInATemplate_HasItsOperationsMadeThen_WhileTheGameStarts()
    {
        // Content is built before any engine plays it; nothing of it comes to life here.
        var template = SceneObject.CreateTemplate("effect");
        template.Add<TemplateLatecomer>();

        Assert.True(OperationResolver.Knows(typeof(TemplateLatecomer), nameof(TemplateLatecomer.Wave)));
    }

    [Fact]
    public void ACopyKeptReady_BindsTheShapeItsColliderBuiltWhenTheCopyWasMade()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = SceneObject.CreateTemplate("spell");
        template.Add(new Collider(ColliderShape.Sphere(0.4f), isTrigger: true));
        template.Add<PhysicsBody>().Kinematic = true;

        engine.KeepCopiesReady(template, 1);
        host.Step();
        var copy = engine.InstantiateReusing(template, null, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var collider = copy.Get<Collider>()!;
        var prepared = collider.State.KeptShape;
        Assert.NotNull(prepared);

        host.Step();
        Assert.True(collider.State.Bound);
        Assert.Same(prepared, collider.State.Shape);
    }
}
