/*
 * Tests how SmoothCameraController keeps a follower at a recorded pose relative to its target, and
 * how its camera child flies between start, default and finish poses. Most tests create a Rig,
 * change the target or call the controller, step the host and compare positions with hand-worked
 * goals. Two call the static DampTowards directly, without a scene. Following and flying exclude
 * each other: the controller is disabled while a flight runs.
 */
using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Tests.Cameras;

public sealed class SmoothCameraControllerTests
{
    /// <summary>
    /// The rig's host steps by this same length, so the expected shares per frame can be worked out
    /// exactly.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Creation_RecordsTheRelativePoseAndPutsTheCameraOnTheStartPose()
    {
        using var rig = new Rig();

        // The target stands unturned at the origin, so the follower's own pose is the offset. No
        // step has run: loading the scene alone must record it.
        Assert.Equal(new Vector3(0f, 3f, -5f), rig.Camera.offsetPos);
        Assert.True(Quaternion.Dot(Rotations.FromEuler(20f, 0f, 0f), rig.Camera.offsetRot) > 0.99999f);
        AssertNear(rig.StartPose.Position, rig.CamObject.Position);
    }

    [Fact]
    public void Follow_LandsOnTheGoalInOneFrame_WhenFrameTimeTimesRateReachesOne()
    {
        using var rig = new Rig();
        rig.Camera.useCameraMovementSmoothing = true;
        // A rate of 60 times a frame of 1/60 gives a share of 1, the whole way at once.
        rig.Camera.CameraMovementSmoothing = 60f;
        rig.Target.Position = new Vector3(4f, 1f, 10f);
        rig.Target.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        rig.Host.Step();

        // The offset turns with the target, so a quarter turn swings the follower round it as well
        // as moving it.
        AssertNear(rig.Target.TransformPoint(new Vector3(0f, 3f, -5f)), rig.Follower.Position);
        Assert.True(Quaternion.Dot(rig.Target.Rotation * rig.Camera.offsetRot, rig.Follower.Rotation) > 0.99999f);
    }

    [Fact]
    public void Follow_CoversTheRateTimesFrameShare_WithExponentialSmoothing()
    {
        using var rig = new Rig();
        // The rate is left at the controller's default, which the expected value takes to be 5.
        rig.Camera.useCameraMovementSmoothing = true;
        var start = rig.Follower.Position;
        rig.Target.Position = new Vector3(0f, 0f, 12f);

        rig.Host.Step();

        var goal = new Vector3(0f, 3f, 7f);
        // The share is 5/60, or 1/12. From z -5 to 7 is 12 units, so one frame moves the follower
        // by 1, to z -4.
        AssertNear(start + ((goal - start) * (Frame * 5f)), rig.Follower.Position);
    }

    [Fact]
    public void Follow_NeverPassesTheGoal_WithCriticallyDampedSmoothing()
    {
        // useCameraMovementSmoothing is left off in a new rig, which selects the damped mode.
        using var rig = new Rig();
        rig.Target.Position = new Vector3(0f, 0f, 20f);
        var goal = new Vector3(0f, 3f, 15f);
        // Starts at the largest float so that the first frame's distance always passes.
        float last = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            rig.Host.Step();
            float z = rig.Follower.Position.Z;
            Assert.True(z <= goal.Z + 1e-4f, $"frame {i}: z {z} passed the goal");
            float remaining = goal.Z - z;
            // Together with the check above, this demands a steady approach: neither past the goal
            // nor back from it, save for float rounding.
            Assert.True(remaining <= last + 1e-5f, $"frame {i}: moved away from the goal");
            last = remaining;
        }

