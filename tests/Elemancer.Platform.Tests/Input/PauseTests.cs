/*
 * Takes scenes through pause and resume, by way of HostKeys or of Engine.Paused directly, and
 * checks what the scene, the interface and timed waits notice. A Watcher component samples the
 * pointer and the frame's delta time in OnFrame, and the tests read its counters afterwards. The
 * pointer queue test uses a bare Pointer with no engine to empty it.
 */
using System.Collections;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Tests.UI;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.Input;

/// <summary>A paused game: game time stands still, the interface keeps the pointer, the scene never sees a press made meanwhile.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Must lie on the button that the interface test puts at the middle of its canvas, or the tap
    /// there would miss it.
    /// </summary>
    private static readonly Vector2 ButtonPoint = new(270f, 480f);
    private static readonly Vector2 ScenePoint = new(60f, 60f);

    [Fact]
    public void PressMadeWhilePaused_NeverReachesTheScene_NotEvenHeldThroughTheResume()
    {
        Watcher? watcher = null;
        using var scene = new UiScene(_ => watcher = new SceneObject("scene").Add<Watcher>());
        var keys = HostKeys.Of(scene.Engine);
        var host = scene.Host;

        keys.SetPaused(true);
        host.Tap(ScenePoint);
        // After a whole tap inside the pause, this press begins in the pause and is let go after
        // the resume. The scene must see no part of it, not even the move and release that come in
        // play.
        host.PointerDown(ScenePoint);
        host.Step(5);
        keys.SetPaused(false);
        host.Step(5);
        host.PointerMove(ScenePoint + new Vector2(30f, 0f));
        host.Step(5);
        host.PointerUp(ScenePoint);
        host.Step(5);
        Assert.Equal(0, watcher!.Presses);
        Assert.Equal(0, watcher.HeldFrames);
        Assert.Equal(0, watcher.Releases);

        // The next press after the resume is the scene's again.
        host.Tap(ScenePoint);
        Assert.Equal(1, watcher.Presses);
        Assert.Equal(1, watcher.Releases);
    }

    [Fact]
    public void InterfaceButtons_StillClickWhilePaused_AndTheSceneDoesNotSeeThoseClicks()
    {
        UiButton? button = null;
        Watcher? watcher = null;
        using var scene = new UiScene(_ =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            button = UiFactory.Button(UiFactory.Rect(canvas.Transform, "Resume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f)), UiScene.Grey, "RESUME");
            watcher = new SceneObject("scene").Add<Watcher>();
        });
        var keys = HostKeys.Of(scene.Engine);
        // The click itself lifts the pause, so keys.Paused turning false proves that the button
        // got it.
        button!.Clicked.AddListener(() => keys.SetPaused(false));

        keys.SetPaused(true);
        scene.Host.Tap(ButtonPoint);
        scene.Host.Step(3);

        Assert.False(keys.Paused);
        Assert.False(scene.Engine.Paused);
        Assert.Equal(0, watcher!.Presses);
        Assert.Equal(0, watcher.Releases);
    }

    [Fact]
    public void GameTimeStandsStillWhilePaused_AndRealTimeWaitsGoOn()
    {
        Watcher? watcher = null;
        using var scene = new UiScene(_ => watcher = new SceneObject("scene").Add<Watcher>());
        var seen = new List<string>();
        watcher!.StartRoutine(Note(Wait.Seconds(0.5f), "game", seen));
        watcher.StartRoutine(Note(Wait.RealSeconds(0.5f), "real", seen));
        double gameBefore = scene.Engine.Time.Time;

        scene.Engine.Paused = true;
        // One real second is twice the real wait, while the game wait makes no progress.
        scene.Host.StepSeconds(1f);

        Assert.Equal(gameBefore, scene.Engine.Time.Time);
        Assert.Equal(["real"], seen);
        // Frames still reach the Watcher during the pause, with a delta of zero.
        Assert.Equal(0f, watcher.LastDelta);

        scene.Engine.Paused = false;
        // The game wait still has its full half second to go, so this much play completes it.
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(["real", "game"], seen);
    }

    [Fact]
    public void PointerQueue_StaysShort_WhenNoFrameConsumesIt()
    {
        var pointer = new Pointer();
        for (int i = 0; i < 10_000; i++)
        {
            pointer.Report(false, new Vector2(i % 540, 100f));
        }

        // Moves with the pointer up replace one another, so 10,000 reports leave one entry.
        Assert.Equal(1, pointer.PendingCount);

        pointer.Report(true, new Vector2(10f, 10f));
        pointer.Report(true, new Vector2(20f, 10f));
        pointer.Report(false, new Vector2(30f, 10f));
        // The waiting move, the press, the held move and the release make 4. Changes of the button
        // and moves while held are kept.
        Assert.Equal(4, pointer.PendingCount);
    }

    private static IEnumerator Note(Wait wait, string what, List<string> seen)
    {
        yield return wait;
        seen.Add(what);
    }

    private sealed class Watcher : Component
    {
        public int Presses { get; private set; }

        public int Releases { get; private set; }

        public int HeldFrames { get; private set; }

        /// <summary>
        /// Starts at -1 so that a zero can have come only from a frame.
        /// </summary>
        public float LastDelta { get; private set; } = -1f;

        protected internal override void OnFrame()
        {
            var pointer = Engine.Pointer;
            Presses += pointer.WentDown ? 1 : 0;
            Releases += pointer.WentUp ? 1 : 0;
            // Frames with a press or a release are left out, so a tap within one frame adds
            // nothing here.
            HeldFrames += pointer.IsHeld && !pointer.WentDown && !pointer.WentUp ? 1 : 0;
            LastDelta = Engine.Time.DeltaTime;
        }
    }
}
