using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class TweenPoolTests
{
    [Fact]
    public void ABurstBiggerThanAnyBefore_AfterASceneLoad_AllocatesNothing_AndEveryTweenArrives()
    {
        using var stage = new TweenStage(0.05f);
        stage.Host.LoadScene(1);
        Burst(Things(stage, 24), 1f);
        stage.Step(4);

        // The load is where the pools grow; the next scene's bigger burst takes what is ready.
        stage.Host.LoadScene(0);
        var small = Things(stage, 4);
        var big = Things(stage, 40);
        Burst(small, 2f);
        stage.Step(4);

        long allocated = Allocations.Least(1, () =>
        {
            Burst(big, 3f);
            stage.Step(4);
        });

        Assert.Equal(0, allocated);
        Assert.All(big, o => Assert.Equal(new Vector3(3f), o.Transform.Position));
        Assert.All(big, o => Assert.Equal(new Vector3(3f), o.Transform.LocalScale));
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void ASceneLoad_LeavesSpareTweensOfEveryKind_AndTheyStartBlank()
    {
        using var stage = new TweenStage(0.05f);
        int spare = stage.Engine.Tweens.SpareCount;
        Assert.True(spare >= 8 * TweenEngine.SparePerKind, $"{spare} spare tweens");

        var obj = stage.Make();
        float seen = -1f;
        Tween.Value(0f, 1f, 0.1f, v => seen = v).WithDelay(0.2f).OnComplete(() => seen = 99f);
        Tween.Move(obj.Transform, Vector3.One, 0.1f).Kill();
        stage.Step(10);
        Assert.Equal(99f, seen);

        // A tween from the pool knows nothing of the one before it: no delay, no callback, the default easing.
        seen = -1f;
        var next = Tween.Value(0f, 1f, 0.1f, v => seen = v);
        stage.Step(1);
        Assert.InRange(seen, 0.01f, 0.99f);
        stage.Step(2);
        Assert.Equal(1f, seen);
        Assert.False(next.IsActive);
    }

    private static SceneObject[] Things(TweenStage stage, int count)
    {
        var things = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            things[i] = stage.Make($"thing {i}");
        }

        return things;
    }

    // Two moves each (one inside a sequence of its own), more than the floor of spares of either kind.
    private static void Burst(SceneObject[] things, float to)
    {
        foreach (var o in things)
        {
            Tween.Move(o.Transform, new Vector3(to), 0.1f);
            Tween.Sequence(o).Append(Tween.Scale(o.Transform, to, 0.1f));
        }
    }
}
