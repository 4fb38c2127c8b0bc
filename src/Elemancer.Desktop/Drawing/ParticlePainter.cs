using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Draws the live particles of every particle system (called by the window host inside its 3D pass):
/// cube particles first with depth writes, then alpha billboards, then additive billboards, both of the
/// latter without depth writes so soft sprites do not cut holes into each other.
/// </summary>
internal static class ParticlePainter
{
    private static Texture2D dot;
    private static bool dotLoaded;

    public static void Draw(Engine engine, Camera3D camera)
    {
        var simulation = engine.TryGetSystem<ParticleSimulation>();
        if (simulation is null || simulation.TotalParticleCount == 0)
        {
            return;
        }

        EnsureDot();
        var systems = simulation.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is { DrawMode: ParticleDrawMode.Cube } s && s.ParticleCount > 0)
            {
                DrawCubes(s);
            }
        }

        Rlgl.DisableDepthMask();
        DrawBillboards(systems, camera, ParticleBlend.Alpha, BlendMode.Alpha);
        DrawBillboards(systems, camera, ParticleBlend.Additive, BlendMode.Additive);
        Rlgl.EnableDepthMask();
    }

    private static void DrawBillboards(IReadOnlyList<ParticleSystem?> systems, Camera3D camera, ParticleBlend blend, BlendMode mode)
    {
        bool begun = false;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s is null || s.DrawMode != ParticleDrawMode.Billboard || s.Blend != blend || s.ParticleCount == 0)
            {
                continue;
            }

            if (!begun)
            {
                Raylib.BeginBlendMode(mode);
                begun = true;
            }

            s.GetLiveParticles(out var older, out var newer);
            DrawBillboards(s, camera, older);
            DrawBillboards(s, camera, newer);
        }

        if (begun)
        {
            Raylib.EndBlendMode();
        }
    }

    private static void DrawBillboards(ParticleSystem s, Camera3D camera, ReadOnlySpan<Particle> particles)
    {
        var source = new Rectangle(0, 0, dot.Width, dot.Height);
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0f || p.Color.W <= 0f)
            {
                continue;
            }

            var at = RaylibSpace.Point(s.ToWorld(p.Position));
            Raylib.DrawBillboardPro(camera, dot, source, at, Rotations.Up, new Vector2(p.Size, p.Size), new Vector2(p.Size / 2f, p.Size / 2f), p.Rotation, ToColor(p.Color));
        }
    }

    private static void DrawCubes(ParticleSystem s)
    {
        var systemRotation = s.Space == ParticleSpace.Local ? s.Transform.Rotation : Quaternion.Identity;
        s.GetLiveParticles(out var older, out var newer);
        DrawCubes(s, systemRotation, older);
        DrawCubes(s, systemRotation, newer);
    }

    private static void DrawCubes(ParticleSystem s, Quaternion systemRotation, ReadOnlySpan<Particle> particles)
    {
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0f)
            {
                continue;
            }

            var at = RaylibSpace.Point(s.ToWorld(p.Position));

            // Mirroring z turns a rotation about (x, y, z) by a into one about (-x, -y, z) by a.
            var q = systemRotation * Rotations.FromEuler(p.Rotation3D);
            q = new Quaternion(-q.X, -q.Y, q.Z, q.W);
            float angle = 2f * float.Acos(Math.Clamp(q.W, -1f, 1f));
            float sin = float.Sqrt(float.Max(0f, 1f - (q.W * q.W)));
            var axis = sin < 1e-4f ? Rotations.Up : new Vector3(q.X, q.Y, q.Z) / sin;

            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, at.Z);
            Rlgl.Rotatef(angle * MathUtil.Rad2Deg, axis.X, axis.Y, axis.Z);
            Raylib.DrawCube(Vector3.Zero, p.Size, p.Size, p.Size, ToColor(p.Color));
            Rlgl.PopMatrix();
        }
    }

    private static void EnsureDot()
    {
        if (dotLoaded)
        {
            return;
        }

        // One soft round sprite for every billboard keeps all of them in a single texture batch.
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
