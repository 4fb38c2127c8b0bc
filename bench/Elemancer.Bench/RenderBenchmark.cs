using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Desktop.Demo;
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Ui;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Elemancer.Platform.Rendering.Material;
using Mesh = Elemancer.Platform.Rendering.Mesh;

namespace Elemancer.Bench;

/// <summary>
/// Frame rate of the window at 540×960 drawing nothing, then a scene of 300 lit meshes on islands, 2,000
/// particles and the demo's interface panel; prints <c>render: empty_fps=A scene_fps=B ratio=R</c>. Needs a display.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Particles = 2000;

    public string Name => "render";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (run under xvfb-run)");
            return 2;
        }

        bool breakdown = args.Contains("--breakdown");
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 4.0;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(args.Contains("--no-msaa") ? ConfigFlags.HiddenWindow : ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "Elemancer render benchmark");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("render: no OpenGL context");
            return 3;
        }

        SetTargetFPS(0);
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
        var engine = host.Engine;
        engine.Screen.SetSize(Width, Height);
        var scene = BuildScene(engine);
        var camera = scene.Camera;

        // Fill the particle systems to their steady count before measuring.
        for (int i = 0; i < 180; i++)
        {
            engine.Step(1f / 60f);
        }

        int liveParticles = scene.Particles.Sum(p => p.ParticleCount);
        double emptyFps;
        double sceneFps;
        int drawCalls;
        using (var painter = new WorldPainter())
        {
            void Empty()
            {
                BeginDrawing();
                ClearBackground(Color.SkyBlue);
                EndDrawing();
            }

            bool sky = true;
            void Scene()
            {
                engine.Step(1f / 60f);
                BeginDrawing();

                // As the window host does: the depth buffer starts each frame clear.
                ClearBackground(Color.Black);
                if (sky)
                {
                    WorldPainter.DrawSky(engine, camera, Width, Height);
                }

                painter.Draw3D(engine, camera);
                UiPainter.Draw(engine);
                EndDrawing();
            }

            (emptyFps, sceneFps) = MeasureInterleaved(seconds, Empty, Scene);
            drawCalls = painter.LastMeshDrawCalls;
            if (breakdown)
            {
                // What each part adds to the frame: the full scene against the scene without that part, in turns.
                (string Name, Action<bool> Switch)[] parts =
                [
                    ("particles", on => scene.Particles.ForEach(p => p.SceneObject.SetActive(on))),
                    ("meshes", on => scene.Meshes.ForEach(o => o.SetActive(on))),
                    ("islands", on => scene.Islands.ForEach(o => o.SetActive(on))),
                    ("outlines", on => scene.Outlines.ForEach(o => o.Enabled = on)),
                    ("shadows", on => scene.Casters.ForEach(r => r.CastsBlobShadow = on)),
                    ("ui", on => scene.Ui.SetActive(on)),
                    ("sky", on => sky = on),
                ];
                foreach (var (name, toggle) in parts)
                {
                    var (with, without) = MeasureInterleaved(seconds / 2, Scene, () =>
                    {
                        toggle(false);
                        Scene();
                        toggle(true);
                    });
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: {name} cost {(1000 / with) - (1000 / without):F2} ms of {1000 / with:F2} ms"));
                }
            }

        }

        CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: empty_fps={emptyFps:F1} scene_fps={sceneFps:F1} ratio={sceneFps / emptyFps:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: mesh draw calls per frame={drawCalls}, lit meshes=300, live particles={liveParticles}"));
        return 0;
    }

    // The two cases take turns in short slices and the medians are compared, so a machine whose load
    // drifts during the run (other builds, other tests) shifts both alike.
    private static (double Empty, double Scene) MeasureInterleaved(double seconds, Action empty, Action scene)
    {
        for (int i = 0; i < 20; i++)
        {
            empty();
            scene();
        }

        const double slice = 0.25;
        int rounds = Math.Max(3, (int)(seconds / slice));
        var emptyRates = new double[rounds];
        var sceneRates = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            emptyRates[r] = Rate(slice, empty);
            sceneRates[r] = Rate(slice, scene);
        }

        return (Median(emptyRates), Median(sceneRates));
    }

    private static double Rate(double seconds, Action frame)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }

        return frames / watch.Elapsed.TotalSeconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static BenchScene BuildScene(Engine engine)
    {
        var result = new BenchScene();
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 7f, -9f);
        cameraObject.Transform.Rotation = Rotations.FromEuler(26f, 0f, 0f);
        var camera = cameraObject.Add<Platform.Rendering.Camera>();
        camera.FarClipPlane = 300f;
        result.Camera = camera;

        var top = new Material("grass", ColorRgba.White);
        top.SetColor(MeshBuilder.GrassColor, ColorRgba.FromBytes(112, 200, 72));
        top.SetColor(MeshBuilder.DirtColor, ColorRgba.FromBytes(134, 90, 58));
        var leaves = new Material("leaves", ColorRgba.White);
        leaves.SetColor(MeshBuilder.BaseColor, ColorRgba.FromBytes(62, 160, 70));
        var trunk = new Material("trunk", ColorRgba.White);
        var stone = new Material("stone", ColorRgba.White);
        var palette = new[]
        {
            new Material("fire", ColorRgba.FromBytes(242, 96, 40)),
            new Material("water", ColorRgba.FromBytes(48, 132, 232)),
            new Material("air", ColorRgba.FromBytes(226, 234, 244)),
            new Material("earth", ColorRgba.FromBytes(150, 110, 60)),
        };
        for (int i = 0; i < 6; i++)
        {
            var island = new SceneObject($"island {i}");
            island.Transform.Position = new Vector3((i % 2 == 0 ? -1f : 1f) * 2.2f, i * 0.3f, i * 7.5f);
            var r = island.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Island(i + 1, 3.4f, 3f);
            r.SetSharedMaterials(top);
            r.ReceivesBlobShadows = true;
            result.Islands.Add(island);
        }

        Mesh[] shapes = [MeshBuilder.Sphere(0.35f), MeshBuilder.Box(new Vector3(0.5f)), MeshBuilder.Tree(3, 1.6f), MeshBuilder.Rock(4, 0.6f), MeshBuilder.Capsule(0.25f, 0.9f, 10)];
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject($"mesh {i}");
            int isle = i % 6;
            float x = ((isle % 2 == 0 ? -1f : 1f) * 2.2f) + ((float)random.NextDouble() * 5f) - 2.5f;
            float z = (isle * 7.5f) + ((float)random.NextDouble() * 5f) - 2.5f;
            o.Transform.Position = new Vector3(x, (isle * 0.3f) + 0.45f, z);
            o.Transform.Rotation = Rotations.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            var r = o.Add<MeshRenderer>();
            var mesh = shapes[i % shapes.Length];
            r.Mesh = mesh;
            if (mesh.SubMeshes.Count > 1)
            {
                r.SetSharedMaterials(trunk, leaves);
            }
            else
            {
                r.SharedMaterial = mesh == shapes[3] ? stone : palette[i % palette.Length];
            }

            r.CastsBlobShadow = i % 3 == 0;
            if (r.CastsBlobShadow)
            {
                result.Casters.Add(r);
            }

            if (i % 10 == 0)
            {
                result.Outlines.Add(o.Add<OutlineHighlight>());
            }

            result.Meshes.Add(o);
        }

        for (int i = 0; i < 4; i++)
        {
            var emitter = new SceneObject($"particles {i}");
            emitter.Transform.Position = new Vector3(i % 2 == 0 ? -1.5f : 1.5f, (i * 0.45f) + 1f, (i * 7.5f) + 1f);
            var system = emitter.Add<ParticleSystem>();
            system.MaxParticles = Particles / 4;
            system.RateOverTime = Particles / 4 / 1.5f;
            system.StartLifetime = ValueRange.Between(1.8f, 2.2f);
            system.StartSpeed = ValueRange.Between(0.3f, 1.2f);
            system.StartSize = ValueRange.Between(0.12f, 0.2f);
            system.StartColor = ColorRange.Between(ColorRgba.FromBytes(255, 140, 40), ColorRgba.FromBytes(255, 220, 90));
            system.Shape = EmitterShape.Sphere(1.2f);
            system.Space = ParticleSpace.World;
            system.Blend = i % 2 == 0 ? ParticleBlend.Additive : ParticleBlend.Alpha;
            result.Particles.Add(system);
        }

        result.Ui = DemoPanel.Build().Transform.Parent!.SceneObject;
        return result;
    }

    private sealed class BenchScene
    {
        public Platform.Rendering.Camera Camera { get; set; } = null!;

        public List<SceneObject> Islands { get; } = [];

        public List<SceneObject> Meshes { get; } = [];

        public List<OutlineHighlight> Outlines { get; } = [];

        public List<MeshRenderer> Casters { get; } = [];

        public SceneObject Ui { get; set; } = null!;

        public List<ParticleSystem> Particles { get; } = [];
    }
}
