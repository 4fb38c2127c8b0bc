using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Rendering;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Puts the live particles of every particle system into the frame's vertex stream (the world painter calls
/// it last in its 3D pass): cube particles first, then alpha billboards, then additive billboards. None of
/// them writes depth: they fade as they age, and see-through pieces must not cut holes into each other or
/// hide the sprites behind them. Billboards face the camera sideways and stand upright, as raylib's own
/// billboards do.
/// </summary>
internal static class ParticlePainter
{
    // The six faces of a unit cube, each corner list counter-clockwise seen from outside.
    private static readonly Vector3[] CubeCorners =
    [
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
        new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1),
        new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1),
        new(1, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1),
        new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1),
    ];

    private static Texture2D dot;
    private static bool dotLoaded;

    public static void Collect(Engine engine, Camera3D camera, in ViewFrustum frustum, bool culling, DrawList list)
    {
        var simulation = engine.TryGetSystem<ParticleSimulation>();
        if (simulation is null || simulation.TotalParticleCount == 0)
        {
            return;
        }

        EnsureDot();
        var systems = simulation.Systems;
        var stream = list.Stream;
        int first = stream.Count;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is { DrawMode: ParticleDrawMode.Cube } s && s.ParticleCount > 0)
            {
                AddCubes(s, in frustum, culling, stream);
            }
        }

        list.AddStreamDraw(first, stream.Count - first, 0, BlendMode.Alpha, depthWrite: false, FaceCulling.Back);

        // The billboards' sideways axis is the camera's right, as raylib works it out for its billboards.
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        var right = new Vector3(view.M11, view.M12, view.M13);
        AddBillboards(systems, right, in frustum, culling, ParticleBlend.Alpha, BlendMode.Alpha, list);
        AddBillboards(systems, right, in frustum, culling, ParticleBlend.Additive, BlendMode.Additive, list);
    }

    private static void AddBillboards(IReadOnlyList<ParticleSystem?> systems, Vector3 right, in ViewFrustum frustum, bool culling, ParticleBlend blend, BlendMode mode, DrawList list)
    {
        var stream = list.Stream;
        int first = stream.Count;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s is null || s.DrawMode != ParticleDrawMode.Billboard || s.Blend != blend || s.ParticleCount == 0)
            {
                continue;
            }

            s.GetLiveParticles(out var older, out var newer);
            AddBillboards(s, right, in frustum, culling, older, stream);
            AddBillboards(s, right, in frustum, culling, newer, stream);
        }

        // Their corners go round counter-clockwise toward the camera, so face culling keeps them.
        list.AddStreamDraw(first, stream.Count - first, dot.Id, mode, depthWrite: false, FaceCulling.Back);
    }

    private static void AddBillboards(ParticleSystem s, Vector3 cameraRight, in ViewFrustum frustum, bool culling, ReadOnlySpan<Particle> particles, VertexStream stream)
    {
        var side = Vector3.Normalize(cameraRight);

        // A turned billboard spins about the axis across the camera's right and up (left alone when there is none).
        var forward = Vector3.Cross(cameraRight, Rotations.Up);
        bool canSpin = forward.LengthSquared() > 0f;
        var axis = canSpin ? Vector3.Normalize(forward) : default;
        bool local = s.Space != ParticleSpace.World;
        var toWorld = local ? s.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0f || p.Color.W <= 0f)
            {
                continue;
            }

            var world = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (culling && !frustum.Intersects(world, p.Size))
            {
                continue;
            }

            var at = RaylibSpace.Point(world);
            var right = cameraRight * p.Size;
            var up = Rotations.Up * p.Size;
            var origin = (side + Rotations.Up) * (p.Size * 0.5f);
            var a = -origin;
            var b = right - origin;
            var c = up + right - origin;
            var d = up - origin;
            if (p.Rotation != 0f && canSpin)
            {
                var spin = Quaternion.CreateFromAxisAngle(axis, p.Rotation * MathUtil.Deg2Rad);
                a = Vector3.Transform(a, spin);
                b = Vector3.Transform(b, spin);
                c = Vector3.Transform(c, spin);
                d = Vector3.Transform(d, spin);
            }

            var color = ToColor(p.Color);
            stream.Quad(at + a, new Vector2(0, 1), at + b, new Vector2(1, 1), at + c, new Vector2(1, 0), at + d, new Vector2(0, 0), color, color);
        }
    }

    private static void AddCubes(ParticleSystem s, in ViewFrustum frustum, bool culling, VertexStream stream)
    {
        var systemRotation = s.Space == ParticleSpace.Local ? s.Transform.Rotation : Quaternion.Identity;
        s.GetLiveParticles(out var older, out var newer);
        AddCubes(s, systemRotation, in frustum, culling, older, stream);
        AddCubes(s, systemRotation, in frustum, culling, newer, stream);
    }

    private static void AddCubes(ParticleSystem s, Quaternion systemRotation, in ViewFrustum frustum, bool culling, ReadOnlySpan<Particle> particles, VertexStream stream)
    {
        bool local = s.Space != ParticleSpace.World;
        var toWorld = local ? s.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0f)
            {
                continue;
            }

            var world = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (culling && !frustum.Intersects(world, p.Size))
            {
                continue;
            }

            // Mirroring z turns a rotation about (x, y, z) by a into one about (-x, -y, z) by a.
            var q = systemRotation * Rotations.FromEuler(p.Rotation3D);
            q = Quaternion.Normalize(new Quaternion(-q.X, -q.Y, q.Z, q.W));
            var at = RaylibSpace.Point(world);
            float half = p.Size * 0.5f;
            var color = ToColor(p.Color);
            for (int f = 0; f < 6; f++)
            {
                var c0 = at + Vector3.Transform(CubeCorners[f * 4] * half, q);
                var c1 = at + Vector3.Transform(CubeCorners[(f * 4) + 1] * half, q);
                var c2 = at + Vector3.Transform(CubeCorners[(f * 4) + 2] * half, q);
                var c3 = at + Vector3.Transform(CubeCorners[(f * 4) + 3] * half, q);
                stream.Quad(c0, default, c1, default, c2, default, c3, default, color, color);
            }
        }
    }

    private static void EnsureDot()
    {
        if (dotLoaded)
        {
            return;
        }

        // One soft round sprite for every billboard keeps all of them in a single draw.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        dotLoaded = true;
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f));
}
