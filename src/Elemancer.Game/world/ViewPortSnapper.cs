using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Puts its object at a fixed point of the main camera's view (as a child of the camera it stays there).</summary>
public sealed class ViewPortSnapper : Component
{
    /// <summary>x and y in the viewport (0 to 1 from the bottom left), z the distance in front of the camera.</summary>
    public Vector3 ViewPortPos;

    public bool useNearClipLane;

    public bool useFarClipLane;

    /// <summary>Takes the depth from the near or far clip plane when exactly one of the two is asked for, then places the object.</summary>
    public void Snap()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        if (useNearClipLane && !useFarClipLane)
        {
            ViewPortPos.Z = camera.NearClipPlane;
        }
        else if (useFarClipLane && !useNearClipLane)
        {
            ViewPortPos.Z = camera.FarClipPlane;
        }

        Transform.Position = camera.ViewportToWorld(ViewPortPos);
    }

    /// <summary>Places the object at <see cref="ViewPortPos"/> with the depth as it stands.</summary>
    public void snapWithCameraDistance()
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            Transform.Position = camera.ViewportToWorld(ViewPortPos);
        }
    }

    protected override void OnCreated() => Snap();
}
