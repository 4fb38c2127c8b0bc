using System.Numerics;
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Tests.Ui;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using Camera = Elemancer.Platform.Rendering.Camera;
using Material = Elemancer.Platform.Rendering.Material;
using Mesh = Elemancer.Platform.Rendering.Mesh;
using Transform = Elemancer.Platform.Core.Transform;

namespace Elemancer.Desktop.Tests.Drawing;

/// <summary>
/// A small 3D scene drawn by a real world painter into the shared hidden window, with what it drew read
/// back: the pixels, the painter's own count and what GL was asked for in the last frame.
/// </summary>
internal static class PaintedScene
{
    public const int Size = SharedWindow.Size;

    /// <summary>Builds the scene (a camera at 0, 6, −10 looking down at the origin is there already) and paints it.</summary>
    /// <param name="configure">Sets the painter up before the first frame.</param>
    /// <param name="frames">Frames painted; the last is read back.</param>
    /// <param name="beforeFrame">Runs before each frame is painted, with the frame's number (from 0).</param>
    public static Painted Paint(Action build, Action<WorldPainter>? configure = null, int frames = 5, Action<int>? beforeFrame = null) =>
        SharedWindow.Run(() =>
        {
            using var host = new HeadlessHost();
            host.Engine.Screen.SetSize(Size, Size);
            Camera camera = null!;
            host.AddScene(0, "painted", _ =>
            {
                var eye = new SceneObject("camera");
                eye.Transform.Position = new Vector3(0f, 6f, -10f);
                eye.Transform.Rotation = Rotations.LookRotation(-eye.Transform.Position);
                camera = eye.Add<Camera>();
                camera.FarClipPlane = 200f;
                build();
            });
            host.LoadScene(0);
            host.Step();
            using var painter = new WorldPainter();
            configure?.Invoke(painter);
            GlCallCounter.Start();
            Painted result = null!;
            for (int f = 0; f < frames; f++)
            {
                beforeFrame?.Invoke(f);
                GlCallCounter.Take();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                painter.Draw3D(host.Engine, camera);
                var counts = GlCallCounter.Take();
                Rlgl.DrawRenderBatchActive();
                if (f == frames - 1)
                {
                    result = new Painted(ReadScreen(), painter.LastFrame, counts, camera);
                }

                Raylib.EndDrawing();
            }

            GlCallCounter.Stop();
            return result;
        });

    private static Color[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        var copy = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                copy[(y * Size) + x] = Raylib.GetImageColor(image, x, y);
            }
        }

        Raylib.UnloadImage(image);
        return copy;
    }

    public static MeshRenderer Box(string name, Vector3 at, ColorRgba color, Transform? parent = null, Mesh? mesh = null, float size = 1f)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh ?? MeshBuilder.Box(new Vector3(size));
        r.SharedMaterial = new Material(name, color);
        return r;
    }

    /// <summary>What one painted frame showed and cost.</summary>
    public sealed record Painted(Color[] Pixels, PaintStats Stats, GlFrameCounts Gl, Camera Camera)
    {
        public Color At(int x, int y) => Pixels[(y * Size) + x];

        /// <summary>The pixel where <paramref name="world"/> shows.</summary>
        public Color At(Vector3 world)
        {
            var s = Camera.WorldToScreen(world);
            return At((int)s.X, Size - 1 - (int)s.Y);
        }

        /// <summary>Pixels differing from <paramref name="other"/>'s by more than <paramref name="tolerance"/> in a channel.</summary>
        public int Differences(Painted other, int tolerance = 2)
        {
            int n = 0;
            for (int i = 0; i < Pixels.Length; i++)
            {
                var a = Pixels[i];
                var b = other.Pixels[i];
                if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
