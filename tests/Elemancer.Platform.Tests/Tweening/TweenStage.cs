using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Tweening;

/// <summary>A loaded empty scene on a headless host with a fixed frame time, for driving tweens frame by frame.</summary>
internal sealed class TweenStage : IDisposable
{
    public TweenStage(float frameSeconds = 0.05f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        Host.AddScene(0, "stage", _ => { });
        Host.AddScene(1, "other", _ => { });
        Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>Game seconds since the stage was set up, to a millisecond.</summary>
    public double Now => Math.Round(Engine.Time.Time, 3);

    public SceneObject Make(string name = "thing") => new(name);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
