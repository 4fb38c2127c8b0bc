/*
 * Checks that a size tween on a UiRect reads its starting size when it begins to run, eases to the
 * target, completes once, and ends without its callback if the rectangle's object is destroyed.
 */
using System.Numerics;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class UiSizeTweenTests
{
    [Fact]
    public void Size_EasesFromTheSizeAtItsStart_AndCompletesOnTheTarget()
    {
        using var stage = new TweenStage(0.05f);
        var rect = stage.Make().Add<UiRect>();
        rect.Size = new Vector2(200f, 100f);
        int completions = 0;
        var tween = Tween.Size(rect, new Vector2(250f, 300f), 0.2f).OnComplete(() => completions++);
        // Resized after the tween is made but before a frame runs; the expected values count from
        // 220, not 200.
        rect.Size = new Vector2(220f, 100f);

        stage.Step(2);
        // Half way with quadratic ease-out is three quarters of the change, from where it was when it began.
        Assert.Equal(220f + (30f * 0.75f), rect.Size.X, 3);
        Assert.Equal(100f + (200f * 0.75f), rect.Size.Y, 3);

        stage.Step(2);
        Assert.Equal(new Vector2(250f, 300f), rect.Size);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Size_EndsSilently_WhenTheRectanglesObjectIsDestroyed()
    {
        using var stage = new TweenStage(0.05f);
        var obj = stage.Make();
        var rect = obj.Add<UiRect>();
        bool completed = false;
        var tween = Tween.Size(rect, new Vector2(300f, 300f), 0.2f).OnComplete(() => completed = true);
        stage.Step();
        obj.Destroy();
        // Six more frames make 0.35 s in all, past the 0.2 s duration, so a surviving tween would
        // have completed by now.
        stage.Step(6);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, stage.Engine.Tweens.ActiveCount);
    }
}
