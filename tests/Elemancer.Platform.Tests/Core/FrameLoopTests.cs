/*
 * Pins down what one HeadlessHost step does and in which order: first-frame hooks, physics steps,
 * frame hooks, delayed calls and routines, after-frame hooks, then end-of-frame waits. Components
 * write to a journal as they are called, and the tests compare that journal after each step,
 * clearing it in between where only the new entries matter. Other tests cover the number of
 * physics steps per frame, the hooks of inactive and disabled components, time scaling, and a hook
 * that throws.
 */
using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Tests.Core;

public sealed class FrameLoopTests
{
    /// <summary>
    /// Starts one piece of work for each kind of wait in its first frame, so the journal shows
    /// where in the frame each kind resumes.
    /// </summary>
    private sealed class Sequencer : Component
    {
        public List<string> Journal { get; } = [];

        protected internal override void OnFirstFrame()
        {
            // A delay of zero still goes through scheduling: the call lands in this same frame,
            // but after the frame hook.
            CallLater(nameof(Delayed), 0f);
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
            StartRoutine(AfterStep());
        }

        protected internal override void OnPhysicsStep() => Journal.Add("physics");

        protected internal override void OnFrame() => Journal.Add("frame");

        protected internal override void OnAfterFrame() => Journal.Add("after");

        private void Delayed() => Journal.Add("delayed");

        private IEnumerator NextFrame()
        {
            // A null yield lasts until the next frame, so "routine" appears in the second step.
            yield return null;
            Journal.Add("routine");
        }

        private IEnumerator EndOfFrame()
        {
            // The first yield moves the routine into the second frame, whose end it then waits
            // for.
            yield return null;
            yield return Wait.EndOfFrame;
            Journal.Add("end-of-frame");
        }

        private IEnumerator AfterStep()
        {
            // The routine resumes in the second frame after that frame's physics has run, so the
            // wait for a physics step ends only in the third, between "physics" and "frame".
            yield return null;
            yield return Wait.NextPhysicsStep;
            Journal.Add("after-step");
        }
    }

    [Fact]
    public void Step_RunsPhasesInOrder_PhysicsThenFrameThenSchedulingThenAfterThenEndOfFrame()
    {
        using var host = new HeadlessHost();
        Sequencer? s = null;
        host.AddScene(0, "order", _ => s = new SceneObject("s").Add<Sequencer>());
        host.LoadScene(0);

        host.Step();
        Assert.Equal(["physics", "frame", "delayed", "after"], s!.Journal);

        s.Journal.Clear();
        host.Step();
        Assert.Equal(["physics", "frame", "routine", "after", "end-of-frame"], s.Journal);

        s.Journal.Clear();
        host.Step();
        Assert.Equal(["physics", "after-step", "frame", "after"], s.Journal);
    }

    /// <summary>
    /// The cases follow from a physics step of 1/60 s: a frame of 1/30 s holds two and one of 1/120
    /// s is too short for any. Five seconds would hold 300, but the engine stops at 8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 120f, 0)]
    [InlineData(5f, 8)]
    public void Step_RunsFixedStepsForTheFrameTime_CappedWhenFarBehind(float frameSeconds, int expectedSteps)
    {
        using var host = new HeadlessHost(frameSeconds: frameSeconds);
        var journal = new List<string>();
        host.AddScene(0, "steps", _ => new SceneObject("p").Add<Probe>().Journal = journal);
        host.LoadScene(0);
        host.Step();
        Assert.Equal(expectedSteps, journal.Count(j => j == "probe.physics"));
    }

    [Fact]
    public void Hooks_RunCreateEnableFirstFrameInOrder_AndOnlyForActiveEnabledComponents()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject? hidden = null;
        host.AddScene(0, "life", _ =>
        {
            var a = new SceneObject("a").Add<Probe>();
            // Journal and label are set after Add, yet "a.created" is found under them: hooks of
            // components added while a scene is built wait until these lines have run.
            a.Journal = journal;
            a.Label = "a";
            hidden = new SceneObject("hidden");
            // Switched off before the probe is added, so even its creation hook is held back until
            // the object is first activated.
            hidden.SetActive(false);
            var h = hidden.Add<Probe>();
            h.Journal = journal;
            h.Label = "h";
        });
        host.LoadScene(0);
        Assert.Equal(["a.created", "a.enabled"], journal);

        host.Step();
        Assert.Equal(["a.created", "a.enabled", "a.first", "a.physics", "a.frame", "a.after"], journal);

        journal.Clear();
        // Activation runs the creation and enable hooks at once, without a step; the first-frame
        // hook waits for the next step.
        hidden!.SetActive(true);
        Assert.Equal(["h.created", "h.enabled"], journal);
        journal.Clear();
        host.Step();
        // Each phase visits both components before the next phase begins, and "a" does not get its
        // first-frame hook again.
        Assert.Equal(["h.first", "a.physics", "h.physics", "a.frame", "h.frame", "a.after", "h.after"], journal);

        journal.Clear();
        hidden.Get<Probe>()!.Enabled = false;
        host.Step();
        Assert.Equal(["h.disabled", "a.physics", "a.frame", "a.after"], journal);
    }

    [Fact]
    public void TimeScale_SlowsGameTimeButNotRealTime()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // Ten frames of 0.1 s at half speed give 0.5 s of game time against 1 s of real time. A
        // scale of zero then holds game time at 0.5.
        host.Engine.Time.TimeScale = 0.5f;
        host.Step(10);
        Assert.Equal(0.5, host.Engine.Time.Time, 5);
        Assert.Equal(1.0, host.Engine.Time.RealTime, 5);
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0.5, host.Engine.Time.Time, 5);
    }

    [Fact]
    public void ExceptionInAHook_IsLogged_AndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.AddScene(0, "boom", _ =>
        {
            // Made before the probe, so the probe's frame is recorded only if the walk carries on
            // past the exception.
            new SceneObject("bad").Add<Throwing>();
            new SceneObject("good").Add<Probe>().Journal = journal;
        });
        host.LoadScene(0);
        host.Step();
        Assert.Contains("probe.frame", journal);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("InvalidOperationException", StringComparison.Ordinal));
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }
}
