/*
 * Keeps a follower at a recorded pose relative to a target and, separately, flies a camera object
 * between fixed poses. Creation records that offset and puts the camera on the start pose, so the
 * target, follower, camera and start pose have to be assigned by then. Two flags gate the
 * per-frame following: StartGame clears both, flies the camera to the play pose and sets them
 * again on arrival. The other flights leave the flags alone.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Cameras;

/// <summary>
/// The camera rig: after every frame's updates it keeps a follower at the pose it had relative to the
/// target when the scene started, and it flies the camera object between the start, play and finish poses.
/// </summary>
public sealed class SmoothCameraController : Component
{
    public bool canMove = true;
    public bool canRotate = true;
    public bool isWiningCondition;
    public bool useCameraMovementSmoothing;
    public Transform? target;
    public float duration;
    public Vector3 offsetPos;
    public Quaternion offsetRot;

    private float cameraMovementSmoothing = 5f;
    private float cameraMoveDamp = 0.5f;

    // What the start flight calls when it arrives, and its arrival callback.
    private Action? afterStart;
    private Action? startArrived;
    private Transform? follower;
    private Transform? camObject;
    private Transform? defaultPos;
    private Transform? startPosition;
    private Transform? finishPosition;
    private Vector3 dampVelocity;

    /// <summary>Rate of the exponential approach, per second.</summary>
    public float CameraMovementSmoothing
    {
        get => cameraMovementSmoothing;
        set => cameraMovementSmoothing = value;
    }

    /// <summary>Smooth time of the critically damped approach, in seconds.</summary>
    public float CameraMoveDamp
    {
        get => cameraMoveDamp;
        set => cameraMoveDamp = value;
    }

    public Transform? Follower
    {
        get => follower;
        set => follower = value;
    }

    public Transform? CamObject
    {
        get => camObject;
        set => camObject = value;
    }

    public Transform? DefaultPos
    {
        get => defaultPos;
        set => defaultPos = value;
    }

    public Transform? StartPosition
    {
        get => startPosition;
        set => startPosition = value;
    }

    public Transform? FinishPosition
    {
        get => finishPosition;
        set => finishPosition = value;
    }

    public Vector3 DampVelocity => dampVelocity;

    /// <summary>
    /// Reads true when either flag is on but writes both, so a rig that only moved will also turn
    /// after being switched off and on.
    /// </summary>
    public bool IsEnabled
    {
        get => canMove || canRotate;
        set
        {
            canMove = value;
            canRotate = value;
        }
    }

    protected override void OnCreated()
    {
        GetOffset();
        ResetCamera();
    }

    protected override void OnAfterFrame()
    {
        if (target is null || follower is null || target.IsDestroyed || follower.IsDestroyed)
        {
            return;
        }

        if (canMove)
        {
            var goal = target.TransformPoint(offsetPos);
            float dt = Engine.Time.DeltaTime;
            // Both branches ease; the flag picks how. This one covers a share of the gap, about
            // 0.083 at 60 frames per second with the rate at 5, and the clamp makes a frame of 0.2
            // s or longer land on the goal, not beyond it.
            if (useCameraMovementSmoothing)
            {
                // Starts from the rig's own object, which is the follower in the usual set-up.
                var from = Transform.Position;
                float f = float.Clamp(dt * cameraMovementSmoothing, 0f, 1f);
                follower.Position = from + ((goal - from) * f);
            }
            else
            {
                follower.Position = DampTowards(follower.Position, goal, ref dampVelocity, cameraMoveDamp, dt);
            }
        }

        if (canRotate)
        {
            follower.Rotation = target.Rotation * offsetRot;
        }
    }

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="goal"/>; it never passes the goal.</summary>
    public static Vector3 DampTowards(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        float t = float.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * dt;
        // Approximates exp(-x). With a smooth time of 0.5 and dt of 0.1, omega is 4, x is 0.4 and
        // e about 0.670; from rest 1 unit away, step is 0.4 and the distance left is 1.4 * 0.670,
        // about 0.94.
        float e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var c = current - goal;
        var step = (velocity + (omega * c)) * dt;
        velocity = (velocity - (omega * step)) * e;
        var output = goal + ((c + step) * e);
        // A positive product means the new point lies past the goal as seen from the old one. The
        // velocity is zeroed too, or the next frame would carry on through.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }

        return output;
    }

    public void StartGame(Action? OnAnimComplete)
    {
        // Following stops first because the flight aims at the play pose's world position, read
        // once at launch; a rig still moving would carry a pose parented to it away from that
        // point.
        canMove = false;
        canRotate = false;
        afterStart = OnAnimComplete;

        // Made once per controller (a copy may hold its original's), not at every start.
        if (!ReferenceEquals(startArrived?.Target, this))
        {
            startArrived = StartArrived;
        }

        MoveCameraToDefaultPos(startArrived);
    }

    private void StartArrived()
    {
        IsEnabled = true;
        var done = afterStart;
        // Cleared before the call, so a callback that calls StartGame again keeps the new callback
        // it stores.
        afterStart = null;
        done?.Invoke();
    }

    /// <summary>
    /// Without a camera object nothing moves and OnComplete is not called. Running tweens on the
    /// camera are killed first, so two flights do not pull it at once.
    /// </summary>
    public void MoveCameraObject(Vector3 pos, Quaternion rot, float duration, Action? OnComplete)
    {
        if (camObject is null)
        {
            return;
        }

        Tween.KillAll(camObject);
        Tween.Rotate(camObject, rot, duration);
        var move = Tween.Move(camObject, pos, duration);
        if (OnComplete is not null)
        {
            move.OnComplete(OnComplete);
        }
    }

    public void MoveCameraToStartPos(Action? OnComplete) => MoveToPose(startPosition, OnComplete);

    public void MoveCameraToDefaultPos(Action? OnComplete) => MoveToPose(defaultPos, OnComplete);

    public void MoveCameraToFinishPos(Action? OnComplete) => MoveToPose(finishPosition, OnComplete);

    /// <summary>
    /// With updateOffset the follower's present pose becomes the one kept around the new target, so
    /// it does not jump; without it the old offset is applied there, and the rotation changes at
    /// once.
    /// </summary>
    public void ChangeTarget(Transform newTarget, bool updateOffset, bool enableMoveSmoothing)
    {
        target = newTarget;
        if (updateOffset)
        {
            GetOffset();
        }

        useCameraMovementSmoothing = enableMoveSmoothing;
    }

    public void ResetCamera()
    {
        if (camObject is null || startPosition is null)
        {
            return;
        }

        camObject.SetPositionAndRotation(startPosition.Position, startPosition.Rotation);
    }

    public void GetOffset()
    {
        if (target is null || follower is null)
        {
            return;
        }

        // Held in the target's own space: with a target yaw of 90 and a follower yaw of 120 the
        // offset is 30, so a target turned to 180 puts the follower at 210.
        offsetPos = target.InverseTransformPoint(follower.Position);
        offsetRot = Quaternion.Inverse(target.Rotation) * follower.Rotation;
    }

    private void MoveToPose(Transform? pose, Action? onComplete)
    {
        if (pose is null)
        {
            return;
        }

        MoveCameraObject(pose.Position, pose.Rotation, duration, onComplete);
    }

    private void CamActionOnGameWon()
    {
    }
}
