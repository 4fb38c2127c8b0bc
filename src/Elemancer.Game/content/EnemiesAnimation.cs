/*
 * Makes the state graph that the enemies run on and the clips that fill it, all computed from sine
 * curves instead of stored keyframes. Each track names a body part and turns or shifts it from its
 * rest pose, with t running from 0 to 1 over the clip, while event times are in seconds. Speed
 * moves the graph between Idle and Walk; triggers cut into Damage, CastSpell and Attack from any
 * state, and those three fall back to Idle when their clip ends. The hit and shield clips are
 * public so that an enemy can be given its own for the two override slots.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Content;

/// <summary>
/// The enemies' shared state machine and clips. The shield-cast clip calls <c>PlayDefenceParticle</c> and the
/// attack clip <c>KillPlayer</c>; the "CastSpell" and "Damage" states play whatever the override set holds.
/// </summary>
public static class EnemiesAnimation
{
    /// <summary>
    /// Tracks find their part by these names, so the model's scene objects must be created with the
    /// same constants.
    /// </summary>
    public const string BodyPart = "Body";
    public const string HeadPart = "Head";
    public const string ArmLeftPart = "ArmL";
    public const string ArmRightPart = "ArmR";
    /// <summary>
    /// Serves both as the state's name and as the key of its override slot; the same goes for
    /// DamageSlot.
    /// </summary>
    public const string CastSpellSlot = "CastSpell";
    public const string DamageSlot = "Damage";

    /// <summary>Seconds into the attack clip at which the blow lands and the mage dies.</summary>
    public const float AttackBlowTime = 0.35f;

    /// <summary>Seconds into the shield clip at which the dome (re)appears.</summary>
    public const float ShieldFlashTime = 0.1f;

    private const float Deg = float.Pi / 180f;

    public static AnimationStateGraph BuildGraph()
    {
        var graph = new AnimationStateGraph();
        graph.AddTrigger(Constants.EnemyDamageTrigger)
            .AddTrigger(Constants.EnemySpellCastTrigger)
            .AddTrigger(Constants.EnemyAttackAnimTrigger)
            .AddFloat(Constants.EnemySpeedAnimFloat);
        graph.AddState("Idle", IdleClip());
        graph.AddState("Walk", WalkClip());
        // The clips given to the two slotted states are the defaults, played when the override set
        // holds nothing for that slot.
        graph.AddState(DamageSlot, HitClip("Hit", 0.4f, 20f), slot: DamageSlot);
        graph.AddState(CastSpellSlot, ShieldCastClip("ShieldCast"), slot: CastSpellSlot);
        graph.AddState("Attack", AttackClip());
        graph.EntryState = "Idle";

        // Both tests are strict, so at a speed of exactly 0.05 the enemy stays in whichever of the
        // two states it is in.
        graph.AddTransition("Idle", "Walk").When(Constants.EnemySpeedAnimFloat, ConditionTest.Greater, 0.05f).WithFade(0.15f);
        graph.AddTransition("Walk", "Idle").When(Constants.EnemySpeedAnimFloat, ConditionTest.Less, 0.05f).WithFade(0.15f);
        // Attack does not allow a transition to itself, unlike Damage and CastSpell, where a
        // second hit or block restarts the clip halfway through.
        graph.AddAnyStateTransition("Attack").WhenTrigger(Constants.EnemyAttackAnimTrigger).WithFade(0.05f);
        graph.AddAnyStateTransition(DamageSlot).WhenTrigger(Constants.EnemyDamageTrigger).AllowingSelf().WithFade(0.05f);
        graph.AddAnyStateTransition(CastSpellSlot).WhenTrigger(Constants.EnemySpellCastTrigger).AllowingSelf().WithFade(0.05f);
        // An exit time of 1 lets the clip play out. An enemy still moving passes through Idle and
        // goes on to Walk by the speed test.
        graph.AddTransition(DamageSlot, "Idle").AtExitTime(1f).WithFade(0.1f);
        graph.AddTransition(CastSpellSlot, "Idle").AtExitTime(1f).WithFade(0.1f);
        graph.AddTransition("Attack", "Idle").AtExitTime(1f).WithFade(0.1f);
        return graph;
    }

    /// <summary>A recoil: the body tips back by <paramref name="tiltDegrees"/> and comes up again.</summary>
    public static AnimationClip HitClip(string name, float duration, float tiltDegrees)
    {
        var clip = new AnimationClip(name, duration);
        // The sine is 0 at both ends and 1 at the middle, so a tilt of 20 degrees peaks at t = 0.5
        // and the body ends back at rest.
        clip.AddTrack(BodyPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * tiltDegrees * Deg)));
        clip.AddTrack(ArmLeftPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Sin(t * float.Pi) * 50f * Deg)));
        clip.AddTrack(ArmRightPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -float.Sin(t * float.Pi) * 50f * Deg)));
        return clip;
    }

    /// <summary>Both arms thrown up to raise the shield.</summary>
    public static AnimationClip ShieldCastClip(string name)
    {
        var clip = new AnimationClip(name, 0.6f);
        clip.AddTrack(ArmLeftPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * 140f * Deg)));
        clip.AddTrack(ArmRightPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * 140f * Deg)));
        // At 0.1 s of 0.6 s, t is 1/6 and the sine 0.5, so the dome appears with the arms halfway
        // up, at 70 of 140 degrees.
        clip.AddEvent(ShieldFlashTime, "PlayDefenceParticle");
        return clip;
    }

    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 1.6f, looping: true);
        // A full sine period starts and ends at 0, which lets the clip loop without a jump.
        clip.AddTrack(BodyPart, (float t, in PartPose rest) => rest.WithPosition(rest.Position + new Vector3(0f, float.Sin(t * 2f * float.Pi) * 0.03f, 0f)));
        clip.AddTrack(HeadPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Rotations.Up, float.Sin(t * 2f * float.Pi) * 8f * Deg)));
        return clip;
    }

    private static AnimationClip WalkClip()
    {
        var clip = new AnimationClip("Walk", 0.7f, looping: true);
        // The absolute value gives two bounces a loop, one for each step, while the roll and the
        // arm swing go through a single period.
        clip.AddTrack(BodyPart, (float t, in PartPose rest) => rest.WithPosition(rest.Position + new Vector3(0f, float.Abs(float.Sin(t * 2f * float.Pi)) * 0.08f, 0f))
            .WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Sin(t * 2f * float.Pi) * 6f * Deg)));
        clip.AddTrack(ArmLeftPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Sin(t * 2f * float.Pi) * 35f * Deg)));
        clip.AddTrack(ArmRightPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * 2f * float.Pi) * 35f * Deg)));
        return clip;
    }

    private static AnimationClip AttackClip()
    {
        var clip = new AnimationClip("Attack", 0.6f);
        clip.AddTrack(BodyPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Sin(t * float.Pi) * 25f * Deg)));
        clip.AddTrack(ArmRightPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * 120f * Deg)));
        clip.AddTrack(ArmLeftPart, (float t, in PartPose rest) => rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * 120f * Deg)));
        // At 0.35 s of 0.6 s the sine is about 0.97, so the blow lands just after the arms and the
        // lean have peaked.
        clip.AddEvent(AttackBlowTime, "KillPlayer");
        return clip;
    }
}
