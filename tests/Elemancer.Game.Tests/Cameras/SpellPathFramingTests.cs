using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Cameras;

/// <summary>From behind, the play camera sees a spell's whole way from the mage's hand to an enemy ahead.</summary>
public sealed class SpellPathFramingTests
{
    // The parts that make the mage's silhouette from behind.
    private static readonly string[] Body = ["Body", "Head", "Brim", "Hat"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void PathFromTheHandToAnEnemyAhead_IsNotBehindTheMage(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var game = GameManager.Instance!;
        game.uiManager!.StartGamebtn!.Click();
        host.StepSeconds(CameraRigBuilder.PoseDuration + 0.2f);

        var mage = game.player!;
        var camera = Camera.Main!;
        var eye = camera.Transform.Position;
        var hand = mage.projectileThrowPositionHand!.Position;
        var triangles = Body.SelectMany(n => Triangles(mage.Transform.FindDeep(n)!.SceneObject.Get<MeshRenderer>()!)).ToArray();

        foreach (float ahead in (float[])[3f, 5f, 8f])
        {
            // The mage turns to face its target: enemies stand ahead, give or take a few steps aside.
            foreach (float side in (float[])[-0.2f * ahead, 0f, 0.2f * ahead])
            {
                var target = mage.Transform.Position + (mage.Transform.Forward * ahead) + (mage.Transform.Right * side) + new Vector3(0f, 0.8f, 0f);
                // Thrown from the right hand to the left, a spell starts out crossing in front of the robe: from
                // behind, that first stretch is hidden whatever the camera does, so those paths are checked from half way.
                for (float t = side < 0f ? 0.5f : 0.15f; t <= 1f; t += 0.05f)
                {
                    var point = Vector3.Lerp(hand, target, t);
                    var seen = camera.WorldToViewport(point);
                    Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"{t:0.00} of the way to {ahead} m ahead, {side} m aside is off the picture");
                    Assert.False(triangles.Any(tri => SegmentHits(eye, point, tri)), $"{t:0.00} of the way to {ahead} m ahead, {side} m aside is behind the mage");
                }
            }
        }
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshRenderer part)
    {
        var mesh = part.Mesh!;
        var world = part.Transform.LocalToWorldMatrix;
        foreach (var sub in mesh.SubMeshes)
        {
            for (int i = 0; i < sub.Indices.Length; i += 3)
            {
                yield return (Vector3.Transform(mesh.Vertices[sub.Indices[i]], world), Vector3.Transform(mesh.Vertices[sub.Indices[i + 1]], world), Vector3.Transform(mesh.Vertices[sub.Indices[i + 2]], world));
            }
        }
    }

    // Moeller-Trumbore, limited to the segment from a to b.
    private static bool SegmentHits(Vector3 a, Vector3 b, (Vector3 A, Vector3 B, Vector3 C) tri)
    {
        var d = b - a;
        var e1 = tri.B - tri.A;
        var e2 = tri.C - tri.A;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (float.Abs(det) < 1e-9f)
        {
            return false;
        }

        float inv = 1f / det;
        var s = a - tri.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u is < 0f or > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        float t = Vector3.Dot(e2, q) * inv;
        return t is > 0f and < 1f;
    }
}
