using System.Numerics;
using Elemancer.Game.Player;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Cameras;

/// <summary>
/// Switches the camera rig between play from behind the mage and play from its eyes: the play pose, the
/// lens and, once play has begun, the camera itself. It also knows what the camera does when the mage
/// dies: from behind it holds still to watch the fall; from the eyes it tips back with the mage.
/// </summary>
public sealed class CameraViewSwitch : Component
{
    public SmoothCameraController? rig;
    public Transform? playPose;
    public PlayerController? mage;

    public Vector3 thirdPersonPosition;
    public Vector3 thirdPersonAim;

    /// <summary>Where the view from behind looks in a landscape window: nearer, so the mage stands clear above the spell buttons.</summary>
    public Vector3 thirdPersonAimLandscape;
    public float thirdPersonFieldOfView = 60f;
    public Vector3 firstPersonPosition;
    public Vector3 firstPersonLook;
    public float firstPersonFieldOfView = 70f;

    private bool landscape;

    /// <summary>The view the rig is set for.</summary>
    public bool FirstPerson { get; private set; }

    private bool IsLandscape => Engine.Screen.Width > Engine.Screen.Height;

    /// <summary>Sets the play pose and lens for the view; a camera already in play moves there at once.</summary>
    public void Apply(bool firstPerson)
    {
        FirstPerson = firstPerson;
        if (!playPose.Exists())
        {
            return;
        }

        playPose.LocalPosition = firstPerson ? firstPersonPosition : thirdPersonPosition;
        landscape = IsLandscape;
        var aim = landscape && thirdPersonAimLandscape != Vector3.Zero ? thirdPersonAimLandscape : thirdPersonAim;
        var look = firstPerson ? firstPersonLook : aim - thirdPersonPosition;
        playPose.LocalRotation = Rotations.LookRotation(Vector3.Normalize(look));

        var cameraObject = rig.Exists() ? rig.CamObject : null;
        var camera = cameraObject.Exists() ? cameraObject.SceneObject.Get<Platform.Rendering.Camera>() : null;
        if (camera is not null)
        {
            camera.FieldOfView = firstPerson ? firstPersonFieldOfView : thirdPersonFieldOfView;
        }

        // On the start pose or in a fly the rig is on its way and lands on the new pose itself.
        if (rig.Exists() && rig.IsEnabled && cameraObject.Exists() && !Tween.IsAnimating(cameraObject) && !OnStartPose(cameraObject))
        {
            cameraObject.SetPositionAndRotation(playPose.Position, playPose.Rotation);
        }
    }

    protected override void OnAfterFrame()
    {
        // A window turned between portrait and landscape gets the framing made for it.
        if (IsLandscape != landscape)
        {
            Apply(FirstPerson);
        }
    }

    /// <summary>The mage died: from behind, the camera stops following so the fall stays in view.</summary>
    public void OnMageDied()
    {
        if (rig.Exists() && !FirstPerson)
        {
            rig.IsEnabled = false;
        }
    }

    private bool OnStartPose(Transform cameraObject)
    {
        var start = rig!.StartPosition;
        return start.Exists() && Vector3.DistanceSquared(start.Position, cameraObject.Position) < 1e-4f;
    }
}
