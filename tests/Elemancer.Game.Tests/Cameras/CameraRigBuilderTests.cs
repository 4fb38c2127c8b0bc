/*
 * Builds the play camera with CameraRigBuilder and follows it through a whole start: waiting on
 * the start pose, flying to the play pose, then trailing a mage that moves and turns. A scene
 * callback creates the mage, rig and button, and invoking the button's Clicked event sets off the
 * flight. Both the first-person and third-person rigs go through it.
 */
using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.Cameras;

public sealed class CameraRigBuilderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rig_WaitsOnTheStartPose_FliesToPlayOnStart_ThenKeepsItsPlaceBehindTheMovingMage(bool firstPerson)
    {
        using var host = new HeadlessHost();
        // Filled in by the scene callback, which runs during LoadScene, so none of the three may
        // be used before that.
        SmoothCameraController rig = null!;
        Transform mage = null!;
        UiButton start = null!;
        host.AddScene(0, "rig", _ =>
        {
            mage = new SceneObject("Mage").Transform;
            rig = CameraRigBuilder.Build(mage, firstPerson);
            start = new SceneObject("Start").Add<UiButton>();
            CameraRigBuilder.FlyOnStart(rig, start);
        });
        host.LoadScene(0);
        var camera = rig.CamObject!;
        host.Step();
        Assert.True(Vector3.Distance(rig.StartPosition!.Position, camera.Position) < 1e-4f);
        Assert.Same(camera.SceneObject.Get<Platform.Rendering.Camera>(), Platform.Rendering.Camera.Main);

        start.Clicked.Invoke();
        host.StepSeconds(CameraRigBuilder.PoseDuration + 0.1f);
        // The play pose is relative to the mage, who still stands unturned at the origin, so it
        // can be compared with world positions directly.
        var play = firstPerson ? CameraRigBuilder.FirstPersonPlay : CameraRigBuilder.ThirdPersonPlay;
        Assert.True(Vector3.Distance(play, camera.Position) < 1e-3f, $"camera at {camera.Position}");
        Assert.True(rig.IsEnabled);

        // A glide to the next island, turning a little on the way.
        mage.SetPositionAndRotation(new Vector3(2f, 1f, 17f), Rotations.FromEuler(0f, 15f, 0f));
        // Smoothing closes the gap gradually; four seconds let it settle within the looser
        // tolerance.
        host.StepSeconds(4f);
        // TransformPoint applies the mage's turn as well as its place, so a camera that followed
        // position only would fail.
        Assert.True(Vector3.Distance(mage.TransformPoint(play), camera.Position) < 1e-2f, $"camera at {camera.Position}");
        var view = camera.Forward;
        // About 53 degrees of difference are allowed, which leaves room for the camera's downward
        // tilt.
        Assert.True(Vector3.Dot(view, mage.Forward) > 0.6f, "the camera does not look the way the mage faces");
    }
}
