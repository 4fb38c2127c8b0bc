using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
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
/// The game's drawing against a raw baseline in the same run: a frame is drawn by the painters, written down,
/// and replayed with bare raylib calls (the same meshes, shader, buffers and draws; see <see cref="RawFrame"/>),
/// the two taking turns in short slices. Two scenes: the benchmark's own (300 lit meshes on islands, 2,000
/// particles, an interface panel) and a real play frame of the game at 540×960 with the bot playing. Prints
/// <c>render: scene=… project_ms=… raw_ms=… ratio=… draw_calls=… instances=… triangles=… uploads=…
/// offscreen_submitted=…</c> for each, then the draw calls of every frame of a stretch of play (median, 99th
/// percentile, largest), then the 100-enemy crowd's triangles with and without outlines.
/// Needs a display; fails when the replay did not issue the same draws as the frame it copies, or painted
/// another picture. <c>--list-draws</c> lists each scene's world draws; <c>--scene NAME</c> runs one scene alone.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Particles = 2000;
    private const int Crowd = 100;
    private const int PlayFrameCount = 4_000;

    public string Name => "render";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (run under xvfb-run)");
            return 2;
        }

        bool breakdown = args.Contains("--breakdown");
        listDraws = args.Contains("--list-draws");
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
        if (!GlCallCounter.Start())
        {
            Console.Error.WriteLine("render: this raylib build cannot be counted; draw counts are left out");
        }

        GlCallCounter.Stop();

        // `--scene NAME` runs one scene alone (bench, play, play_frames or stress), for profiling.
        int at = Array.IndexOf(args, "--scene");
        string only = at >= 0 && at + 1 < args.Length ? args[at + 1] : "";
        bool Wanted(string scene) => only.Length == 0 || only == scene;
        bool ok = (!Wanted("bench") || BenchScene(seconds, breakdown)) & (!Wanted("play") || PlayScene(seconds))
            & (!Wanted("play_frames") || PlayFrames(PlayFrameCount)) & (!Wanted("stress") || StressScene(seconds));
        UiPainter.Unload();
        CloseWindow();
        return ok ? 0 : 1;
    }

    private static bool BenchScene(double seconds, bool breakdown)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
        var engine = host.Engine;
        engine.Screen.SetSize(Width, Height);
        var scene = BuildScene(engine);

        // Fill the particle systems to their steady count before measuring.
        for (int i = 0; i < 180; i++)
        {
            engine.Step(1f / 60f);
        }

        using var painter = new WorldPainter();
        void Picture()
        {
            painter.Draw3D(engine, scene.Camera);
            UiPainter.Draw(engine);
        }

        void Frame() => RenderBenchmark.Frame(Picture);

        bool ok = Compare("bench", engine, scene.Camera, painter, seconds);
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
                ("sky", on => painter.Sky = on),
            ];
            foreach (var (name, toggle) in parts)
            {
                var (with, without) = MeasureInterleaved(seconds / 2, Frame, () =>
                {
                    toggle(false);
                    Frame();
                    toggle(true);
                });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: {name} cost {(1000 / with) - (1000 / without):F2} ms of {1000 / with:F2} ms"));
            }
        }

        return ok;
    }

    private static bool PlayScene(double seconds)
    {
        using var session = new PlaySession();
        session.PlayInto(framesOfPlay: 120);
        var engine = session.Engine;
        using var painter = new WorldPainter();
        return Compare("play", engine, engine.GetSystem<RenderWorld>().MainCamera!, painter, seconds);
    }

    // Every frame of a stretch of play drawn and counted, not one chosen moment: a play frame's draw calls
    // vary with what is on screen (spell effects, hazards, the win card), and the busy ones are the ones to watch.
    private static bool PlayFrames(int frames)
    {
        using var session = new PlaySession();
        session.PlayInto(framesOfPlay: 1);
        var engine = session.Engine;
        using var painter = new WorldPainter();
        void Picture() => Frame(() =>
        {
            painter.Draw3D(engine, engine.GetSystem<RenderWorld>().MainCamera!);
            UiPainter.Draw(engine);
        });

        var drawCalls = new List<int>(frames);
        for (int i = 0; i < frames; i++)
        {
            session.Frame();
            if (PlaySession.InPlay)
            {
                drawCalls.Add(Count(Picture).DrawCalls);
            }
            else
            {
                Picture();
            }
        }

        if (drawCalls.Count == 0 || drawCalls[^1] == 0)
        {
            Console.Error.WriteLine("render: scene=play_frames: no frame of play was counted");
            return false;
        }

        drawCalls.Sort();
        int over = drawCalls.Count(c => c > 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: scene=play_frames frames={drawCalls.Count} levels={session.LevelsPlayed} draw_calls_median={drawCalls[drawCalls.Count / 2]} draw_calls_p99={drawCalls[(int)(drawCalls.Count * 0.99)]} draw_calls_max={drawCalls[^1]} frames_over_60={over}"));
        return true;
    }

    // The crowd's triangles with its outlines and without them, and what the outlines cost in time.
    private static bool StressScene(double seconds)
    {
        using var session = new PlaySession();
        session.PlayInto(framesOfPlay: 120);
        var crowd = session.AddCrowd(Crowd);
        session.Host.Step(30);
        var engine = session.Engine;
        var camera = engine.GetSystem<RenderWorld>().MainCamera!;
        using var painter = new WorldPainter();
        var outlines = new List<OutlineHighlight>();
        foreach (var enemy in crowd)
        {
            enemy.SceneObject.FindAllInDescendants(outlines);
        }

        void Picture()
        {
            painter.Draw3D(engine, camera);
            UiPainter.Draw(engine);
        }

        void Frame() => RenderBenchmark.Frame(Picture);

        void Outlined(bool on) => outlines.ForEach(o => o.Enabled = on);
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        var with = Count(Frame);
        Outlined(false);
        var without = Count(Frame);
        Outlined(true);
        var (withRate, withoutRate) = MeasureInterleaved(seconds, Frame, () =>
        {
            Outlined(false);
            Frame();
            Outlined(true);
        });
        double ratio = (double)with.Triangles / Math.Max(1, without.Triangles);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: scene=stress enemies={Crowd} outlines={outlines.Count} triangles={with.Triangles} triangles_without_outlines={without.Triangles} triangle_ratio={ratio:F2} ms={1000 / withRate:F2} ms_without_outlines={1000 / withoutRate:F2} draw_calls={with.DrawCalls}"));
        return outlines.Count >= Crowd;
    }

    // One frame of the painters against its raw replay.
    // Lists each frame's world draws, to see where the draw calls go.
    private static bool listDraws;

    private static bool Compare(string name, Engine engine, Platform.Rendering.Camera camera, WorldPainter painter, double seconds)
    {
        var atmosphere = engine.GetSystem<RenderWorld>().Atmosphere;
        void ProjectPicture()
        {
            painter.Draw3D(engine, camera);
            UiPainter.Draw(engine);
        }

        Action picture = ProjectPicture;
        void Project() => Frame(picture);

        // Warm: the scenery is merged, the textures and label layouts made.
        for (int i = 0; i < 10; i++)
        {
            Project();
        }

        var flat = new List<ScreenDrawCall>();
        ScreenDraw.Recording = flat;
        Project();
        ScreenDraw.Recording = null;
        using var raw = new RawFrame(flat, painter, WorldPainter.ToRaylib(camera), camera, atmosphere);
        Action rawPicture = raw.Draw;
        void Raw() => Frame(rawPicture);

        Raw();
        var projectCounts = Count(Project);
        var rawCounts = Count(Raw);
        int differing = DifferingPixels(picture, rawPicture);
        painter.CountOffscreen = true;
        Project();
        int offscreen = painter.LastFrame.OffscreenSubmitted;
        painter.CountOffscreen = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Project();
        }

        double allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 20.0;

        if (listDraws)
        {
            var st = painter.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: submitted={st.Submitted} culled={st.Culled} groups={st.Groups} scenery_pieces={st.SceneryPieces} copied_parts={st.CopiedParts} outline_triangles={st.OutlineTriangles} stream_vertices={painter.LastDrawList.Stream.Count} instances={painter.LastDrawList.Instances.Count}"));
            foreach (var d in painter.LastDrawList.Commands)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  draw vao={d.Vao} first={d.First} count={d.Count} instances={d.Instances} lit={d.Lit} texture={d.Texture} blend={d.Blend} depth={d.DepthWrite} cull={d.Cull}"));
            }
        }

        var (projectRate, rawRate) = MeasureInterleaved(seconds, Project, Raw);
        double projectMs = 1000 / projectRate;
        double rawMs = 1000 / rawRate;
        var (projectSubmit, rawSubmit) = SubmitTimes(picture, rawPicture);
        var c = projectCounts;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: scene={name} project_ms={projectMs:F2} raw_ms={rawMs:F2} ratio={projectMs / rawMs:F3} submit_us={projectSubmit:F0} raw_submit_us={rawSubmit:F0} draw_calls={c.DrawCalls} instances={c.Instances} triangles={c.Triangles} uploads={c.Uploads} offscreen_submitted={offscreen} world_draws={painter.LastDrawList.Commands.Count} interface_calls={flat.Count} instanced_draw_calls={c.InstancedDrawCalls} uploaded_kb={c.UploadedBytes / 1024.0:F1} alloc_bytes_per_frame={allocated:0.#}"));
        bool ok = true;
        if (GlCallCounter.IsCounting || rawCounts.DrawCalls != 0)
        {
            if (rawCounts.DrawCalls != projectCounts.DrawCalls || rawCounts.Triangles != projectCounts.Triangles)
            {
                Console.Error.WriteLine($"render: scene={name}: the raw replay drew {rawCounts.DrawCalls} calls and {rawCounts.Triangles} triangles, the frame {projectCounts.DrawCalls} and {projectCounts.Triangles}");
                ok = false;
            }
        }

        // The replay must paint the same picture, or it is not the same work.
        if (differing > Width * Height / 1000)
        {
            Console.Error.WriteLine($"render: scene={name}: the raw replay's picture differs from the frame's in {differing} pixels");
            ok = false;
        }

        return ok;
    }

    // The median time to hand a frame to GL (from the first draw to the swap, which the rasteriser then
    // works through), the two pictures taking turns: what the painters add shows here without the
    // rasteriser's share of the frame. It is this thread's processor time, so other work on a shared
    // machine moves it less than the frame times.
    private static (double First, double Second) SubmitTimes(Action first, Action second)
    {
        const int Frames = 300;
        var a = new double[Frames];
        var b = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            a[i] = Submit(first);
            b[i] = Submit(second);
        }

        return (Median(a), Median(b));

        static double Submit(Action picture)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            double start = ThreadMicroseconds();
            picture();
            double us = ThreadMicroseconds() - start;
            EndDrawing();
            return us;
        }
    }

    private static double ThreadMicroseconds()
    {
        const int ThreadCpuClock = 3;
        return OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? (t.Seconds * 1e6) + (t.Nanoseconds / 1e3) : Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static void Frame(Action picture)
    {
        BeginDrawing();

        // As the window host does: the depth buffer starts each frame clear.
        ClearBackground(Color.Black);
        picture();
        EndDrawing();
    }

    // Pixels whose colour differs by more than a step or two between the two pictures.
    private static unsafe int DifferingPixels(Action first, Action second)
    {
        var a = Picture(first);
        var b = Picture(second);
        int differing = 0;
        var pa = LoadImageColors(a);
        var pb = LoadImageColors(b);
        for (int i = 0; i < a.Width * a.Height; i++)
        {
            if (Math.Abs(pa[i].R - pb[i].R) + Math.Abs(pa[i].G - pb[i].G) + Math.Abs(pa[i].B - pb[i].B) > 6)
            {
                differing++;
            }
        }

        UnloadImageColors(pa);
        UnloadImageColors(pb);
        UnloadImage(a);
        UnloadImage(b);
        return differing;

        static Image Picture(Action picture)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            picture();
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            EndDrawing();
            return image;
        }
    }

    // What GL was asked for in one frame; nothing when this raylib build cannot be counted.
    private static GlFrameCounts Count(Action frame)
    {
        if (!GlCallCounter.Start())
        {
            frame();
            return default;
        }

        frame();
        var counts = GlCallCounter.Take();
        GlCallCounter.Stop();
        return counts;
    }

    // The two cases take turns in short slices and the medians are compared, so a machine whose load
    // drifts during the run (other builds, other tests) shifts both alike.
    private static (double First, double Second) MeasureInterleaved(double seconds, Action first, Action second)
    {
        for (int i = 0; i < 20; i++)
        {
            first();
            second();
        }

        const double slice = 0.25;
        int rounds = Math.Max(3, (int)(seconds / slice));
        var firstRates = new double[rounds];
        var secondRates = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            firstRates[r] = Rate(slice, first);
            secondRates[r] = Rate(slice, second);
        }

        return (Median(firstRates), Median(secondRates));
    }

    private static double Rate(double seconds, Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            frame();
            frames++;
        }

        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static TestScene BuildScene(Engine engine)
    {
        var result = new TestScene();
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

    private sealed class TestScene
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
