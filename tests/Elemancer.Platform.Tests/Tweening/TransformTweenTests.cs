/*
 * Checks tweens that move, turn and scale transforms, alone and along paths, and how they share
 * time and frames with the rest of the engine. Each test starts tweens on objects of its own
 * TweenStage and advances it in fixed frames, so expected values follow from the frame count, the
 * duration and the curve. Most use a linear curve where a value is checked midway, to keep the
 * arithmetic plain. The later tests cover tweens whose objects go away, scaled time, and the order
 * of updates within a frame.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class TransformTweenTests
{
    [Fact]
    public void Move_FollowsQuadraticEaseOutByDefault_AndCompletesOnceAtItsDuration()
    {
        using var stage = new TweenStage(0.05f);
        var obj = stage.Make();
        int completions = 0;
        var tween = Tween.Move(obj.Transform, new Vector3(4, 0, 0), 1f).OnComplete(() => completions++);

        stage.Step(10);
        // Halfway, the default curve has covered 1 - 0.5² = 0.75 of the way, and 0.75 · 4 = 3.
        Assert.Equal(3f, obj.Transform.Position.X, 3);
        Assert.True(tween.IsActive);

        // Stops at 0.95 seconds, one frame short, to pin the completion to the exact frame in
        // which the duration is reached.
        stage.Step(9);
        Assert.Equal(0, completions);
        stage.Step();
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);

        stage.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.QuadraticIn, 0.25f)]
    [InlineData(Ease.QuadraticOut, 0.75f)]
    public void Tween_UsesItsEase_HalfWay(Ease ease, float expectedFraction)
    {
        using var stage = new TweenStage(0.05f);
        var obj = stage.Make();
        // Starting from zero makes the scale equal to the target times the eased fraction, with no
        // start value to add.
        obj.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(obj.Transform, 2f, 1f).WithEasing(ease);
        stage.Step(10);
        Assert.Equal(2f * expectedFraction, obj.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void MoveLocal_WorksInTheParentsSpace_WhileMoveWorksInTheWorld()
    {
        using var stage = new TweenStage(0.1f);
        var parent = stage.Make("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var local = new SceneObject("local", parent.Transform);
        var world = new SceneObject("world", parent.Transform);
        Tween.MoveLocal(local.Transform, new Vector3(0, 1, 0), 0.5f);
        Tween.Move(world.Transform, new Vector3(0, 1, 0), 0.5f);
        stage.Step(5);
        // The same target gives different places: under a parent at x = 10 the local move ends at
        // world x = 10, while the world move ends at x = 0.
        Assert.Equal(new Vector3(10, 1, 0), local.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), world.Transform.Position);
    }

    [Fact]
    public void MoveY_LeavesTheOtherAxesToOtherCode_WhileItRuns()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        obj.Transform.Position = new Vector3(1, 0, 5);
        var updates = 0;
        Tween.MoveY(obj.Transform, 2f, 1f).OnProgress(() =>
        {
            // Something else orbits the object meanwhile, as a whirl or a lift does.
            updates++;
            // Writes X and Z between the tween's own writes. Had the tween stored the whole
            // starting position and written it back, these shifts would be lost.
            obj.Transform.Position += new Vector3(0.5f, 0, -0.5f);
        });
        stage.Step(10);
        Assert.Equal(10, updates);
        // Ten shifts of 0.5 take X from 1 to 6 and Z from 5 to 0, while the tween alone brings Y
        // to 2.
        Assert.Equal(new Vector3(6, 2, 0), obj.Transform.Position);
    }

    [Fact]
    public void MoveZ_StartsFromTheValueAtItsStart_AfterItsDelay()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        Tween.MoveZ(obj.Transform, 2f, 1f).WithDelay(0.5f).WithEasing(Ease.Linear);
        stage.Step(2);
        // Moved during the delay, so a start read when the tween was made would be 0 and not 1.
        obj.Transform.Position = new Vector3(0, 0, 1);
        stage.Step(3);
        Assert.Equal(1f, obj.Transform.Position.Z, 4);
        stage.Step(5);
        // Half of the way from 1 to 2; with a start of 0 it would be 1.
        Assert.Equal(1.5f, obj.Transform.Position.Z, 3);
        stage.Step(5);
        Assert.Equal(2f, obj.Transform.Position.Z, 4);
    }

    [Fact]
    public void Rotate_TurnsTheShortWayThroughZero_From350To10Degrees()
    {
        using var stage = new TweenStage(0.05f);
        var obj = stage.Make();
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(obj.Transform, new Vector3(0, 10, 0), 1f).WithEasing(Ease.Linear);
        bool crossedZero = false;
        for (int i = 0; i < 20; i++)
        {
            stage.Step();
            float fromZero = Rotations.Angle(Quaternion.Identity, obj.Transform.Rotation);
            // The short way covers 20 degrees with zero in its middle, so the distance from zero
            // stays within 10. The long way would pass through 180.
            Assert.True(fromZero <= 10.01f, $"frame {i}: {fromZero} degrees from 0, so it went the long way");
            // At one degree a frame, the tenth frame lands on zero, and half a degree leaves room
            // for rounding.
            crossedZero |= fromZero < 0.5f;
        }

        Assert.True(crossedZero);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 10, 0), obj.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void RotateLocal_AndLookAt_EndOnTheirTargets()
    {
        using var stage = new TweenStage(0.1f);
        var parent = stage.Make("parent");
        // The turned parent makes local and world rotation differ, so the check on the child can
        // pass only if the tween worked in local space.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child", parent.Transform);
        var looker = stage.Make("looker");
        looker.Transform.Position = new Vector3(1, 0, 1);
        Tween.RotateLocal(child.Transform, new Vector3(-50, 0, 0), 0.6f);
        Tween.LookAt(looker.Transform, new Vector3(1, 0, -4), 0.5f);
        stage.Step(6);
        Assert.True(Rotations.Angle(Rotations.FromEuler(-50, 0, 0), child.Transform.LocalRotation) < 0.01f);
        // LookAt takes a point, not a direction: from (1, 0, 1) to (1, 0, -4) the way is straight
        // along negative Z.
        Assert.True(VectorMath.Angle(new Vector3(0, 0, -1), looker.Transform.Forward) < 0.05f);
    }

    [Fact]
    public void PathLocal_PassesThroughEachPoint_AtItsShareOfTheLength()
    {
        using var stage = new TweenStage(0.01f);
        var parent = stage.Make("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        var hand = new SceneObject("hand", parent.Transform);
        hand.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Kept to show at the end that following a path changes the position only and does not
        // turn the hand.
        var rotation = hand.Transform.LocalRotation;
        Vector3[] points = [new(1, 0, 0), new(1, 1, 0), new(3, 1, 0)];
        Tween.PathLocal(hand.Transform, points, 1f, resolution: 1).WithEasing(Ease.Linear);

        // Straight pieces of length 1, 1 and 2: the points fall at a quarter, a half and the end.
        stage.Step(25);
        AssertNear(points[0], hand.Transform.LocalPosition);
        stage.Step(25);
        AssertNear(points[1], hand.Transform.LocalPosition);
        stage.Step(50);
        AssertNear(points[2], hand.Transform.LocalPosition);
        AssertNear(points[2] + new Vector3(0, 0, 5), hand.Transform.Position);
        Assert.Equal(rotation, hand.Transform.LocalRotation);
    }

    [Fact]
    public void Path_CurvesSmoothlyThroughItsPoints_AtAFineResolution()
    {
        using var stage = new TweenStage(0.002f);
        var obj = stage.Make();
        Vector3[] points = [new(2, 0, 0), new(2, 2, 0), new(0, 2, 0)];
        Tween.Path(obj.Transform, points, 1f, resolution: 20).WithEasing(Ease.Linear);
        var closest = new float[points.Length];
        // Starts at the largest value, so the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        var previous = obj.Transform.Position;
        float longestStep = 0f;
        for (int i = 0; i < 500; i++)
        {
            stage.Step();
            var p = obj.Transform.Position;
            longestStep = Math.Max(longestStep, Vector3.Distance(previous, p));
            previous = p;
            for (int k = 0; k < points.Length; k++)
            {
                closest[k] = Math.Min(closest[k], Vector3.Distance(points[k], p));
            }
        }

        // A point can fall between two frames, so the nearest sample is allowed a small distance
        // from it.
        Assert.All(closest, d => Assert.True(d < 0.02f, $"missed a point by {d}"));
        // The straight lines through the points are 6 long, about 0.012 a frame over 500 frames;
        // the limit allows for the longer curve but catches a jump.
        Assert.True(longestStep < 0.05f, $"jumped {longestStep} in one frame");
        Assert.Equal(points[2], obj.Transform.Position);
    }

    [Fact]
    public void Tween_OnADestroyedObject_StopsSilently()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        int updates = 0;
        int completions = 0;
        Tween.Move(obj.Transform, new Vector3(0, 10, 0), 1f).OnProgress(() => updates++).OnComplete(() => completions++);
        stage.Step(3);
        obj.Destroy();
        stage.Step();
        // Counted one frame after the destruction, so the check covers the frames from there on
        // and not the one in which the tween is dropped.
        int updatesAtDeath = updates;
        var position = obj.Transform.Position;
        stage.Step(20);
        Assert.Equal(updatesAtDeath, updates);
        Assert.Equal(0, completions);
        Assert.Equal(position, obj.Transform.Position);
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
        // Losing the target is a normal end, so not even a warning may be logged.
        Assert.DoesNotContain(stage.Engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void SceneLoad_DropsTheTweensOfTheUnloadedObjects()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        int completions = 0;
        Tween.MoveX(obj.Transform, 5f, 1f).OnComplete(() => completions++);
        stage.Step(2);
        stage.Host.LoadScene(1);
        // Checked before any further frame: loading the scene must itself drop the tweens, not
        // leave them for the next update.
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
        stage.Step(20);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// A game tween of 1 second takes 1 / timeScale seconds of real time, so at 0.5 it needs 20
    /// frames of 0.1 and at 0.25 it needs 40.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20)]
    [InlineData(0.25f, 40)]
    public void TimeScale_SlowsTweens_ButNotRealTimeOnes(float timeScale, int framesForGameTween)
    {
        using var stage = new TweenStage(0.1f);
        stage.Engine.Time.TimeScale = timeScale;
        var game = stage.Make("game");
        var real = stage.Make("real");
        bool gameDone = false;
        bool realDone = false;
        Tween.MoveX(game.Transform, 1f, 1f).OnComplete(() => gameDone = true);
        Tween.MoveX(real.Transform, 1f, 1f).UseRealTime().OnComplete(() => realDone = true);
        stage.Step(10);
        Assert.True(realDone);
        Assert.False(gameDone);
        // With the ten frames above, this stops one frame before the game tween is due; the single
        // Step after it must finish it.
        stage.Step(framesForGameTween - 11);
        Assert.False(gameDone);
        stage.Step();
        Assert.True(gameDone);
    }

    [Fact]
    public void Tween_MadeDuringAFrame_CountsItsTimeFromThatFrame()
    {
        using var stage = new TweenStage(0.1f);
        var maker = stage.Make().Add<TweenMaker>();
        stage.Step(2);
        Assert.Equal(1, maker.Made);
        double madeAt = stage.Now;
        // The tween was made inside the second frame, and the time of that frame must not count
        // towards it.
        Assert.Equal(0f, maker.Transform.Position.X);
        stage.Step(4);
        // Four frames of 0.1 out of 0.5 seconds, on a linear curve.
        Assert.Equal(0.8f, maker.Transform.Position.X, 4);
        stage.Step();
        Assert.Equal(1f, maker.Transform.Position.X);
        Assert.Equal(madeAt + 0.5, maker.CompletedAt, 3);
    }

    [Fact]
    public void Tweens_UpdateInTheOrderTheyWereStarted_AcrossEndsAndNewStarts()
    {
        using var stage = new TweenStage(0.1f);
        var order = new List<string>();
        var objs = Enumerable.Range(0, 4).Select(i => stage.Make($"fragment {i}")).ToList();
        Tween.MoveY(objs[0].Transform, 1f, 1f).OnProgress(() => order.Add("0"));
        Tween.MoveY(objs[1].Transform, 1f, 0.2f).OnProgress(() => order.Add("1"));
        Tween.MoveY(objs[2].Transform, 1f, 1f).OnProgress(() => order.Add("2"));
        // Three frames outlast the 0.2 second tween, which leaves a gap in the middle before the
        // last one is started.
        stage.Step(3);
        Tween.MoveY(objs[3].Transform, 1f, 1f).OnProgress(() => order.Add("3"));
        order.Clear();
        stage.Step();
        // The newcomer must update last, not in the place of the tween that ended.
        Assert.Equal(["0", "2", "3"], order);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheFirstUpdate()
    {
        using var stage = new TweenStage(0.1f);
        var obj = stage.Make();
        bool done = false;
        Tween.Move(obj.Transform, new Vector3(1, 2, 3), 0f).OnComplete(() => done = true);
        // Even with no duration, nothing completes while the tween is being set up, so a callback
        // attached afterwards is not missed.
        Assert.False(done);
        stage.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, because adding up many short frames leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Starts a single tween from within a frame's own update, as game code does, and records when
    /// it completed. The test compares that with the time of the frame in which it was made.
    /// </summary>
    private sealed class TweenMaker : Component
    {
        public int Made { get; private set; }

        /// <summary>
        /// NaN until the completion runs, so a tween that never completes cannot match the expected
        /// time.
        /// </summary>
        public double CompletedAt { get; private set; } = double.NaN;

        protected internal override void OnFrame()
        {
            // `Made` keeps later frames from starting another tween, and the frame count holds the
            // start back until the count has left zero.
            if (Made == 0 && Engine.Time.FrameCount > 0)
            {
                Made++;
                Tween.MoveX(Transform, 1f, 0.5f).WithEasing(Ease.Linear).OnComplete(() => CompletedAt = Math.Round(Engine.Time.Time, 3));
            }
        }
    }
}
