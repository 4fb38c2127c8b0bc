using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class ViewFrustumTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        host.Engine.Screen.SetSize(540, 960);
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.FromEuler(euler);
        var camera = obj.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        return camera;
    }

    // Boxes placed by where they fall on the screen of a camera at the origin looking along +z.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // between the eye and the near plane
    [InlineData(0f, 0f, 0.1f, 0.5f, true)] // reaching past the near plane
    [InlineData(0f, 0f, 150f, 1f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)] // reaching back into the view
    [InlineData(9f, 0f, 10f, 0.5f, false)] // off to the side of a portrait view (half width 3.25 at 10)
    [InlineData(3f, 0f, 10f, 0.5f, true)] // at the side edge
    [InlineData(0f, 7f, 10f, 0.5f, false)] // above (half height 5.77 at 10, 6.06 at 10.5)
    [InlineData(0f, 6.2f, 10f, 0.5f, true)] // poking in from above
    public void Intersects_TellsBoxesInViewFromBoxesOutside(float x, float y, float z, float halfSize, bool seen)
    {
        using var host = new HeadlessHost();
        var frustum = ViewFrustum.Of(MakeCamera(host, Vector3.Zero, Vector3.Zero));
        var box = new Bounds(new Vector3(x, y, z), new Vector3(halfSize));

        Assert.Equal(seen, frustum.Intersects(box));
        Assert.Equal(seen, frustum.Intersects(box.Center, halfSize));
        if (!seen)
        {
            Assert.True(frustum.IsWhollyOutside(box));
        }
    }

    [Fact]
    public void Intersects_AgreesWithTheCornerByCornerCheck_ForAnyBoxAndPose()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(2f, 7f, -9f), new Vector3(26f, 15f, 0f));
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var center = new Vector3(R(-40f, 40f), R(-20f, 30f), R(-30f, 120f));
            var box = new Bounds(center, new Vector3(R(0.05f, 6f), R(0.05f, 6f), R(0.05f, 6f)));
            var frustum = ViewFrustum.Of(camera);

            // Both tests are exact per plane, so they never disagree.
            Assert.NotEqual(frustum.Intersects(box), frustum.IsWhollyOutside(box));

            // And whatever projects inside the screen in front of the camera is seen.
            var screen = camera.WorldToViewport(center);
            if (screen.Z > 0.5f && screen.Z < 99f && screen.X is > 0f and < 1f && screen.Y is > 0f and < 1f)
            {
                Assert.True(frustum.Intersects(box), $"box at {center} is on screen at {screen}");
            }
        }

        float R(float min, float max) => min + ((float)random.NextDouble() * (max - min));
    }
}
