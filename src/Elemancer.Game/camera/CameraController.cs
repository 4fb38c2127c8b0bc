/*
 * Eases a camera holder after a target, using an offset measured on the first frame from where
 * both stand then. Each later frame works axis by axis: followed axes chase the target, the others
 * drift back to the starting position. The zoom methods only shift the stored offset, so their
 * effect shows through the easing of later frames. A win ends the following and hands the holder's
 * first child to the tweens.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Cameras;

/// <summary>
/// A plain follow camera: chases its target per axis by a fixed fraction each frame while a run is in play,
/// steps its offset out and in, and flies its camera to the win pose.
/// </summary>
public sealed class CameraController : Component
{
    private const float ZoomStepY = 0.3f;
    private const float ZoomStepZ = 0.2f;

    private Transform? target;
    private SceneObject? mainCam;
    private float lerpSpeed;
    private bool followX;
    private bool followY;
    private bool followZ;
    private bool canFollow = true;
    private Vector3 offSet;
    private Vector3 firstPos;
    private Vector3 newPos;
    private Transform? winPos;
    private Vector3 startOffset;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>Share of the remaining distance covered each frame (used clamped to 0..1).</summary>
    public float LerpSpeed
    {
        get => lerpSpeed;
        set => lerpSpeed = value;
    }

    public bool FollowX
    {
        get => followX;
        set => followX = value;
    }

    public bool FollowY
    {
        get => followY;
        set => followY = value;
    }

    public bool FollowZ
    {
        get => followZ;
        set => followZ = value;
    }

    public Transform? WinPos
    {
        get => winPos;
        set => winPos = value;
    }

    public SceneObject? MainCam => mainCam;

    public bool CanFollow => canFollow;

    /// <summary>Target position minus own position: what the camera keeps.</summary>
    public Vector3 OffSet => offSet;

    public Vector3 StartOffset => startOffset;

    protected override void OnFirstFrame()
    {
        if (target is null)
        {
            return;
        }

        offSet = target.Position - Transform.Position;
        firstPos = target.Position - offSet;
        newPos = Transform.Position;
        mainCam = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        startOffset = offSet;
    }

    protected override void OnAfterFrame()
    {
        if (!canFollow || target is null || target.IsDestroyed || GameManager.Instance is not { gameIsAvtive: true })
        {
            return;
        }

        float t = float.Clamp(lerpSpeed, 0f, 1f);
        var own = Transform.Position;
        var goal = target.Position - offSet;
        // A followed axis eases from the holder's real position, an unfollowed one from the value
        // kept in newPos, so an outside move on an unfollowed axis is overwritten. With t at 0.1
        // and 10 units to go, this frame covers 1 unit and the next 0.9.
        newPos.X = followX ? float.Lerp(own.X, goal.X, t) : float.Lerp(newPos.X, firstPos.X, t);
        newPos.Y = followY ? float.Lerp(own.Y, goal.Y, t) : float.Lerp(newPos.Y, firstPos.Y, t);
        newPos.Z = followZ ? float.Lerp(own.Z, goal.Z, t) : float.Lerp(newPos.Z, firstPos.Z, t);
        Transform.Position = newPos;
    }

    /// <summary>
    /// The goal is target minus offset, so lowering Y and raising Z moves it up and back: a count
    /// of 3 lifts it 0.9 and shifts it 0.6 towards negative Z.
    /// </summary>
    public void ZoomOut(int count)
    {
        for (int i = 0; i < count; i++)
        {
            offSet.Y -= ZoomStepY;
            offSet.Z += ZoomStepZ;
        }
    }

    public void ZoomIn(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Stops at the starting offset: after two steps out, a count of 5 takes two steps in
            // and skips the rest. The tolerance absorbs rounding from the repeated sums.
            if (Vector3.DistanceSquared(offSet, startOffset) >= 1e-10f)
            {
                offSet.Y += ZoomStepY;
                offSet.Z -= ZoomStepZ;
            }
        }
    }

    public void CamOnGameWon()
    {
        // Set before the null check, so following ends even when there is no camera or win pose to
        // fly to.
        canFollow = false;
        if (mainCam is null || winPos is null)
        {
            return;
        }

        Tween.Move(mainCam.Transform, winPos.Position, 2f);
        Tween.RotateLocal(mainCam.Transform, Quaternion.Identity, 1f);
    }
}
