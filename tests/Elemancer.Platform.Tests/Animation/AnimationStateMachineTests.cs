/*
 * Drives animation state machines frame by frame under a headless host and checks their states,
 * poses, clip events and parameters. Most tests get a machine from Spawn, which has already played
 * one frame, then set parameters, step the host and read the result. Expected values are frame
 * count times frame length, so changing a host's frameSeconds changes what a test proves. With the
 * rig's own clips, arm height tells which pose is applied: Idle 0, Walk 1, Cast 2 and Glide 3.
 */
using System.Numerics;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Animation;

public sealed class AnimationStateMachineTests
{
    /// <summary>
    /// The scene callback builds the machine, so it exists only once the scene has loaded. The
    /// extra step means the machine has already played one frame on return, which tests that count
    /// shots or clip time must include.
    /// </summary>
    private static AnimationStateMachine Spawn(HeadlessHost host, AnimationStateGraph? graph = null, AnimationOverrideSet? overrides = null)
    {
        AnimationStateMachine? machine = null;
        host.AddScene(0, "rig", _ => machine = MageRig.Build(graph ?? MageRig.Graph(), overrides));
        host.LoadScene(0);
        host.Step();
        return machine!;
    }

    [Fact]
    public void ClipEvent_FiresOnceAtItsTime_ThroughAStateChangeCausedByATrigger()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);

        // The trigger's frame enters Cast and plays its first 0.05 s, so the fourth frame reaches 0.2 s.
        m.SetTrigger("CastSpell");
        host.Step(3);
        Assert.Equal("Cast", m.CurrentState);
        Assert.Equal(0, m.Receiver().Shots);
        // Taking the transition uses the trigger up, so it cannot start a second cast later.
        Assert.False(m.IsTriggerSet("CastSpell"));

        host.Step();
        Assert.Equal(1, m.Receiver().Shots);

        // The return to Idle waits for the cast to end. The 2 s that follow would reveal a second
        // shot if leaving the state replayed the event.
        m.SetTrigger("GoToIdle");
        host.StepSeconds(2f);
        Assert.Equal("Idle", m.CurrentState);
        Assert.Equal(1, m.Receiver().Shots);
    }

    [Fact]
    public void ClipEvent_NeverFires_WhileSpeedIsZero_AndFiresOnceWhenPlaybackGoesOn()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);
        m.SetTrigger("CastSpell");
        // Two frames play 0.1 s of the 0.5 s cast, which stops short of the event at 0.2 s.
        host.Step(2);
        float armHeight = m.ArmHeight();

        m.Speed = 0f;
        // Leaving Cast depends on clip time, so at speed zero this trigger stays queued instead of
        // moving the machine to Idle.
        m.SetTrigger("GoToIdle");
        host.StepSeconds(2f);
        Assert.Equal(0, m.Receiver().Shots);
        Assert.Equal("Cast", m.CurrentState);
        // Normalized time is a fraction of the clip: 0.2 times 0.5 s is the 0.1 s played before
        // the stop.
        Assert.Equal(0.1f, m.NormalizedTime * 0.5f, 4);
        Assert.Equal(armHeight, m.ArmHeight());

        m.Speed = 1f;
        host.StepSeconds(1f);
        Assert.Equal(1, m.Receiver().Shots);
    }

    [Fact]
    public void LoopingClip_FiresItsEventOncePerPass_WhenAFrameJumpsOverSeveralPasses()
    {
        var pulse = new AnimationClip("Pulse", 0.1f, looping: true).AddEvent(0.05f, "Shoot");
        var graph = new AnimationStateGraph();
        graph.AddState("Pulse", pulse);
        // A 0.3 s frame covers three passes of the 0.1 s clip. Spawn's frame therefore gives 3
        // shots and the two further frames bring the total to 9.
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        var m = Spawn(host, graph);
        int afterFirst = m.Receiver().Shots;

        host.Step(2);

        Assert.Equal(3, afterFirst);
        Assert.Equal(9, m.Receiver().Shots);
    }

    [Fact]
    public void NonLoopingClip_EventAtItsEnd_FiresOnce_EvenWhenTheFrameOvershoots()
    {
        var clip = new AnimationClip("Strike", 0.5f).AddEvent(0.5f, "Shoot");
        var graph = new AnimationStateGraph();
        graph.AddState("Strike", clip);
        // Spawn's frame reaches 0.3 s and the next would reach 0.6 s, beyond the event at 0.5 s.
        // The remaining three frames stay at the end and must not fire it again.
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        var m = Spawn(host, graph);

        host.Step(4);

        Assert.Equal(1, m.Receiver().Shots);
    }

    [Fact]
    public void ClipWithoutLength_CallsItsEventsOnce()
    {
        var graph = new AnimationStateGraph();
        // A clip of zero length has no span for a frame to cross, yet its event must fire once
        // over the six frames played, Spawn's included.
        graph.AddState("Blink", new AnimationClip("Blink", 0f).AddEvent(0f, "Shoot"));
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var blink = Spawn(host, graph);

        host.Step(5);

        Assert.Equal(1, blink.Receiver().Shots);
    }

    [Fact]
    public void OverrideSlotSwap_ChangesTheNextPlayOfTheState_OnEveryModelSharingTheSet()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        // The template and both copies refer to this one set, so a single assignment to a slot
        // reaches both models.
        var overrides = new AnimationOverrideSet("mage");
        var template = MageRig.Build(MageRig.Graph(), overrides, template: true);
        host.AddScene(0, "two mages", _ => { });
        host.LoadScene(0);
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        host.Step();
        var ma = a.Get<AnimationStateMachine>()!;
        var mb = b.Get<AnimationStateMachine>()!;
        Assert.Same(overrides, ma.Overrides);
        Assert.Same(overrides, mb.Overrides);

        ma.SetTrigger("CastSpell");
        host.Step(2);
        Assert.Equal("Cast", ma.CurrentClip!.Name);

        // The swap comes in the middle of a cast. The running play keeps the clip it entered with,
        // so name and height stay those of the old clip until the state is entered again.
        overrides[MageRig.CastSlot] = MageRig.Raise("Fireball", 7f).AddEvent(0.1f, "Shoot");
        host.Step();
        Assert.Equal("Cast", ma.CurrentClip!.Name);
        Assert.Equal(2f, ma.ArmHeight());

        ma.SetTrigger("GoToIdle");
        // One second lets the 0.5 s cast finish and the queued return to Idle happen, so the next
        // trigger enters Cast afresh.
        host.StepSeconds(1f);
        ma.SetTrigger("CastSpell");
        mb.SetTrigger("CastSpell");
        host.Step(2);

        Assert.Equal("Fireball", ma.CurrentClip!.Name);
        Assert.Equal("Fireball", mb.CurrentClip!.Name);
        Assert.Equal(7f, ma.ArmHeight());
        Assert.Equal(7f, mb.ArmHeight());
        // Four frames, 0.2 s in all, pass the new clip's event at 0.1 s. The second model has not
        // cast before, so its count is exactly 1.
        host.Step(2);
        Assert.Equal(1, mb.Receiver().Shots);
    }

    /// <summary>
    /// The trigger is set 0.1 s into the cast and has to wait for the clip's end, which leaves time
    /// to withdraw it. Withdrawn, the machine stays in Cast even after the clip is over.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Cast")]
    public void ResetTrigger_DropsAQueuedTransition(bool reset, string stateAfterTheClip)
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);
        m.SetTrigger("CastSpell");
        host.Step(2);

        m.SetTrigger("GoToIdle");
        // The cast is now at 0.2 s of 0.5 s, so the return is still pending.
        host.Step(2);
        Assert.Equal("Cast", m.CurrentState);
        if (reset)
        {
            m.ResetTrigger("GoToIdle");
        }

        host.StepSeconds(1f);
        Assert.Equal(stateAfterTheClip, m.CurrentState);
    }

    /// <summary>
    /// For the bool parameter any value but zero means true. The two Speed rows lie on either side
    /// of the walking threshold, and the heights show the new pose is applied in the very frame of
    /// the change.
    /// </summary>
    [Theory]
    [InlineData("IsTransitioning", 1f, "Glide", 3f)]
    [InlineData("Speed", 0.5f, "Walk", 1f)]
    [InlineData("Speed", 0.05f, "Idle", 0f)]
    public void BoolAndFloatParameters_DriveTheirTransitions(string parameter, float value, string expectedState, float expectedArmHeight)
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);

        if (parameter == "IsTransitioning")
        {
            m.SetBool(parameter, value != 0f);
        }
        else
        {
            m.SetFloat(parameter, value);
        }

        host.Step();
        Assert.Equal(expectedState, m.CurrentState);
        Assert.Equal(expectedArmHeight, m.ArmHeight());
    }

    [Fact]
    public void Parameters_GoBackDown_ReturnToIdle()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);
        m.SetBool("IsTransitioning", true);
        host.Step();
        // Each parameter is raised for one frame and then dropped, so both Glide and Walk must be
        // left as soon as their condition ends.
        m.SetBool("IsTransitioning", false);
        host.Step();
        Assert.Equal("Idle", m.CurrentState);

        m.SetFloat("Speed", 2f);
        host.Step();
        m.SetFloat("Speed", 0f);
        host.Step();
        Assert.Equal("Idle", m.CurrentState);
        Assert.Equal(0f, m.GetFloat("Speed"));
    }

    [Fact]
    public void CrossFade_BlendsThePoses_ForItsDuration()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        // A 0.2 s fade lasts four frames of 0.05 s. After two, both poses weigh one half, and
        // Idle's 0 with Walk's 1 gives 0.5; after four only Walk remains.
        var m = Spawn(host, MageRig.Graph(fade: 0.2f));

        m.SetFloat("Speed", 1f);
        host.Step(2);
        Assert.True(m.IsInTransition);
        Assert.Equal(0.5f, m.ArmHeight(), 4);

        host.Step(2);
        Assert.False(m.IsInTransition);
        Assert.Equal(1f, m.ArmHeight(), 4);
    }

    [Fact]
    public void MissingReceiver_IsReportedOnce()
    {
        var graph = new AnimationStateGraph();
        // The event at time zero comes round every 0.1 s, about ten times in the second played,
        // but only one log entry is allowed.
        graph.AddState("Loop", new AnimationClip("Loop", 0.1f, looping: true).AddEvent(0f, "KillPlayer"));
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        Spawn(host, graph);

        host.StepSeconds(1f);

        Assert.Single(host.Log.Entries, e => e.Message.Contains("'KillPlayer' has no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownParameter_IsReportedOnce_AndChangesNothing()
    {
        using var host = new HeadlessHost();
        var m = Spawn(host);

        m.SetTrigger("Jump");
        m.SetTrigger("Jump");
        // Speed is a float parameter, so setting it as a bool must leave it at 0 and start no
        // walk.
        m.SetBool("Speed", true);
        host.Step();

        Assert.Single(host.Log.Entries, e => e.Message.Contains("'Jump'", StringComparison.Ordinal));
        Assert.Equal("Idle", m.CurrentState);
        Assert.Equal(0f, m.GetFloat("Speed"));
    }

    [Fact]
    public void SwitchedOffMachine_NeitherPosesNorCallsEvents()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var m = Spawn(host);
        m.SetTrigger("CastSpell");
        host.Step();
        // The cast has played 0.05 s, so the second that follows would pass its event at 0.2 s if
        // the machine still ran.
        m.Enabled = false;
        // None of the rig's poses puts the arm at -4, so any pose written after this would show.
        m.Transform.Find("Arm")!.LocalPosition = new Vector3(0f, -4f, 0f);

        host.StepSeconds(1f);

        Assert.Equal(0, m.Receiver().Shots);
        Assert.Equal(-4f, m.ArmHeight());
    }

    [Fact]
    public void Copies_KeepTheirOwnParameters()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var template = MageRig.Build(MageRig.Graph(), template: true);
        host.AddScene(0, "two", _ => { });
        host.LoadScene(0);
        var a = SceneObject.Instantiate(template).Get<AnimationStateMachine>()!;
        host.Step();
        // Set before the second copy is made from this machine, to show that a copy starts with
        // default parameters and not with its source's current values.
        a.SetBool("IsTransitioning", true);
        var b = SceneObject.Instantiate(a.SceneObject).Get<AnimationStateMachine>()!;

        host.Step();

        Assert.Equal("Glide", a.CurrentState);
        Assert.Equal("Idle", b.CurrentState);
        Assert.False(b.GetBool("IsTransitioning"));

        b.SetFloat("Speed", 1f);
        host.Step();
        Assert.Equal("Walk", b.CurrentState);
        Assert.Equal(1f, b.ArmHeight());
        Assert.Equal("Glide", a.CurrentState);
    }

    [Fact]
    public void AnyStateTransition_RestartsTheSameState_OnlyWhenAllowed()
    {
        var graph = new AnimationStateGraph().AddTrigger("GetDamage");
        graph.AddState("Idle", null);
        graph.AddState("Damage", new AnimationClip("Damage", 1f).AddEvent(0f, "Shoot"));
        // Allowing self lets the trigger enter Damage again while Damage is already playing.
        graph.AddAnyStateTransition("Damage").WhenTrigger("GetDamage").AllowingSelf();
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var m = Spawn(host, graph);

        m.SetTrigger("GetDamage");
        // Three frames bring the clip to 0.3. The second trigger restarts it, so one frame later
        // it stands at 0.1 and not 0.4, and the event at time zero has fired twice.
        host.Step(3);
        m.SetTrigger("GetDamage");
        host.Step();

        Assert.Equal("Damage", m.CurrentState);
        Assert.Equal(2, m.Receiver().Shots);
        Assert.Equal(0.1f, m.NormalizedTime, 4);
    }

    [Fact]
    public void Clip_MovesTurnsAndScalesNamedParts_RelativeToTheirRestPose()
    {
        // The tracks move the arm, turn its child and scale the rig's own transform, so parts at
        // three depths of the tree are covered.
        var clip = new AnimationClip("Wave", 1f)
            .AddTrack("Arm", PartMotions.Move(Vector3.Zero, new Vector3(0f, 2f, 0f)))
            .AddTrack("Hand", PartMotions.Turn(Vector3.Zero, new Vector3(0f, 90f, 0f)))
            .AddTrack(string.Empty, PartMotions.Scale(Vector3.One, new Vector3(2f, 2f, 2f)));
        var graph = new AnimationStateGraph();
        graph.AddState("Wave", clip);
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        AnimationStateMachine? m = null;
        host.AddScene(0, "rig", scene =>
        {
            m = MageRig.Build(graph);
            var arm = m.Transform.Find("Arm")!;
            // The offset is set before the first frame, so it belongs to the rest pose that
            // movement is added to.
            arm.LocalPosition = new Vector3(1f, 0f, 0f);
            _ = new SceneObject("Hand", arm);
        });
        host.LoadScene(0);

        // Two frames reach the middle of the 1 s clip: the arm rises 1 of 2 units and keeps its X
        // of 1, the hand turns 45 of 90 degrees, and the scale is 1.5.
        host.Step(2);

        var armPart = m!.Transform.Find("Arm")!;
        Assert.Equal(new Vector3(1f, 1f, 0f), armPart.LocalPosition);
        Assert.Equal(45f, armPart.Find("Hand")!.LocalEulerAngles.Y, 3);
        Assert.Equal(1.5f, m.Transform.LocalScale.X, 4);

        // Four more frames run to 1.5 s. The clip does not loop, so its final pose is held.
        host.Step(4);
        Assert.Equal(new Vector3(1f, 2f, 0f), armPart.LocalPosition);
        Assert.Equal(2f, m.Transform.LocalScale.X, 4);
    }

    private sealed class Jumper : Component
    {
        /// <summary>
        /// Called by the clip event of the same name, so it switches state while the machine is
        /// still working through that frame's events.
        /// </summary>
        public void Leap() => Get<AnimationStateMachine>()!.Play("Landed");
    }

    [Fact]
    public void EventThatSwitchesState_EndsTheOldClipsEventsForThatStep()
    {
        var graph = new AnimationStateGraph();
        // One 0.3 s frame spans both events. Leap comes first and leaves Run, so Shoot at 0.2 s
        // must be dropped although its time was passed too.
        graph.AddState("Run", new AnimationClip("Run", 1f).AddEvent(0.1f, "Leap").AddEvent(0.2f, "Shoot"));
        graph.AddState("Landed", new AnimationClip("Landed", 1f));
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        AnimationStateMachine? m = null;
        host.AddScene(0, "rig", scene =>
        {
            m = MageRig.Build(graph);
            m.SceneObject.Add<Jumper>();
        });
        host.LoadScene(0);

        host.Step(2);

        Assert.Equal("Landed", m!.CurrentState);
        Assert.Equal(0, m.Receiver().Shots);
    }

    [Fact]
    public void ParametersSetDuringSceneBuild_AreKept()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        AnimationStateMachine? m = null;
        host.AddScene(0, "rig", scene =>
        {
            m = MageRig.Build(MageRig.Graph());
            // Set before the machine has run a frame; if starting up reset the parameters, the
            // first step would show Idle instead of Glide.
            m.SetBool("IsTransitioning", true);
        });
        host.LoadScene(0);

        host.Step();

        Assert.Equal("Glide", m!.CurrentState);
    }
}
