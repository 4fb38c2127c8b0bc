/*
 * Tests the camera controller that trails a target at a fixed offset, can be zoomed in steps and
 * flies its lens to a pose when the game is won. Place builds the camera and target inside a
 * FlowWorld, whose Game starts the run and whose Host advances the frames. A first step is taken
 * before anything is moved, so the controller starts from the known layout.
 */
using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Tests.Cameras;

public sealed class CameraControllerTests
{
    [Fact]
    public void Follow_WaitsForTheRun_ThenChasesFollowedAxesAndSettlesTheOthersBack()
    {
        using var world = new FlowWorld();
        // Y is left out, so the target's rise to 2 further on must not lift the camera.
        var (camera, target) = Place(world, followX: true, followY: false, followZ: true);
        world.Host.Step();
        target.Position = new Vector3(4f, 2f, 10f);
        // The run has not started, so five frames must leave the camera where it was placed.
        world.Host.Step(5);
        Assert.Equal(new Vector3(0f, 5f, -8f), camera.Transform.Position);

        world.Game.StartTheGame();
        world.Host.Step();

        // Half the way per frame on x and z toward target − offset (4, 7, 2); y keeps its start.
        Assert.Equal(new Vector3(2f, 5f, -3f), camera.Transform.Position);
        // Each frame halves what remains, so after 40 more the distance is far below the
        // tolerance.
        world.Host.Step(40);
        var expected = new Vector3(4f, 5f, 2f);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void ZoomIn_RightAfterStart_DoesNothing_AndUndoesZoomOutStepByStep()
    {
        using var world = new FlowWorld();
        var (camera, _) = Place(world, true, true, true);
        world.Host.Step();
        var start = camera.OffSet;

        // Nothing has been zoomed out yet, so there is nothing to undo and the offset must stay.
        camera.ZoomIn(3);
        Assert.Equal(start, camera.OffSet);

        // Zero and negative step counts are ignored; a negative one must not act as a zoom in.
        camera.ZoomOut(0);
        camera.ZoomOut(-2);
        Assert.Equal(start, camera.OffSet);

        camera.ZoomOut(2);
        // The offset is target minus camera, so a lower Y and a higher Z move the camera up and
        // back. One step is 0.3 in Y and 0.2 in Z: two steps take Z from 8 to 8.4.
        Assert.Equal(start.Y - 0.6f, camera.OffSet.Y, 4);
        Assert.Equal(start.Z + 0.4f, camera.OffSet.Z, 4);
        camera.ZoomIn(1);
        Assert.Equal(start.Y - 0.3f, camera.OffSet.Y, 4);
        // Only one step is left to undo, so asking for five must stop at the starting offset.
        camera.ZoomIn(5);
        Assert.True(Vector3.DistanceSquared(start, camera.OffSet) < 1e-6f, $"offset {camera.OffSet}, start {start}");
    }

    [Fact]
    public void CamOnGameWon_StopsFollowing_AndFliesTheCameraToTheWinPose()
    {
        using var world = new FlowWorld();
        var (camera, target) = Place(world, true, true, true);
        var winPos = new SceneObject("Win pose").Transform;
        winPos.Position = new Vector3(3f, 2f, 1f);
        camera.WinPos = winPos;
        world.Game.StartTheGame();
        world.Host.Step();
        // Tilts the lens so that there is a rotation for the win flight to undo.
        camera.MainCam!.Transform.LocalRotation = Rotations.FromEuler(30f, 20f, 0f);

        camera.CamOnGameWon();
        var parked = camera.Transform.Position;
        // Moves the target away after the win; a controller still following would be drawn along.
        target.Position += new Vector3(5f, 0f, 5f);
        world.StepSeconds(1.05f);
        // The lens is level again within about one second, while its move to the pose takes up to
        // about two. Hence the check that it has not arrived yet.
        Assert.True(Quaternion.Dot(Quaternion.Identity, camera.MainCam.Transform.LocalRotation) > 0.99999f);
        Assert.NotEqual(winPos.Position, camera.MainCam.Transform.Position);
        world.StepSeconds(1.05f);

        Assert.False(camera.CanFollow);
        // Only the lens travels; the object that carries the controller stays parked.
        Assert.Equal(parked, camera.Transform.Position);
        Assert.True(Vector3.Distance(winPos.Position, camera.MainCam.Transform.Position) < 1e-4f);
    }

    // A camera 5 up and 8 behind a target at the origin, with its lens as first child; half the way each frame.
    private static (CameraController Camera, Transform Target) Place(FlowWorld world, bool followX, bool followY, bool followZ)
    {
        var target = new SceneObject("Follow target").Transform;
        var cameraObject = new SceneObject("Follow camera");
        cameraObject.Transform.Position = new Vector3(0f, 5f, -8f);
        _ = new SceneObject("Lens", cameraObject.Transform);
        // The lens already exists when the controller is added, and the target and axes are set
        // before the caller's first step.
        var camera = cameraObject.Add<CameraController>();
        camera.Target = target;
        camera.LerpSpeed = 0.5f;
        camera.FollowX = followX;
        camera.FollowY = followY;
        camera.FollowZ = followZ;
        return (camera, target);
    }
}