        AssertNear(goal, rig.Follower.Position, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_StopsExactlyOnTheGoalWithZeroVelocity_WhenAStepWouldPassIt()
    {
        var velocity = new Vector3(0f, 0f, 50f);

        // At speed 50, a step of 0.1 s would cover up to 5 units, but the goal is only 0.1 away.
        // The result must be the goal itself, and the velocity is cleared so that the next step
        // does not carry on past it.
        var result = SmoothCameraController.DampTowards(new Vector3(0f, 0f, -0.1f), Vector3.Zero, ref velocity, 0.5f, 0.1f);

        Assert.Equal(Vector3.Zero, result);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void SmoothDamp_UsesTheSmoothTimeFloor_WhenTheSmoothTimeIsZero()
    {
        var velocity = Vector3.Zero;

        // Damping divides by the smooth time, so zero needs a floor to avoid infinity or NaN. With
        // that floor, one frame covers the 5 units to within three decimals.
        var result = SmoothCameraController.DampTowards(new Vector3(5f, 0f, 0f), Vector3.Zero, ref velocity, 0f, Frame);

        Assert.True(float.IsFinite(result.X));
        Assert.Equal(0f, result.X, 3);
    }

    [Fact]
    public void Follow_SeesTheTargetsFinalPoseOfTheFrame()
    {
        using var rig = new Rig();
        rig.Camera.useCameraMovementSmoothing = true;
        // The share comes to about 16.7, and it must be held to 1 or the follower would shoot past
        // the goal.
        rig.Camera.CameraMovementSmoothing = 1000f;
        // The mover is added after the controller, yet the follower must still use the pose the
        // target has once it has moved; one frame's lag would leave it a whole unit behind in x.
        var mover = rig.Target.SceneObject.Add<MoveEveryFrame>();

        rig.Host.Step(3);

        AssertNear(rig.Target.Position + new Vector3(0f, 3f, -5f), rig.Follower.Position);
        Assert.Equal(3, mover.Frames);
    }

    [Fact]
    public void StartGame_StopsFollowingDuringTheFly_ThenFollowsAndCallsBackOnce()
    {
        using var rig = new Rig();
        int calls = 0;
        rig.Camera.StartGame(() => calls++);
        // Taken before the target moves, to show that the follower ignores it during the flight.
        var parked = rig.Follower.Position;
        rig.Target.Position = new Vector3(0f, 0f, 3f);

        // Half of the one-second flight: following is off and the callback has not run.
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Camera.IsEnabled);
        Assert.Equal(parked, rig.Follower.Position);
        Assert.Equal(0, calls);

        // Now 1.1 seconds in, so the flight is over and the callback has run exactly once.
        rig.Host.StepSeconds(0.6f);
        Assert.True(rig.Camera.canMove && rig.Camera.canRotate);
        Assert.Equal(1, calls);
        // Following resumes with the next frame, and the target's move made during the flight now
        // takes effect.
        rig.Host.Step();
        Assert.NotEqual(parked, rig.Follower.Position);
    }

    [Fact]
    public void MoveCameraToFinishPos_DuringTheStartFly_CancelsItsCompletion()
    {
        using var rig = new Rig();
        bool completed = false;
        rig.Camera.StartGame(() => completed = true);
        rig.Host.StepSeconds(0.4f);

        // Interrupts the start flight at 0.4 s. A null callback is accepted.
        rig.Camera.MoveCameraToFinishPos(null);
        rig.Host.StepSeconds(2f);

        // Two seconds are ample for the first flight to have ended, so a false value means that it
        // was cancelled and not merely late.
        Assert.False(completed);
        // Unlike the start flight, the finish flight leaves following switched off.
        Assert.False(rig.Camera.IsEnabled);
        AssertNear(rig.FinishPose.Position, rig.CamObject.Position);
        Assert.True(Quaternion.Dot(rig.FinishPose.Rotation, rig.CamObject.Rotation) > 0.9999f);
    }

    [Fact]
    public void ChangeTarget_WithoutUpdatingTheOffset_TakesTheSameRelativePoseAroundTheNewTarget()
    {
        using var rig = new Rig();
        var other = new SceneObject("Other");
        other.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotations.FromEuler(0f, 180f, 0f));

        rig.Camera.ChangeTarget(other.Transform, updateOffset: false, enableMoveSmoothing: true);
        rig.Host.Step();

        // Rotation is already right after one step, whereas position still needs the seconds
        // below.
        Assert.True(Quaternion.Dot(other.Transform.Rotation * rig.Camera.offsetRot, rig.Follower.Rotation) > 0.99999f);
        Assert.True(rig.Camera.useCameraMovementSmoothing);
        Assert.Equal(new Vector3(0f, 3f, -5f), rig.Camera.offsetPos);
        rig.Host.StepSeconds(3f);
        // The half turn swings the offset (0, 3, -5) to (0, 3, 5), and adding the target's (10, 0,
        // 0) gives this point.
        AssertNear(new Vector3(10f, 3f, 5f), rig.Follower.Position, 1e-3f);
    }

