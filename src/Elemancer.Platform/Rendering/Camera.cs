using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// A perspective view from its scene object along the object's forward axis. Screen points are pixels
/// from the bottom-left corner (y up); viewport points run 0–1 from the bottom-left; in both, z is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;

    /// <summary>The camera of the calling thread's engine that the game looks through, or null.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.TryGetSystem<RenderWorld>()?.MainCamera;

    /// <summary>Marks the camera the game looks through when several are enabled.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Vertical field of view in degrees (kept between 1 and 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = Math.Max(1e-4f, float.IsFinite(value) ? value : 0.3f);
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = float.IsFinite(value) ? Math.Max(value, nearClipPlane + 1e-3f) : 1000f;
    }

    public int PixelWidth => Engine.Screen.Width;

    public int PixelHeight => Engine.Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>From a world point to screen pixels (y up) with the distance in front of the camera as z.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>From a world point to viewport coordinates (0–1 from the bottom left) with the distance in front as z.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = ToCameraSpace(world);
        float tanHalf = TanHalfFov;
        float depth = local.Z;

        // A point level with the camera has no projection; report the direction from the centre instead of infinities.
        float d = float.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = local.X / (d * tanHalf * Aspect);
        float y = local.Y / (d * tanHalf);
        return new Vector3((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f, depth);
    }

    /// <summary>The world point at viewport (x, y), <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        float tanHalf = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3(((viewport.X * 2f) - 1f) * z * tanHalf * Aspect, ((viewport.Y * 2f) - 1f) * z * tanHalf, z);
        return FromCameraSpace(local);
    }

    /// <summary>The world point at screen pixel (x, y), <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the near clip plane through the screen pixel (x, y), y up.</summary>
    public Ray RayThroughScreenPoint(Vector2 screen) => RayThroughViewportPoint(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray RayThroughScreenPoint(Vector3 screen) => RayThroughScreenPoint(new Vector2(screen.X, screen.Y));

    public Ray RayThroughViewportPoint(Vector2 viewport)
    {
        var near = ViewportToWorld(new Vector3(viewport, nearClipPlane));
        var far = ViewportToWorld(new Vector3(viewport, nearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>World → camera space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(camToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    private float TanHalfFov => float.Tan(fieldOfView * 0.5f * float.Pi / 180f);

    private Vector3 ToCameraSpace(Vector3 world)
    {
        var t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
    }

    private Vector3 FromCameraSpace(Vector3 local)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Engine.TryGetSystem<RenderWorld>()?.Remove(this);
}
