using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// Runs an engine with no window, no GPU and no sound: tests and the headless autoplay build scenes,
/// step frames of a fixed length and drive the pointer through the same path the desktop host uses.
/// Unless told otherwise it keeps stored settings and game data in a fresh throw-away folder, removed on
/// dispose (and by the next start's sweep if the process is killed first).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ThrowAwayFolder? ownedFolder;

    public HeadlessHost(EngineOptions? options = null, float frameSeconds = 1f / 60f)
    {
        options ??= new EngineOptions();
        if (options.ConfigDirectory is null || options.DataDirectory is null)
        {
            ownedFolder = ThrowAwayFolder.Create("host");
            options = new EngineOptions
            {
                Seed = options.Seed ?? 1,
                ConfigDirectory = options.ConfigDirectory ?? ownedFolder.Sub("config"),
                DataDirectory = options.DataDirectory ?? ownedFolder.Sub("data"),
                FixedDeltaTime = options.FixedDeltaTime,
                MaxCatchUpSteps = options.MaxCatchUpSteps,
            };
        }

        Engine = new Engine(options);
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public GameLog Log => Engine.Log;

    /// <summary>Length of each frame stepped by <see cref="Step(int)"/>.</summary>
    public float FrameSeconds { get; set; }

    public void AddScene(int buildIndex, string name, Action<Scene> build) => Engine.RegisterScene(buildIndex, new SceneDefinition(name, build));

    public void LoadScene(int buildIndex) => Engine.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameSeconds);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Engine.Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.RealTime >= end)
            {
                return false;
            }

            Engine.Step(FrameSeconds);
        }

        return true;
    }

    public void PointerDown(Vector2 screen) => Engine.Pointer.Press(screen);

    public void PointerMove(Vector2 screen) => Engine.Pointer.Move(screen);

    public void PointerUp(Vector2 screen) => Engine.Pointer.Release(screen);

    /// <summary>Presses and releases at one point over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        ownedFolder?.Dispose();
    }
}
