using System.Diagnostics;
using System.Numerics;
using Elemancer.Desktop.Audio;
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Hosting;
using Elemancer.Desktop.Ui;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Elemancer.Desktop;

/// <summary>
/// The desktop window around an engine: opens it, runs the real-time frame loop, feeds the pointer
/// (mouse or first touch, y up) and the host keys, reports the screen facts, draws each frame and saves
/// screenshots. One instance per process; raylib has a single window.
/// </summary>
internal sealed unsafe class WindowHost
{
    // Raylib's own input event kinds, as its automation recorder names them.
    private const uint MouseButtonUpEvent = 5;
    private const uint MouseButtonDownEvent = 6;
    private const uint MousePositionEvent = 7;

    private readonly HostOptions options;
    private readonly Engine engine;
    private readonly HostKeys keys;
    private RenderTexture2D shakeTarget;
    private int targetFps = -1;
    private string? pendingShot;
    private readonly FrameStrip strip = new();

    public WindowHost(HostOptions options, Engine engine)
    {
        this.options = options;
        this.engine = engine;
        keys = HostKeys.Of(engine);
    }

    /// <summary>Runs before every frame is stepped (the autoplay bot decides its pointer input here).</summary>
    public Action? BeforeEachFrame { get; set; }

    /// <summary>Runs after every frame is stepped (a recording's tally looks at the game here).</summary>
    public Action? AfterEachFrame { get; set; }

    /// <summary>Closes the window once it answers true.</summary>
    public Func<bool>? Finished { get; set; }

    /// <summary>Words for why <see cref="Finished"/> ended the run, for a screenshot that came too late.</summary>
    public string FinishedReason { get; set; } = "the run finished";

    /// <summary>Frames drawn so far.</summary>
    public int FrameIndex { get; private set; }

    private bool ScreenshotMode => options.ScreenshotPath is not null;

