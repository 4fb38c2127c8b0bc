/*
 * Checks that the engine's walk over the components of a phase survives hooks that disturb it. One
 * test has hooks that throw in two phases, and the other has a hook that adds many components and
 * disables a later one in the middle of the walk. Probes write to a shared journal, and counting
 * its entries shows who was called and how often.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Core;

public sealed class PhaseWalkTests
{
    [Fact]
    public void ThrowingHooks_AreEachLoggedOnce_AndEveryOtherComponentRunsOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.AddScene(0, "walk", _ =>
        {
            // Throwing and recording objects alternate, so each probe comes after a failure and
            // must still be reached.
            new SceneObject("bad1").Add<Throwing>();
            new SceneObject("good1").Add<Probe>().Journal = journal;
            new SceneObject("bad2").Add<Throwing>();
            new SceneObject("good2").Add<Probe>().Journal = journal;
        });
        host.LoadScene(0);
        journal.Clear();
        host.Step();

        Assert.Equal(2, journal.Count(e => e == "probe.frame"));
        Assert.Equal(2, journal.Count(e => e == "probe.after"));
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Two throwing objects with two failing hooks each give four errors, and each message
        // names its object.
        Assert.Equal(4, errors.Count);
        Assert.Equal(2, errors.Count(m => m.Contains("bad1", StringComparison.Ordinal)));
        Assert.Equal(2, errors.Count(m => m.Contains("bad2", StringComparison.Ordinal)));
    }

    [Fact]
    public void HookThatGrowsThePhase_StillStopsTheComponentsItDisables()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Spawner? spawner = null;
        Probe? victim = null;
        host.AddScene(0, "grow", _ =>
        {
            spawner = new SceneObject("spawner").Add<Spawner>();
            // Made after the spawner, so its turn in the frame phase is still to come when the
            // spawner disables it.
            victim = new SceneObject("victim").Add<Probe>();
            victim.Journal = journal;
        });
        host.LoadScene(0);
        host.Step();
        journal.Clear();
        // Set only after the first step, so the spawner does nothing until both components are
        // settled in the frame list.
        spawner!.Victim = victim;
        spawner.Journal = journal;
        host.Step();

        // The spawner made enough components to grow the list, then switched the victim off, in one hook.
        Assert.DoesNotContain("probe.frame", journal);
        // Components made during the frame phase are not visited in that same phase; all hundred
        // get their first call in the next step.
        Assert.Equal(0, journal.Count(e => e == "spawned.frame"));
        host.Step();
        Assert.Equal(100, journal.Count(e => e == "spawned.frame"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");

        protected internal override void OnAfterFrame() => throw new InvalidOperationException("broken after");
    }

    private sealed class Spawner : Component
    {
        public Probe? Victim { get; set; }

        public List<string> Journal { get; set; } = [];

        protected internal override void OnFrame()
        {
            if (Victim is null)
            {
                return;
            }

            // A hundred additions are meant to outgrow the list's storage during the walk. The
            // victim is disabled only afterwards, so the change has to reach the list that is in
            // use by then.
            for (int i = 0; i < 100; i++)
            {
                var p = new SceneObject($"spawned {i}").Add<Probe>();
                p.Label = "spawned";
                p.Journal = Journal;
            }

            Victim.Enabled = false;
            // Cleared so that the spawning happens once; otherwise the next step would add another
            // hundred.
            Victim = null;
        }
    }
}
