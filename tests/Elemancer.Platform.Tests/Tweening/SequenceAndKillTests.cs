/*
 * Checks how tweens are chained, stopped and kept apart: sequences, kills with and without
 * completion, old handles, value tweens and callbacks that throw. Each test makes its own
 * TweenStage, starts tweens through the static Tween methods, and moves time on only by calling
 * Step, so a count of frames times the frame length gives the exact moment of each check.
 * Callbacks write to journals or counters, which show both order and number of calls. Errors are
 * read back from the stage's engine log.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class SequenceAndKillTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void Sequence_RunsItsStepsInOrderAtTheirTimes_WhateverTheFrameLength(float frameSeconds)
    {
        using var stage = new TweenStage(frameSeconds);
        var a = stage.Make("a");
        var b = stage.Make("b");
        var journal = new List<string>();
        // Times are noted only for short frames. With 0.3 second frames several steps fall into
        // one frame and would share its time, so there the order alone is compared.
        void Note(string what) => journal.Add(frameSeconds < 0.1f ? $"{what}@{stage.Now:0.00}" : what);

        Tween.Sequence()
            .Append(Tween.MoveX(a.Transform, 1f, 0.2f).OnComplete(() => Note("a")))
            .Join(Tween.MoveX(b.Transform, 1f, 0.1f).OnComplete(() => Note("b")))
            .ThenCall(() => Note("call1"))
            .Append(Tween.MoveX(a.Transform, 3f, 0.3f).OnComplete(() => Note("a2")))
            .ThenWait(0.1f)
            .ThenCall(() => Note("call2"))
            .OnComplete(() => Note("done"));
        // This gives 20 frames of 0.05 or 4 of 0.3 seconds, both well past the sequence's end at
        // 0.6.
        stage.Step((int)Math.Ceiling(1f / frameSeconds));

        // `b` is joined to the first move and ends at 0.1, the first move at 0.2. The second runs
        // from 0.2 to 0.5, and the wait puts the last call at 0.6, together with the completion.
        string[] expected = frameSeconds < 0.1f
            ? ["b@0.10", "a@0.20", "call1@0.20", "a2@0.50", "call2@0.60", "done@0.60"]
            : ["b", "a", "call1", "a2", "call2", "done"];
        Assert.Equal(expected, journal);
        Assert.Equal(3f, a.Transform.Position.X, 5);
    }

    [Fact]
    public void Append_GoesAfterTheJoinedTweens_AsAFadingLabelNeeds()
    {
        using var stage = new TweenStage(0.05f);
        var label = stage.Make("label");
        label.Transform.LocalPosition = new Vector3(5, 5, 0);
        float alpha = 0.4f;
        var seq = Tween.Sequence()
            .Append(Tween.MoveLocal(label.Transform, Vector3.Zero, 0f))
            .Join(Tween.Value(() => alpha, a => alpha = a, 1f, 0.1f))
            .Append(Tween.MoveLocal(label.Transform, Vector3.Zero, 1f))
            .Append(Tween.MoveLocal(label.Transform, new Vector3(0, 50, 0), 0.3f).WithEasing(Ease.QuadraticIn))
            .Join(Tween.Value(() => alpha, a => alpha = a, 0f, 0.3f));
        // The zero-length move and the fade share a start, and the next Append waits for the
        // longer of them: 0.1 + 1 + 0.3 = 1.4. Counting from the move alone would start the hold
        // at 0.
        Assert.Equal(1.4f, seq.Duration, 4);

        stage.Step();
        Assert.Equal(Vector3.Zero, label.Transform.LocalPosition);
        Assert.InRange(alpha, 0.41f, 0.99f);
        stage.Step();
        Assert.Equal(1f, alpha);
        stage.Step(20);
        // After 22 frames, 1.1 seconds, the hold has just ended and the last move is at its start,
        // so the label is still at the origin and fully visible.
        Assert.True(label.Transform.LocalPosition.Length() < 1e-3f);
        Assert.Equal(1f, alpha, 4);
        stage.Step(3);
        Assert.True(label.Transform.LocalPosition.Y > 0f);
        stage.Step(3);
        Assert.Equal(0f, alpha);
        Assert.Equal(new Vector3(0, 50, 0), label.Transform.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void AppendedTween_StartsFromWhereThePreviousOneEnded()
    {
        using var stage = new TweenStage(0.05f);
        var obj = stage.Make();
        float atSecondStart = float.NaN;
        // The call at 0.5 falls on the seam between the two moves, so it sees the position the
        // second one starts from.
        Tween.Sequence()
            .Append(Tween.MoveX(obj.Transform, 1f, 0.5f))
            .Append(Tween.MoveX(obj.Transform, 3f, 0.5f).WithEasing(Ease.Linear))
            .CallAt(0.5f, () => atSecondStart = obj.Transform.Position.X);
        stage.Step(15);
        Assert.Equal(1f, atSecondStart, 4);
        // At 0.75 seconds the second move is half done: 1 + (3 - 1) / 2 = 2. A start read when the
        // tween was made, at 0, would give 1.5.
        Assert.Equal(2f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Insert_PlacesATweenAtItsTime_AndTheSequenceLastsUntilTheLatestEnd()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        bool done = false;
        var seq = Tween.Sequence()
            .Append(Tween.MoveX(obj.Transform, 1f, 0.2f))
            .PlaceAt(0.5f, Tween.MoveY(obj.Transform, 1f, 0.5f).WithDelay(0.1f))
            .OnComplete(() => done = true);
        // The delay of a placed tween adds to its time: 0.5 + 0.1 + 0.5 = 1.1, which outlasts the
        // appended move that ends at 0.2.
        Assert.Equal(1.1f, seq.Duration, 4);
        stage.Step(6);
        // At 0.6 seconds the delay has only just run out, so the height has not changed yet.
        Assert.Equal(0f, obj.Transform.Position.Y);
        stage.Step(4);
        Assert.False(done);
        stage.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.Position);
    }

    [Fact]
    public void KilledSequence_NeverRunsItsLaterSteps()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        var journal = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.MoveX(obj.Transform, 1f, 0.2f).OnComplete(() => journal.Add("first")))
            .ThenCall(() => journal.Add("call"))
            .Append(Tween.MoveX(obj.Transform, 5f, 0.5f).OnComplete(() => journal.Add("second")))
            .OnComplete(() => journal.Add("done"));
        stage.Step(4);
        // At 0.4 seconds the first move and the call are done and the second move is under way, so
        // the kill has to stop a running step as well as the completion.
        seq.Kill();
        float x = obj.Transform.Position.X;
        stage.Step(10);
        Assert.Equal(["first", "call"], journal);
        Assert.Equal(x, obj.Transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillWithComplete_RunsTheRemainingStepsInOrder_ThenTheCompletion()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        var journal = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.MoveX(obj.Transform, 1f, 0.2f).OnComplete(() => journal.Add("first")))
            .ThenCall(() => journal.Add("call"))
            .Append(Tween.MoveY(obj.Transform, 2f, 0.5f).OnComplete(() => journal.Add("second")))
            .OnComplete(() => journal.Add("done"));
        stage.Step();
        // The kill comes halfway through the first move. The rest must run inside this call,
        // before another frame, so the journal and the position are checked at once.
        seq.Kill(complete: true);
        Assert.Equal(["first", "call", "second", "done"], journal);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        stage.Step(10);
        // Later frames must not run the steps a second time.
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void SequenceWithoutATarget_EndsWithTheSceneWhoseObjectsItAnimated()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        bool done = false;
        // The sequence is given no target; only the scaling inside it is tied to an object, and
        // that has to be enough for the scene change to end it, including the pending call.
        Tween.Sequence().Append(Tween.Scale(obj.Transform, 2f, 0.5f)).ThenCall(() => done = true);
        stage.Step(2);
        stage.Host.LoadScene(1);
        stage.Step(10);
        Assert.False(done);
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Completion_CanStartTheNextLeg_WhichTakesItsFullTime()
    {
        using var stage = new TweenStage(0.1f);
        var hand = stage.Make("hand");
        var ends = new List<double>();
        // Each completion starts the next leg from inside the tween update, so this also covers
        // adding a tween while the running ones are being worked through.
        void Leg() => Tween.PathLocal(hand.Transform, [new Vector3(1, 0, 0), new Vector3(1, 1, 0)], 0.5f, resolution: 1)
            .WithEasing(Ease.Linear)
            .OnComplete(() =>
            {
                ends.Add(stage.Now);
                Leg();
            });
        Leg();
        stage.Step(15);
        // Ends exactly 0.5 apart show that a leg started in a completion neither loses a frame nor
        // gains one from the frame it was started in.
        Assert.Equal([0.5, 1.0, 1.5], ends);
        // The one still active is the fourth leg, started by the third completion.
        Assert.Equal(1, stage.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_NeverRunsTheCompletion_AndKillWithCompleteJumpsToTheEnd()
    {
        using var stage = new TweenStage(0.1f);
        var stopped = stage.Make("stopped");
        var finished = stage.Make("finished");
        int stoppedCompletions = 0;
        int finishedCompletions = 0;
        var t1 = Tween.MoveX(stopped.Transform, 10f, 1f).OnComplete(() => stoppedCompletions++);
        var t2 = Tween.MoveX(finished.Transform, 10f, 1f).OnComplete(() => finishedCompletions++);
        stage.Step(3);
        float x = stopped.Transform.Position.X;
        t1.Kill();
        t2.Kill(complete: true);
        // Killing with completion sets the end value and runs the callback within the call,
        // without waiting for a frame.
        Assert.Equal(10f, finished.Transform.Position.X);
        Assert.Equal(1, finishedCompletions);
        // Twenty frames pass the moment when both moves would have ended, so a late or second
        // completion would show here.
        stage.Step(20);
        Assert.Equal(0, stoppedCompletions);
        Assert.Equal(1, finishedCompletions);
        Assert.Equal(x, stopped.Transform.Position.X);
    }

    [Fact]
    public void UpdateThatFinishesItsOwnTween_CompletesItOnce()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        int completions = 0;
        // Declared before it is assigned because the progress callback captures it; the callback
        // first runs in a later Step, when the handle is set.
        Tween self = default;
        self = Tween.MoveX(obj.Transform, 4f, 1f).OnProgress(() => self.Kill(complete: true)).OnComplete(() => completions++);
        stage.Step(3);
        // The kill completes the tween in the middle of its own update, and the update that then
        // carries on must not complete it again.
        Assert.Equal(1, completions);
        Assert.Equal(4f, obj.Transform.Position.X);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void KillAll_StopsEveryTweenOfTheTarget_WithoutCompletions_AndSparesOthers()
    {
        using var stage = new TweenStage(0.1f);
        var enemy = stage.Make("enemy");
        var bystander = stage.Make("bystander");
        var journal = new List<string>();
        Tween.MoveY(enemy.Transform, 3f, 1f).OnComplete(() => journal.Add("lift"));
        Tween.Rotate(enemy.Transform, new Vector3(0, 90, 0), 1f).OnComplete(() => journal.Add("turn"));
        // A value tween has no transform to take its target from, so the explicit target is what
        // lets KillAll find it.
        Tween.Value(0f, 1f, 1f, _ => { }, target: enemy).OnComplete(() => journal.Add("value"));
        Tween.MoveY(bystander.Transform, 3f, 1f).OnComplete(() => journal.Add("bystander"));
        Tween.Sequence()
            .Append(Tween.MoveX(enemy.Transform, 2f, 0.5f).OnComplete(() => journal.Add("nested")))
            .Join(Tween.MoveX(bystander.Transform, 2f, 0.5f))
            .ThenCall(() => journal.Add("sequence goes on"));
        stage.Step(2);

        Assert.True(Tween.IsAnimating(enemy));
        int killed = Tween.KillAll(enemy.Transform);
        // The four are the lift, the turn, the value and the move nested in the sequence. The
        // sequence itself is not counted and keeps running.
        Assert.Equal(4, killed);
        Assert.False(Tween.IsAnimating(enemy));
        var pose = enemy.Transform.Position;
        stage.Step(20);
        // With its nested move gone, the sequence still reaches its call at 0.5 seconds, ahead of
        // the bystander's completion at 1.
        Assert.Equal(["sequence goes on", "bystander"], journal);
        Assert.Equal(pose, enemy.Transform.Position);
        Assert.Equal(new Vector3(2, 3, 0), bystander.Transform.Position);
    }

    [Fact]
    public void KillAll_InsideACompletion_StopsATweenStartedBeforeIt()
    {
        using var stage = new TweenStage(0.1f);
        var cam = stage.Make("camera");
        int stale = 0;
        int fresh = 0;
        Tween.Move(cam.Transform, Vector3.One, 1f).OnComplete(() => stale++);
        stage.Step(3);
        // The first move is dropped at 0.3 seconds and a second takes over the same target. The 15
        // frames that follow go past the first one's due time of 1 second, so a survivor would
        // raise `stale` and fight over the position.
        Tween.KillAll(cam);
        Tween.Move(cam.Transform, -Vector3.One, 0.5f).OnComplete(() => fresh++);
        stage.Step(15);
        Assert.Equal(0, stale);
        Assert.Equal(1, fresh);
        Assert.Equal(-Vector3.One, cam.Transform.Position);
    }

    [Fact]
    public void StaleHandle_DoesNothingToTheTweenThatReusedItsSlot()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        var old = Tween.MoveX(obj.Transform, 1f, 0.1f);
        stage.Step(2);
        Assert.False(old.IsActive);
        bool done = false;
        var fresh = Tween.MoveY(obj.Transform, 1f, 0.5f).OnComplete(() => done = true);
        old.Kill();
        // Were this to reach the new tween, the delay would hold it back beyond the frames below,
        // and `done` would stay false.
        old.WithDelay(5f).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsActive);
        // Handles must differ even when the slot behind them is the same, or an old one could pass
        // for the new.
        Assert.NotEqual(old, fresh);
        stage.Step(5);
        Assert.True(done);
    }

    [Fact]
    public void IntValue_CountsUpInWholeNumbers_AndEndsExactlyOnTheTarget()
    {
        using var stage = new TweenStage(1f / 60f);
        var seen = new List<int>();
        Tween.Value(0, 6, 0.5f, seen.Add);
        stage.Step(30);
        Assert.Equal(6, seen[^1]);
        // Half a second at 60 frames a second is 30 frames, so the setter runs once in each, even
        // when the whole number has not changed.
        Assert.Equal(30, seen.Count);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1]);
        }

        // Zero is put in front because the first frame may already show a later number; the second
        // Distinct drops it if it was there. What remains proves that no number was skipped.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], seen.Distinct().Prepend(0).Distinct());
    }

    [Fact]
    public void GetterValue_ReadsItsStartWhenItStarts_AndVector2SizesFollow()
    {
        using var stage = new TweenStage(0.1f);
        float weight = 0f;
        var size = new Vector2(200, 200);
        Tween.Value(() => weight, w => weight = w, 0f, 0.5f).WithDelay(0.2f).WithEasing(Ease.Linear);
        Tween.Value(() => size, s => size = s, new Vector2(250, 250), 0.2f);
        // The weight changes both before the first frame and during the delay. Only the 80 that
        // stands when the delay ends may count as the start.
        weight = 100f;
        stage.Step();
        weight = 80f;
        stage.Step();
        Assert.Equal(new Vector2(250, 250), size);
        Assert.Equal(80f, weight);
        stage.Step(3);
        // Three of the five frames after the delay have run, so 80 · (1 - 0.6) = 32.
        Assert.Equal(32f, weight, 3);
        stage.Step(2);
        Assert.Equal(0f, weight);
    }

    [Fact]
    public void FaultyCallback_IsLogged_AndTheTweenStillCompletes()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        bool done = false;
        // The callback throws in every frame, yet that must not stop the tween: the move still
        // arrives and completes.
        Tween.MoveX(obj.Transform, 1f, 0.3f).OnProgress(() => throw new InvalidOperationException("boom")).OnComplete(() => done = true);
        stage.Step(3);
        Assert.True(done);
        Assert.Equal(1f, obj.Transform.Position.X);
        Assert.Contains(stage.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void FaultySetter_EndsItsTweenWithOneMessage_AndNoCompletion()
    {
        using var stage = new TweenStage(0.1f);
        bool done = false;
        // A setter that throws ends its tween, unlike a progress callback. A single error over ten
        // frames shows that it was not tried again.
        var tween = Tween.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("no label")).OnComplete(() => done = true);
        stage.Step(10);
        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.Single(stage.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Sequence_RefusesStartedTweensAndLateChanges_WithAMessage()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        var running = Tween.MoveX(obj.Transform, 1f, 1f);
        var seq = Tween.Sequence().ThenWait(0.3f);
        stage.Step();
        // Refused: by now a frame has passed, so both the sequence and the tween have started. The
        // unchanged duration shows that nothing was added.
        seq.Append(running);
        Assert.Equal(0.3f, seq.Duration, 5);
        var fresh = Tween.Sequence().Append(running);
        Assert.Equal(0f, fresh.Duration);
        // One error for each refused Append, the second one to a sequence that was itself still
        // new.
        Assert.Equal(2, stage.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error));
        stage.Step(9);
        // Being refused leaves the tween running on its own; with one frame before and nine here
        // it reaches its end at 1 second.
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    [Fact]
    public void ComponentTarget_DiesWithItsComponent_AndKillAllOfItsObjectFindsIt()
    {
        using var stage = new TweenStage(0.1f);
        var label = stage.Make("label").Add<Marker>();
        var other = stage.Make("other").Add<Marker>();
        float alpha = 0f;
        float otherAlpha = 0f;
        Tween.Value(0f, 1f, 1f, a => alpha = a, target: label);
        Tween.Value(0f, 1f, 1f, a => otherAlpha = a, target: other);
        stage.Step(2);
        // Only the component goes; its object stays in the scene, so the tween must follow the
        // life of its exact target.
        label.Destroy();
        Assert.Equal(1, Tween.KillAll(other.SceneObject));
        stage.Step(2);
        // Sampled a few frames after the component is gone, so that the comparison below covers
        // only frames in which nothing may write the value.
        float frozen = alpha;
        stage.Step(5);
        Assert.Equal(frozen, alpha);
        Assert.True(otherAlpha < 0.5f);
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// A component without behaviour, so that a tween can have a target that is not the object
    /// itself.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
