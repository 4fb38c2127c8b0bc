/*
 * Checks a camera's conversions between world, viewport and screen space, and how the main camera
 * is chosen. Each test opens its own headless host and then calls MakeCamera, which sets that
 * host's screen to 540 by 960, so expected pixels can be worked out by hand. Positions are
 * compared by distance, through the private comparer where whole vectors are asserted.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 60f)
    {
        host.Engine.Screen.SetSize(540, 960);
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.FromEuler(euler);
        var camera = obj.Add<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f, 10f)]
    [InlineData(0f, 5f, -8f, 25f, 0f, 0f, -3f, 0f, 4f)]
    [InlineData(3f, 2f, 1f, 10f, 135f, 5f, -2f, 1f, -6f)]
    [InlineData(-4f, 9f, 2f, 60f, -40f, 0f, 0f, 0f, 0f)]
    public void WorldToScreen_RoundTripsThroughScreenToWorld_WhenPointIsInFront(float px, float py, float pz, float rx, float ry, float rz, float wx, float wy, float wz)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(px, py, pz), new Vector3(rx, ry, rz), 55f);
        // The longest offset in the rows, (1, 2, 10), shrinks to about 3.07 when scaled by 0.3, so
        // a point seven units ahead keeps a depth of at least 3.9.
        var forward = camera.Transform.Forward;

        // Put the test point in front of the camera whatever its pose.
        var world = camera.Transform.Position + (forward * 7f) + (new Vector3(wx, wy, wz) * 0.3f);

        var screen = camera.WorldToScreen(world);
        var back = camera.ScreenToWorld(screen);

        Assert.True(screen.Z > 0f);
        // Screen Z is the depth along the camera's forward axis, not the straight-line distance to
        // the point.
        Assert.Equal(Vector3.Dot(world - camera.Transform.Position, forward), screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void RayThroughScreenPoint_PassesThroughTheProjectedPoint()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 6, -10), new Vector3(20, 10, 0));
        var target = new Vector3(2.5f, 0.5f, 4f);

        var screen = camera.WorldToScreen(target);
        var ray = camera.RayThroughScreenPoint(new Vector2(screen.X, screen.Y));

        var toTarget = target - ray.Origin;
        // With a unit direction, the dot product is the distance along the ray to the point
        // nearest the target. That point meets the target only if the ray passes through it.
        var closest = ray.GetPoint(Vector3.Dot(toTarget, ray.Direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, not at the camera's own position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, -1f, 0f, false)]
    public void WorldToScreen_PutsHigherPointsHigherOnScreen_WithYUp(float dx, float dy, float dz, bool expectAbove)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        // An unrotated camera looks along +Z, so the point stays at half the width, 270, and moves
        // above or below half the height, 480.
        var screen = camera.WorldToScreen(new Vector3(dx, dy, 10f + dz));

        Assert.Equal(270f, screen.X, 3);
        Assert.Equal(expectAbove, screen.Y > 480f);
    }

    [Fact]
    public void ViewportToWorld_MapsCornersToTheFrustumEdges()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero, fov: 90f);

        var bottomLeft = camera.ViewportToWorld(new Vector3(0, 0, 2));
        var topRight = camera.ViewportToWorld(new Vector3(1, 1, 2));
        // The ratio is 0.5625, so at depth 2 the side edges lie at ±1.125.
        float aspect = 540f / 960f;

        // tan(45°) = 1: at distance 2 the view is 2 units up and 2·aspect units right of centre.
        Assert.Equal(new Vector3(-2f * aspect, -2f, 2f), bottomLeft, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(2f * aspect, 2f, 2f), topRight, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(540, 960, 2), camera.WorldToScreen(topRight), new VectorComparer(1e-2f));
    }

    [Fact]
    public void Main_PrefersTheEnabledCameraMarkedMain_AndForgetsDisabledOnes()
    {
        using var host = new HeadlessHost();
        var side = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        side.IsMain = false;
        var main = MakeCamera(host, Vector3.One, Vector3.Zero);

        Assert.Same(main, Camera.Main);

        // With the marked camera disabled, the enabled but unmarked one serves as fallback.
        main.Enabled = false;
        Assert.Same(side, Camera.Main);

        // Deactivating the object also rules its camera out, though the component's own Enabled
        // flag is untouched.
        side.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
