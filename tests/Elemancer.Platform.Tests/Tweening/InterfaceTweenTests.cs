/*
 * Checks tweens on interface elements, a rectangle's size and a label's opacity, by stepping a
 * stage in frames of 0.05 seconds. One test covers completion and killing by target, the other
 * that repeated short tweens allocate no memory once warmed up.
 */
using System.Numerics;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class InterfaceTweenTests
{
    [Fact]
    public void Size_ResizesTheRectangle_AndKillAllOfTheRectangleStopsItsMovesToo()
    {
        using var stage = new TweenStage(0.05f);
        var canvas = UiFactory.Canvas("canvas");
        var button = UiFactory.Rect(canvas.Transform, "button", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var label = UiFactory.Label(UiFactory.Rect(canvas.Transform, "points", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50)), "+1");
        label.Opacity = 0f;
        int resized = 0;
        Tween.Size(button, new Vector2(250, 250), 0.2f).OnComplete(() => resized++);
        Tween.Fade(label, 1f, 0.1f);
        // Four frames make 0.2 seconds, just the length of the resize; the fade ended after two.
        stage.Step(4);
        Assert.Equal(new Vector2(250, 250), button.Size);
        Assert.Equal(1, resized);
        Assert.Equal(1f, label.Opacity);

        bool moved = false;
        Tween.Size(button, new Vector2(200, 200), 0.2f).OnComplete(() => resized++);
        Tween.MoveLocalY(button.Transform, 40f, 0.2f).OnComplete(() => moved = true);
        stage.Step(2);
        // The count of 2 includes the move, though that was made on the rectangle's Transform and
        // not on the rectangle.
        Assert.Equal(2, Tween.KillAll(button));
        var size = button.Size;
        stage.Step(10);
        Assert.Equal(size, button.Size);
        // Two of four frames had run, so a size strictly between the ends shows that the kill
        // neither finished the resize nor reset it.
        Assert.InRange(size.X, 200.5f, 249.5f);
        Assert.Equal(1, resized);
        Assert.False(moved);
    }

    [Fact]
    public void FadesAndResizes_AfterAWarmUp_AllocateNothing()
    {
        using var stage = new TweenStage(0.05f);
        var canvas = UiFactory.Canvas("canvas");
        var button = UiFactory.Rect(canvas.Transform, "button", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var label = UiFactory.Label(UiFactory.Rect(canvas.Transform, "points", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50)), "+1");
        void Pop()
        {
            label.Opacity = 0f;
            Tween.Fade(label, 1f, 0.1f);
            Tween.Size(button, new Vector2(button.Size.X + 10f, 200f), 0.1f);
            // Three frames outlast the 0.1 second tweens, so none is still running when the next
            // round starts.
            stage.Step(3);
        }

        for (int i = 0; i < 20; i++)
        {
            Pop();
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Pop();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1f, label.Opacity);
        // Each round widens the button by 10: 20 warm-up rounds and three measured runs of 20 make
        // 80, which gives a width of 1000.
        Assert.Equal(new Vector2(200f + (10f * 80), 200f), button.Size);
    }
}