    [Fact]
    public void ChangeTarget_UpdatingTheOffset_KeepsTheCurrentPlace()
    {
        using var rig = new Rig();
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(2f, 0f, 8f);

        // The offset is recorded anew from where the follower stands now, so the switch causes no
        // movement.
        rig.Camera.ChangeTarget(other.Transform, updateOffset: true, enableMoveSmoothing: false);
        var before = rig.Follower.Position;
        rig.Host.Step(10);

        AssertNear(before, rig.Follower.Position);
        // The follower at (0, 3, -5) minus the new target at (2, 0, 8).
        AssertNear(new Vector3(-2f, 3f, -13f), rig.Camera.offsetPos);
    }

    /// <summary>
    /// Compares by distance, because smoothing and rotation leave float error that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves its object on each frame and counts the frames, so that a test can tell whether the
    /// follower sees the new pose.
    /// </summary>
    private sealed class MoveEveryFrame : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame()
        {
            Frames++;
            Transform.Position += new Vector3(1f, 0f, 0.5f);
        }
    }

    /// <summary>A target at the origin and a follower 3 up and 5 behind it, looking down 20°, with three poses.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Builds the scene through a callback that LoadScene runs at once, so the properties are
        /// set when the constructor returns.
        /// </summary>
        public Rig()
        {
            Host = new HeadlessHost(frameSeconds: Frame);
            Host.AddScene(0, "rig", _ =>
            {
                Target = new SceneObject("Target").Transform;
                var followerObject = new SceneObject("Follower");
                Follower = followerObject.Transform;
                Follower.SetPositionAndRotation(new Vector3(0f, 3f, -5f), Rotations.FromEuler(20f, 0f, 0f));
                // The three poses are children of the follower, so they travel with it and the
                // flights are relative to it.
                StartPose = Pose(followerObject, "Start", new Vector3(2f, 2f, 3f), 200f);
                DefaultPose = Pose(followerObject, "Default", Vector3.Zero, 0f);
                FinishPose = Pose(followerObject, "Finish", new Vector3(-2f, 1f, 4f), 160f);
                CamObject = new SceneObject("Camera", Follower).Transform;
                // Added before its fields are set, so the controller can record the offset only
                // after this callback has assigned the target.
                Camera = followerObject.Add<SmoothCameraController>();
                Camera.target = Target;
                Camera.Follower = Follower;
                Camera.CamObject = CamObject;
                Camera.StartPosition = StartPose;
                Camera.DefaultPos = DefaultPose;
                Camera.FinishPosition = FinishPose;
                // One second, on which the waiting times in the flight tests are based.
                Camera.duration = 1f;
            });
            Host.LoadScene(0);
        }

        public HeadlessHost Host { get; }

        public SmoothCameraController Camera { get; private set; } = null!;

        public Transform Target { get; private set; } = null!;

        public Transform Follower { get; private set; } = null!;

        public Transform CamObject { get; private set; } = null!;

        public Transform StartPose { get; private set; } = null!;

        public Transform DefaultPose { get; private set; } = null!;

        public Transform FinishPose { get; private set; } = null!;

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Makes a pose from a local place and a yaw, each with the same 10 degree pitch, so that a
        /// flight has to turn the camera as well as move it.
        /// </summary>
        private static Transform Pose(SceneObject parent, string name, Vector3 local, float yaw)
        {
            var pose = new SceneObject(name, parent.Transform);
            pose.Transform.LocalPosition = local;
            pose.Transform.LocalRotation = Rotations.FromEuler(10f, yaw, 0f);
            return pose.Transform;
        }
    }
}
