using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Player;

/// <summary>
/// The mage's hands as seen from its own eyes: a throwing hand low on the right and the staff in the left
/// hand, carried by the camera so they stay in the picture. While play is from the eyes the spells leave
/// from this hand; the throwing hand follows the mage's own throwing arm, so every cast clip (a throw, a
/// push, a held stream) shows as the hand going forward and coming back.
/// </summary>
public sealed class FirstPersonHands : Component
{
    public PlayerController? mage;

    /// <summary>The mage's throwing arm, whose lift drives the hand.</summary>
    public Transform? bodyArm;

    /// <summary>Tells when the camera is at the eyes.</summary>
    public EyesClearance? clearance;

    /// <summary>The hands' root under the camera; inactive while they are not shown.</summary>
    public SceneObject? hands;

    public Transform? throwingHand;
    public Transform? castPoint;
    public Transform? idlePoint;
    public MeshRenderer? staffTip;

    /// <summary>Where the throwing hand rests and where a full throw takes it, in the camera's frame.</summary>
    public Vector3 restPosition;
    public Vector3 throwPosition;
    public Quaternion restRotation = Quaternion.Identity;
    public Quaternion throwRotation = Quaternion.Identity;

    /// <summary>An arm lift of this many degrees is a full throw.</summary>
    public float fullLiftDegrees = 100f;

    private Transform? bodyCastPoint;
    private Transform? bodyIdlePoint;
    private Quaternion bodyArmRest = Quaternion.Identity;
    private bool shown;

    /// <summary>True while the hands are in the picture.</summary>
    public bool Shown => shown;

    protected override void OnFirstFrame()
    {
        if (bodyArm.Exists())
        {
            bodyArmRest = bodyArm.LocalRotation;
        }

        hands?.SetActive(false);
    }

    protected override void OnAfterFrame()
    {
        if (!mage.Exists() || !hands.Exists())
        {
            return;
        }

        bool wanted = mage.IsFirstPerson && clearance.Exists() && clearance.Hidden && GameManager.Instance is not { gameLose: true };
        if (wanted != shown)
        {
            Show(wanted);
        }

        if (!shown)
        {
            return;
        }

        if (bodyArm.Exists() && throwingHand.Exists())
        {
            var lift = Quaternion.Inverse(bodyArmRest) * bodyArm.LocalRotation;
            float degrees = 2f * float.Acos(float.Clamp(float.Abs(lift.W), 0f, 1f)) * (180f / float.Pi);
            float t = float.Clamp(degrees / fullLiftDegrees, 0f, 1f);
            t = t * t * (3f - (2f * t));
            throwingHand.LocalPosition = Vector3.Lerp(restPosition, throwPosition, t);
            throwingHand.LocalRotation = Quaternion.Slerp(restRotation, throwRotation, t);
        }

        // The staff tip glows in the selected spell's colour, like the mage's own.
        var ownTip = mage.staffTip;
        if (staffTip.Exists() && ownTip.Exists() && ownTip.Material is { } from && staffTip.Material is { } to && to.Color != from.Color)
        {
            to.Color = from.Color;
        }
    }

    private void Show(bool show)
    {
        shown = show;
        hands!.SetActive(show);
        var player = mage!;
        if (show)
        {
            bodyCastPoint = player.projectileThrowPositionHand;
            bodyIdlePoint = player.idleAnimDisplayPos;
            Swap(player, castPoint, idlePoint);
        }
        else
        {
            Swap(player, bodyCastPoint, bodyIdlePoint);
        }
    }

    // Spells and the hand effect leave from whichever hand is in the picture.
    private static void Swap(PlayerController player, Transform? cast, Transform? idle)
    {
        if (cast.Exists())
        {
            player.projectileThrowPositionHand = cast;
        }

        if (idle.Exists())
        {
            player.idleAnimDisplayPos = idle;
            if (player.IdleEffect.Exists())
            {
                player.IdleEffect.Transform.SetParent(idle, keepWorldPose: false);
                player.IdleEffect.Transform.LocalPosition = Vector3.Zero;
            }
        }
    }
}
