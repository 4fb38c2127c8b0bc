using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// The part of the world a camera sees: six planes (near, far, left, right, bottom, top) with normals
/// pointing inward, in world space. Drawing uses it to skip what lies wholly outside the view.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane near;
    private readonly Plane far;
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;

    private ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    /// <summary>The view of <paramref name="camera"/> as it stands now, for its screen's shape.</summary>
    public static ViewFrustum Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        float aspect = camera.PixelHeight > 0 ? camera.Aspect : 1f;
        return FromPose(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    /// <summary>A view from <paramref name="eye"/> along <paramref name="rotation"/>'s forward axis (z), vertical field of view in degrees.</summary>
    public static ViewFrustum FromPose(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        float tanV = float.Tan(fieldOfView * 0.5f * float.Pi / 180f);
        float tanH = tanV * aspect;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);

        // A side plane through the eye: a point p is inside when n·(p − eye) ≥ 0.
        Plane Through(Vector3 normal)
        {
            var n = Vector3.Normalize(normal);
            return new Plane(n, -Vector3.Dot(n, eye));
        }

        return new ViewFrustum(
            new Plane(forward, -Vector3.Dot(forward, eye) - nearClip),
            new Plane(-forward, Vector3.Dot(forward, eye) + farClip),
            Through(side + (forward * tanH)),
            Through(-side + (forward * tanH)),
            Through(up + (forward * tanV)),
            Through(-up + (forward * tanV)));
    }

    /// <summary>Whether any of <paramref name="box"/> may be seen (boxes near a corner may answer true while outside).</summary>
    public bool Intersects(Bounds box) =>
        Inside(near, box) && Inside(far, box) && Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box);

    /// <summary>Whether a ball of <paramref name="radius"/> around <paramref name="center"/> may be seen.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Distance(near, center) >= -radius && Distance(far, center) >= -radius && Distance(left, center) >= -radius
        && Distance(right, center) >= -radius && Distance(bottom, center) >= -radius && Distance(top, center) >= -radius;

    /// <summary>
    /// Whether all eight corners of <paramref name="box"/> lie outside one and the same plane: certainly
    /// unseen. Worked out corner by corner, apart from <see cref="Intersects(Bounds)"/>, so it can check it.
    /// </summary>
    public bool IsWhollyOutside(Bounds box) =>
        AllCornersOutside(near, box) || AllCornersOutside(far, box) || AllCornersOutside(left, box)
        || AllCornersOutside(right, box) || AllCornersOutside(bottom, box) || AllCornersOutside(top, box);

    private static float Distance(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    // The box's corner farthest along the normal is inside or on the plane.
    private static bool Inside(Plane plane, Bounds box)
    {
        var n = plane.Normal;
        float reach = (float.Abs(n.X) * box.Extents.X) + (float.Abs(n.Y) * box.Extents.Y) + (float.Abs(n.Z) * box.Extents.Z);
        return Distance(plane, box.Center) + reach >= 0f;
    }

    private static bool AllCornersOutside(Plane plane, Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (Distance(plane, corner) >= 0f)
            {
                return false;
            }
        }

        return true;
    }
}
