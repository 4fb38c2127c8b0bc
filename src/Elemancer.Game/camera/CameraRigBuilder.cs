using System.Numerics;
using Elemancer.Game.Player;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Cameras;

/// <summary>
/// Puts the game's camera rig into the scene being built: a follower on the mage carrying the start, play
/// and finish poses and the main camera, which waits on the start pose until the rig's start is called.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>Seconds of each fly between poses.</summary>
    public const float PoseDuration = 1.1f;

    /// <summary>
    /// The play pose above and behind the mage's right shoulder (third person): the mage sits low and to the
    /// left, so a spell's flight from the hand to an enemy ahead is never behind the hat.
    /// </summary>
    public static readonly Vector3 ThirdPersonPlay = new(1.6f, 5.4f, -6f);

    /// <summary>Where the third-person play pose looks: ahead along the segment, a little left of the mage's line.</summary>
    public static readonly Vector3 ThirdPersonAim = new(-0.3f, 0.6f, 4.5f);

    /// <summary>The same in a landscape window, whose spell buttons take more of the height: nearer, so the mage sits higher.</summary>
    public static readonly Vector3 ThirdPersonAimLandscape = new(-0.3f, 0.6f, 1f);

    /// <summary>The play pose at the mage's eyes (first person).</summary>
    public static readonly Vector3 FirstPersonPlay = new(0f, 1.7f, 0.15f);

    /// <summary>Where the eyes look: ahead and a little down at the island.</summary>
    public static readonly Vector3 FirstPersonLook = new(0f, -0.18f, 1f);

    /// <summary>The start-screen pose: high above and behind, overlooking the island and the way on.</summary>
    public static readonly Vector3 StartPose = new(0f, 9.5f, -12f);

    /// <summary>The finish pose: beside the mage, a little in front, looking at it.</summary>
    public static readonly Vector3 FinishPose = new(4.2f, 2.4f, 2.2f);

    /// <summary>
    /// Builds the rig on <paramref name="target"/> (the mage's root, which faces along the segment) and
    /// returns it; call inside a scene build so the rig records its offset after the target is placed.
    /// </summary>
    public static SmoothCameraController Build(Transform target, bool firstPerson = false, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rigObject = parent is null ? new SceneObject("Camera Rig") : new SceneObject("Camera Rig", parent);
        rigObject.Transform.SetPositionAndRotation(target.Position, target.Rotation);

        var chest = new Vector3(0f, 1.2f, 0f);
        var start = Pose(rigObject, "Start pose", StartPose, new Vector3(0f, 0f, 9f) - StartPose);
        var play = Pose(rigObject, "Play pose", ThirdPersonPlay, ThirdPersonAim - ThirdPersonPlay);
        var finish = Pose(rigObject, "Finish pose", FinishPose, chest - FinishPose);

        var view = rigObject.Add<CameraViewSwitch>();
        view.playPose = play;
        view.thirdPersonPosition = ThirdPersonPlay;
        view.thirdPersonAim = ThirdPersonAim;
        view.thirdPersonAimLandscape = ThirdPersonAimLandscape;
        view.firstPersonPosition = FirstPersonPlay;
        view.firstPersonLook = FirstPersonLook;
        view.Apply(firstPerson);

        var cameraObject = new SceneObject("Main Camera", rigObject.Transform);
        cameraObject.Transform.SetPositionAndRotation(play.Position, play.Rotation);
        var camera = cameraObject.Add<Platform.Rendering.Camera>();
        camera.FieldOfView = firstPerson ? view.firstPersonFieldOfView : view.thirdPersonFieldOfView;
        camera.NearClipPlane = 0.15f;
        camera.FarClipPlane = 300f;

        var rig = rigObject.Add<SmoothCameraController>();
        rig.target = target;
        rig.Follower = rigObject.Transform;
        rig.CamObject = cameraObject.Transform;
        rig.StartPosition = start;
        rig.DefaultPos = play;
        rig.FinishPosition = finish;
        rig.duration = PoseDuration;
        view.rig = rig;
        return rig;
    }

    /// <summary>Wires the rig's start fly to a button (the start panel's), as the scene's authored listener.</summary>
    public static void FlyOnStart(SmoothCameraController rig, UiButton? startButton)
    {
        ArgumentNullException.ThrowIfNull(rig);
        startButton?.Clicked.AddAuthored(rig, static r => r.StartGame(null));
    }

    /// <summary>
    /// From behind, the camera stops following when the mage dies, so the fall is watched from where play was
    /// seen; from the eyes it keeps riding the root and tips back to the sky with it.
    /// </summary>
    public static void HoldOnDeath(SmoothCameraController rig, PlayerController mage)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(mage);
        var view = rig.Get<CameraViewSwitch>();
        if (view is not null)
        {
            view.mage = mage;
            mage.onDeath.AddAuthored(view, static v => v.OnMageDied());
        }
    }

    private static Transform Pose(SceneObject rig, string name, Vector3 local, Vector3 lookDirection)
    {
        var pose = new SceneObject(name, rig.Transform);
        pose.Transform.LocalPosition = local;
        pose.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(lookDirection));
        return pose.Transform;
    }
}
