/*
 * Plays animation state machines under a headless host and requires that their frames allocate no
 * managed memory. The tests measure several rounds and judge the smallest figure, so one-off costs
 * in a single round do not count. Each also checks shots, states or arm heights, because a machine
 * that stood still would allocate nothing too. Setup that allocates has to stay outside the
 * measured span.
 */
using System.Numerics;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void PlayingMachine_AllocatesNothingPerFrame_ThroughTransitionsFadesAndEvents()
    {
        var graph = MageRig.Graph(fade: 0.1f);
        // The added event makes walking call a receiver too, so events are raised in more than the
        // Cast state.
        graph.State("Walk").Clip!.AddEvent(0.5f, "Shoot");
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        AnimationStateMachine? m = null;
        host.AddScene(0, "rig", _ => m = MageRig.Build(graph));
        host.LoadScene(0);

        // Goes from Idle to Walk, back, to Cast and back. The last 30 frames are 0.5 s, enough for
        // the rest of the cast and its 0.1 s fade, so each cycle starts from the same state.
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

        // An unmeasured cycle pays for whatever is allocated only on first use.
        Cycle();
        long allocated = Allocations.Least(3, () =>
        {
            Cycle();
            Cycle();
        });

        Assert.Equal(0, allocated);
        Assert.True(m!.Receiver().Shots >= 3);
    }

    [Fact]
    public void NewModel_AllocatesNothingFromItsFirstFrame_EvenForAClipSwappedInAfterItWasMade()
    {
        var overrides = new AnimationOverrideSet("mage");
        var template = MageRig.Build(MageRig.Graph(fade: 0.1f), overrides, template: true);
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.AddScene(0, "stage", _ => { });
        host.LoadScene(0);

        // A first model warms what every model shares (the compiled event calls, the host's own lists).
        Play(SceneObject.Instantiate(template).Get<AnimationStateMachine>()!);

        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var m = SceneObject.Instantiate(template).Get<AnimationStateMachine>()!;
            // The model already exists when its slot gets a clip that no earlier round has played.
            // The swap allocates, so it must come before the counter is read.
            overrides[MageRig.CastSlot] = MageRig.Raise($"Cast{round}", 5f).AddEvent(0.1f, "Shoot");
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(m);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Height 5 and one shot prove the swapped clip played: the 12 cast frames last 0.2 s,
            // past the 0.1 s fade and the event at 0.1 s.
            Assert.Equal(5f, m.ArmHeight());
            Assert.Equal(1, m.Receiver().Shots);
            m.SceneObject.Destroy();
        }

        Assert.Equal(0, least);

        void Play(AnimationStateMachine m)
        {
            m.SetFloat("Speed", 1f);
            host.Step(20);
            m.SetFloat("Speed", 0f);
            host.Step(20);
            m.SetTrigger("CastSpell");
            host.Step(12);
        }
    }

    [Fact]
    public void RenewedModel_StartsAsANewCopyWould_FromItsRestPose_AndAllocatesNothingPlaying()
    {
        var lift = new AnimationClip("Lift", 1f).AddTrack("Arm", PartMotions.Move(Vector3.Zero, new Vector3(0f, 2f, 0f)));
        var graph = new AnimationStateGraph().AddBool("Lifting");
        graph.AddState("Rest", new AnimationClip("Rest", 1f, looping: true).AddEvent(0.5f, "Shoot"));
        graph.AddState("Lift", lift);
        graph.AddTransition("Rest", "Lift").WhenTrue("Lifting");
        var template = MageRig.Build(graph, template: true);
        // A rest position other than zero tells a return to the template's pose from a plain reset
        // to the origin.
        template.Transform.Find("Arm")!.LocalPosition = new Vector3(1f, 0f, 0f);
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        host.AddScene(0, "stage", _ => { });
        host.LoadScene(0);
        var engine = host.Engine;

        AnimationStateMachine? first = null;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var m = engine.InstantiateReusing(template.SceneObject, null, null, null).Get<AnimationStateMachine>()!;
            first ??= m;
            Assert.Same(first, m);

            Assert.False(m.GetBool("Lifting"));
            // Shots are compared as a difference, so a count carried over from an earlier life
            // does no harm.
            int shots = m.Receiver().Shots;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Four frames of 0.25 s make one full pass of the looping clip, which crosses its
            // event at 0.5 s once.
            host.Step(4);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal("Rest", m.CurrentState);
            Assert.Equal(shots + 1, m.Receiver().Shots);

            // Its rest is the original's, not the pose its last life ended in.
            m.SetBool("Lifting", true);
            // Half of the 1 s lift adds 1 to the rest height of 0. Had the last pose been taken as
            // rest, the second round would end at 2.
            host.Step(2);
            Assert.Equal("Lift", m.CurrentState);
            Assert.Equal(new Vector3(1f, 1f, 0f), m.Transform.Find("Arm")!.LocalPosition);
            m.SceneObject.Destroy();
            host.Step(2);
        }

        Assert.Equal(0, least);
    }
}