    /// <summary>Opens the window, runs until it closes (or the screenshot is taken) and returns the exit code.</summary>
    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (!ScreenshotMode)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        NativeLog.Install(engine.Log);
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, "Elemancer");
        NativeLog.Flush();
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Elemancer could not open a window (no OpenGL 3.3 context). Install Mesa's GL drivers or run on a desktop with a GPU.");
            return 3;
        }

        SetExitKey(KeyboardKey.Null);
        GameIcon.ApplyToWindow();
        if (options.Fullscreen)
        {
            ToggleFullscreenAtMonitorSize();
        }

        int code;
        using (var painter = new WorldPainter())
        {
            DesktopAudio.Start(engine);
            try
            {
                code = Loop(painter);
            }
            finally
            {
                strip.Dispose();
                DesktopAudio.Stop();
                if (shakeTarget.Id != 0)
                {
                    UnloadRenderTexture(shakeTarget);
                }
            }
        }

        CloseWindow();
        return code;
    }

    private int Loop(WorldPainter painter)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            string? ended = WindowShouldClose() ? "the window was closed"
                : engine.QuitRequested ? "the game quit"
                : Finished?.Invoke() == true ? FinishedReason
                : null;
            if (ended is not null)
            {
                return ScreenshotMode ? ShootAfterEarlyEnd(painter, ended) : 0;
            }

            FrameIndex++;
            double now = clock.Elapsed.TotalSeconds;

            // A screenshot run steps fixed frames so the same command gives the same picture.
            float dt = ScreenshotMode ? 1f / 60f : (float)Math.Min(now - last, 0.25);
            last = now;

            ApplyScreenFacts();
            PlayScriptedClicks();
            ReadKeys();
            ReadPointer();

            // A paused game still steps: game time stands still while the interface (a pause menu) takes the pointer.
            if (!keys.Paused)
            {
                BeforeEachFrame?.Invoke();
            }

            engine.Step(dt);
            AfterEachFrame?.Invoke();

            bool finalFrame = ScreenshotMode && FrameIndex >= options.Frames;
            string? shot = finalFrame ? options.ScreenshotPath : pendingShot;
            pendingShot = null;
            bool saved = DrawFrame(painter, shot);
            DesktopAudio.Frame(engine);
            NativeLog.Flush();
            if (finalFrame)
            {
                return saved ? 0 : 1;
            }
        }
    }

    // The run ended before the screenshot's frame: a closed window can no longer be drawn, so that run has no
    // picture; otherwise the last frame is saved, and the console says which frame it shows and why.
    private int ShootAfterEarlyEnd(WorldPainter painter, string why)
    {
        if (WindowShouldClose())
        {
            Console.Error.WriteLine($"Elemancer could not take the screenshot {options.ScreenshotPath}: {why} at frame {FrameIndex}, before frame {options.Frames}");
            return 1;
        }

        Console.Error.WriteLine($"Elemancer: {why} at frame {FrameIndex}, before frame {options.Frames}; the screenshot shows frame {FrameIndex}");
        return DrawFrame(painter, options.ScreenshotPath) ? 0 : 1;
    }

    private void ApplyScreenFacts()
    {
        int w = Math.Max(1, GetRenderWidth());
        int h = Math.Max(1, GetRenderHeight());
        engine.Screen.SetSize(w, h, options.SafeAreaFor(w, h));
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        if (refresh > 0)
        {
            engine.Screen.RefreshRate = refresh;
        }

        int wanted = ScreenshotMode ? 0 : Math.Max(0, engine.Screen.TargetFrameRate);
        if (wanted != targetFps)
        {
            SetTargetFPS(wanted);
            targetFps = wanted;
        }
    }

    // Scripted clicks go in as raylib input events, so they take the same path as a real mouse.
    private void PlayScriptedClicks()
    {
        foreach (var (position, frame) in options.Clicks)
        {
            if (FrameIndex == frame || FrameIndex == frame + 2)
            {
                var move = new AutomationEvent { Type = MousePositionEvent };
                move.Params[0] = (int)position.X;
                move.Params[1] = (int)position.Y;
                PlayAutomationEvent(move);
                var button = new AutomationEvent { Type = FrameIndex == frame ? MouseButtonDownEvent : MouseButtonUpEvent };
                button.Params[0] = (int)MouseButton.Left;
                PlayAutomationEvent(button);
            }
        }
    }

    private void ReadKeys()
    {
        for (int n = 1; n <= 9; n++)
        {
            if (IsKeyPressed(KeyboardKey.One + (n - 1)) || IsKeyPressed(KeyboardKey.Kp1 + (n - 1)))
            {
                keys.ReportNumberKey(n);
            }
        }

        if (IsKeyPressed(KeyboardKey.Escape))
        {
            keys.SetPaused(!keys.Paused);
        }

        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreenAtMonitorSize();
        }

        if (IsKeyPressed(KeyboardKey.F12))
        {
            pendingShot = ScreenshotFolder.NextPath(engine.DataDirectory);
        }
    }

    private void ReadPointer()
    {
        // Mouse positions are in screen units; the game's pixels are the render size.
        float sx = (float)GetRenderWidth() / Math.Max(1, GetScreenWidth());
        float sy = (float)GetRenderHeight() / Math.Max(1, GetScreenHeight());
        bool down;
        Vector2 position;
        if (GetTouchPointCount() > 0)
        {
            down = true;
            position = GetTouchPosition(0);
        }
        else
        {
            down = IsMouseButtonDown(MouseButton.Left);
            position = GetMousePosition();
        }

        float height = engine.Screen.Height;
        engine.Pointer.Report(down, new Vector2(position.X * sx, height - (position.Y * sy)));
    }

    private bool DrawFrame(WorldPainter painter, string? screenshotPath)
    {
        int w = engine.Screen.Width;
        int h = engine.Screen.Height;
        var shake = engine.ScreenShake.Offset(engine.Time.RealTime);
        bool shaking = shake != Vector2.Zero;
        if (shaking && (shakeTarget.Id == 0 || shakeTarget.Texture.Width != w || shakeTarget.Texture.Height != h))
        {
            if (shakeTarget.Id != 0)
            {
                UnloadRenderTexture(shakeTarget);
            }

            shakeTarget = LoadRenderTexture(w, h);
        }

        BeginDrawing();
        if (shaking)
        {
            BeginTextureMode(shakeTarget);
            DrawPicture(painter, w, h);
            EndTextureMode();

            // Drawn a shake's width larger on every side, so moving it never bares the window's edge.
            ShakeFrame.Present(shakeTarget, shake, w, h, engine.ScreenShake.MaxOffsetPixels);
        }
        else
        {
            DrawPicture(painter, w, h);
        }

        // The game shows its own pause menu; scenes without one (the demo) get a plain word.
        if (keys.Paused && engine.FindFirst<PauseMenu>() is null)
        {
            DrawRectangle(0, 0, w, h, new Color(10, 14, 30, 120));
            const string text = "Paused - Esc to resume";
            int size = Math.Max(20, w / 18);
            DrawText(text, (w - MeasureText(text, size)) / 2, h / 2, size, Color.White);
        }

        if (options.StripFrames.Contains(FrameIndex))
        {
            strip.AddScreen();
        }

        bool saved = true;
        if (screenshotPath is not null)
        {
            // The run's own picture is the strip when one was asked for; F12 always takes the plain frame.
            saved = ReferenceEquals(screenshotPath, options.ScreenshotPath) && strip.Count > 0 ? strip.Save(screenshotPath) : SaveScreenshot(screenshotPath);
        }

        EndDrawing();
        return saved;
    }

    private void DrawPicture(WorldPainter painter, int w, int h)
    {
        ClearBackground(Color.Black);
        var camera = engine.GetSystem<RenderWorld>().MainCamera;
        if (camera is not null)
        {
            painter.Draw3D(engine, camera);
        }
        else
        {
            WorldPainter.DrawSky(engine, camera, w, h);
        }

        UiPainter.Draw(engine);
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Elemancer could not create the folder for {path}: {ex.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok)
        {
            Console.WriteLine($"screenshot saved: {path}");
        }
        else
        {
            Console.Error.WriteLine($"Elemancer could not write the screenshot {path}");
        }

        return ok;
    }

    private static void ToggleFullscreenAtMonitorSize()
    {
        if (!IsWindowFullscreen())
        {
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }

        ToggleFullscreen();
    }
}
