/*
 * Checks the order of work in a scene load and what outlives it. Tests register scene builders by
 * index on a HeadlessHost, load one and step frames as needed, while small components record in
 * fields which callbacks reached them. A load asked for through the host is complete when the call
 * returns, whereas one asked for from a component's frame callback is carried out by the end of
 * that frame.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Core;

public sealed class SceneLoadingTests
{
    /// <summary>The game's persistent-manager pattern: the first instance keeps itself across loads, later ones remove themselves.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Static, so it outlives a host; the reload test clears it before and after its run to
        /// keep runs apart.
        /// </summary>
        public static Keeper? Instance;

        public int CreatedCount;

        protected internal override void OnCreated()
        {
            if (Instance.Exists() && Instance != this)
            {
                // A later copy leaves before claiming Instance or raising its count, so
                // CreatedCount stays 1 on the survivor however often the scene is rebuilt.
                SceneObject.Destroy();
                return;
            }

            Instance = this;
            CreatedCount++;
            Engine.KeepAcrossSceneLoads(SceneObject);
        }
    }

    private sealed class Watcher : Component
    {
        public bool Created;
        public bool FirstFrame;

        protected internal override void OnCreated() => Created = true;

        protected internal override void OnFirstFrame() => FirstFrame = true;
    }

    [Fact]
    public void SceneLoaded_SeesEveryCreationDone_AndNoFirstFrameYet()
    {
        using var host = new HeadlessHost();
        var watchers = new List<Watcher>();
        host.AddScene(0, "game", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var parent = new SceneObject($"w{i}");
                watchers.Add(parent.Add<Watcher>());
                watchers.Add(new SceneObject("child", parent.Transform).Add<Watcher>());
            }
        });
        var seen = new List<(bool Created, bool First)>();
        // The tuples copy both flags at the moment of the event, so later steps cannot alter them;
        // three parents and three children give six entries.
        host.Engine.SceneLoaded += scene => seen.AddRange(watchers.Select(w => (w.Created, w.FirstFrame)));

        host.LoadScene(0);

        Assert.Equal(6, seen.Count);
        Assert.All(seen, s => Assert.Equal((true, false), s));
        host.Step();
        Assert.All(watchers, w => Assert.True(w.FirstFrame));
    }

    [Fact]
    public void Reload_KeepsTheSurvivingObject_AndDoesNotDuplicateIt()
    {
        Keeper.Instance = null;
        using var host = new HeadlessHost();
        host.AddScene(0, "game", _ =>
        {
            new SceneObject("keeper").Add<Keeper>();
            new SceneObject("level");
        });
        host.LoadScene(0);
        var first = Keeper.Instance;
        host.Step();

        for (int i = 0; i < 3; i++)
        {
            host.Engine.LoadScene(0);
            host.Step();
        }

        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, first!.CreatedCount);
        var keepers = new List<Keeper>();
        host.Engine.FindAll(keepers);
        Assert.Single(keepers);
        Assert.Single(host.Engine.ActiveScene.Roots, r => r.Name == "level");
        // The two are the kept keeper and the level of the last build; the earlier levels and
        // duplicate keepers are gone.
        Assert.Equal(2, host.Engine.LiveObjectCount);
        Keeper.Instance = null;
    }

    [Fact]
    public void LoadScene_DuringAFrame_WaitsForTheEndOfThatFrame()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.AddScene(0, "a", _ => builds++);
        host.AddScene(1, "b", _ => new SceneObject("loader").Add<LoadOnFrame>());
        host.LoadScene(1);
        host.Step();
        // One step is enough: the loader's request runs builder a before Step returns.
        Assert.Equal(1, builds);
        Assert.Equal(0, host.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void LoadScene_UnknownIndex_LogsAndKeepsTheScene()
    {
        using var host = new HeadlessHost();
        host.AddScene(0, "a", _ => new SceneObject("x"));
        host.LoadScene(0);
        host.Engine.LoadScene(7);
        Assert.Equal(0, host.Engine.ActiveScene.BuildIndex);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("build index 7", StringComparison.Ordinal));
    }

    private sealed class LoadOnFrame : Component
    {
        protected internal override void OnFrame()
        {
            Engine.LoadScene(0);
            // The request must not switch scenes under the running callback, so index 1 is still
            // active here.
            Assert.Equal(1, Engine.ActiveScene.BuildIndex);
        }
    }
}
