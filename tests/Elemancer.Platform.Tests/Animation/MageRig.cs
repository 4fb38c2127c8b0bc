using System.Numerics;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Tests.Animation;

/// <summary>Receives the clips' events.</summary>
internal sealed class CastReceiver : Component
{
    public int Shots { get; set; }

    public void Shoot() => Shots++;
}

/// <summary>
/// A small mage model ("Mage" with a child "Arm") and its graph: Idle (looping), Cast (0.5 s, calls
/// Shoot at 0.2 s, in the slot "FP_WaterBubbleSpell"), Walk (Speed &gt; 0.1), Glide (IsTransitioning).
/// The arm's height tells which clip posed it: Idle 0, Cast 2, Walk 1, Glide 3.
/// </summary>
internal static class MageRig
{
    public const string CastSlot = "FP_WaterBubbleSpell";

    public static AnimationClip Raise(string name, float height, float duration = 0.5f, bool looping = false) =>
        new AnimationClip(name, duration, looping).AddTrack("Arm", (float _, in PartPose rest) => rest.WithPosition(new Vector3(0f, height, 0f)));

    public static AnimationStateGraph Graph(float fade = 0f)
    {
        var cast = Raise("Cast", 2f).AddEvent(0.2f, "Shoot");
        var g = new AnimationStateGraph()
            .AddTrigger("CastSpell")
            .AddTrigger("GoToIdle")
            .AddBool("IsTransitioning")
            .AddFloat("Speed");
        g.AddState("Idle", Raise("Idle", 0f, 1f, looping: true));
        g.AddState("Cast", cast, CastSlot);
        g.AddState("Walk", Raise("Walk", 1f, 1f, looping: true));
        g.AddState("Glide", Raise("Glide", 3f, 1f, looping: true));
        g.AddTransition("Idle", "Cast").WhenTrigger("CastSpell");
        g.AddTransition("Cast", "Idle").WhenTrigger("GoToIdle").AtExitTime(0.9f);
        g.AddTransition("Idle", "Walk").When("Speed", ConditionTest.Greater, 0.1f).WithFade(fade);
        g.AddTransition("Walk", "Idle").When("Speed", ConditionTest.Less, 0.1f).WithFade(fade);
        g.AddAnyStateTransition("Glide").WhenTrue("IsTransitioning");
        g.AddTransition("Glide", "Idle").WhenFalse("IsTransitioning");
        return g;
    }

    /// <summary>Builds the model in the scene being built (or as a template when <paramref name="template"/>).</summary>
    public static AnimationStateMachine Build(AnimationStateGraph graph, AnimationOverrideSet? overrides = null, bool template = false)
    {
        var root = template ? SceneObject.CreateTemplate("Mage") : new SceneObject("Mage");
        _ = new SceneObject("Arm", root.Transform);
        var machine = root.Add<AnimationStateMachine>();
        machine.Graph = graph;
        machine.Overrides = overrides;
        root.Add<CastReceiver>();
        return machine;
    }

    public static float ArmHeight(this AnimationStateMachine machine) => machine.Transform.Find("Arm")!.LocalPosition.Y;

    public static CastReceiver Receiver(this AnimationStateMachine machine) => machine.Get<CastReceiver>()!;
}
