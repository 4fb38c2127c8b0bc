/*
 * Sets up a headless host whose single scene is filled by the test's callback, then loads it and
 * runs one frame, so tests start with the UI laid out.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.UI;

/// <summary>A host with one scene built by the test; the screen is 540 × 960 unless told otherwise.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(Action<UiScene> build, int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 3 });
        // Set before the scene loads, so that canvases are built against the final screen size.
        Host.Engine.Screen.SetSize(width, height);
        // The callback runs inside this constructor, before the caller's own variable is assigned,
        // which is why it receives the scene as an argument.
        Host.AddScene(0, "ui", _ => build(this));
        Host.LoadScene(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public UiEventSystem Events => Engine.GetSystem<UiEventSystem>();

    public static Vector4 Grey => new(0.5f, 0.5f, 0.5f, 1f);

    public List<UiElement> HitsAt(UiHitTester tester, Vector2 point)
    {
        var results = new List<UiElement>();
        tester.Collect(point, results);
        return results;
    }

    public void Dispose() => Host.Dispose();
}
