/*
 * Checks the numbers behind UI layout: how UiRowLayout places its children, how UiCanvas scales
 * units to pixels, and how UiRect keeps its anchored position, transform and screen rectangle in
 * step. Local positions are in canvas units from the parent's centre, with y growing upwards,
 * while ScreenRect and world positions are in pixels. Most tests build through UiScene, which has
 * already run one frame. A row is laid out again with RebuildNow when a test needs the result of a
 * size or visibility change at once.
 */
using System.Numerics;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.UI;

public sealed class UiLayoutTests
{
    [Fact]
    public void RowRebuild_MovesSiblings_WhenOneGrows()
    {
        UiRowLayout? row = null;
        var buttons = new List<UiRect>();
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            var rowRect = UiFactory.Rect(canvas.Transform, "Spells", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1000f, 300f));
            row = rowRect.SceneObject.Add<UiRowLayout>();
            row.Spacing = 20f;
            for (int i = 0; i < 3; i++)
            {
                buttons.Add(UiFactory.Rect(rowRect.Transform, $"Spell{i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)));
            }
        });

        // 200 + 20 + 200 + 20 + 200 = 640 wide, centred on the row's centre.
        Assert.Equal([-220f, 0f, 220f], buttons.Select(b => b.Transform.LocalPosition.X));

        // The row becomes 250 + 20 + 200 + 20 + 200 = 690 wide and starts at -345. The first
        // centre stays at -345 + 125 = -220, as its edge moves left by the same 25 that its half
        // width gains; the others shift right by 25.
        buttons[0].Size = new Vector2(250f, 250f);
        row!.RebuildNow();

        Assert.Equal(690f, row.RowWidth);
        Assert.Equal([-220f, 25f, 245f], buttons.Select(b => b.Transform.LocalPosition.X));
        // ScreenRect.X is the left edge: 100 units left of the centre at 25, at half a pixel per
        // unit from the screen's middle, which gives 232.5.
        Assert.Equal(270f + ((25f - 100f) * 0.5f), buttons[1].ScreenRect.X, 3);

        // An inactive child takes no width and no spacing: 250 + 20 + 200 = 470, starting at -235,
        // puts the centres at -110 and 135.
        buttons[1].SceneObject.SetActive(false);
        row.RebuildNow();
        Assert.Equal([-110f, 135f], new[] { buttons[0], buttons[2] }.Select(b => b.Transform.LocalPosition.X));
    }

    /// <summary>
    /// Padding leaves an inner area from -450 to 450 across and -100 to 100 up, for two children
    /// 400 wide together. Start puts the first centre at -450 + 100 = -350 and End at 50 + 100 =
    /// 150. Vertically Start is the bottom, where a child 100 high is centred at -50.
    /// </summary>
    [Theory]
    [InlineData(UiRowAlign.Start, UiRowAlign.Start, -350f, -50f)]
    [InlineData(UiRowAlign.End, UiRowAlign.End, 150f, 50f)]
    [InlineData(UiRowAlign.Center, UiRowAlign.Center, -100f, 0f)]
    public void Row_AlignsChildrenInsidePadding(UiRowAlign horizontal, UiRowAlign vertical, float firstX, float firstY)
    {
        UiRect? first = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            var rowRect = UiFactory.Rect(canvas.Transform, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 300f));
            var row = rowRect.SceneObject.Add<UiRowLayout>();
            row.Spacing = 0f;
            row.PaddingLeft = row.PaddingRight = 50f;
            row.PaddingTop = row.PaddingBottom = 50f;
            row.Horizontal = horizontal;
            row.Vertical = vertical;
            first = UiFactory.Rect(rowRect.Transform, "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            UiFactory.Rect(rowRect.Transform, "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        });

        Assert.Equal(new Vector2(firstX, firstY), new Vector2(first!.Transform.LocalPosition.X, first.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Canvas_MapsUnitsToScreenPixels_ForPortraitAndLandscapeWindows()
    {
        UiCanvas? canvas = null;
        UiRect? top = null;
        using var scene = new UiScene(s =>
        {
            canvas = UiFactory.Canvas("Canvas");
            top = UiFactory.Rect(canvas.Transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(800f, 60f));
        });

        Assert.Equal(0.5f, canvas!.ScaleFactor);
        Assert.Equal(new Vector2(1080f, 1920f), canvas.CanvasSize);
        // The anchor is the middle of the top edge, and 100 units down is 50 px: 960 - 50 = 910.
        Assert.Equal(new Vector3(270f, 910f, 0f), top!.Transform.Position);

        scene.Engine.Screen.SetSize(1280, 720);
        scene.Host.Step();
        // The smaller of the two ratios wins, 720 / 1920 against 1280 / 1080, so the full canvas
        // height still fits on the screen.
        Assert.Equal(0.375f, canvas.ScaleFactor);
        Assert.Equal(1920f, canvas.CanvasSize.Y, 3);
        Assert.Equal(640f, top.Transform.Position.X, 3);
        Assert.Equal(720f - 37.5f, top.Transform.Position.Y, 3);
        Assert.Equal(300f, top.ScreenRect.Width, 3);

        // Cover takes the larger ratio instead, and ScaleFactor reflects it without another frame.
        canvas.ScaleMode = UiScaleMode.Cover;
        Assert.Equal(1280f / 1080f, canvas.ScaleFactor, 5);
    }

    [Fact]
    public void Rect_TakesTransformMoves_AsNewAnchoredPosition()
    {
        UiRect? rect = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            rect = UiFactory.Rect(canvas.Transform, "Label", new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(100f, 100f));
        });

        // Anchored at the top-right corner of a 1080 x 1920 canvas: the pivot sits at (440, 860) from the centre.
        Assert.Equal(new Vector3(440f, 860f, 0f), rect!.Transform.LocalPosition);

        // Writing the transform moves the rectangle for good: the anchor lies at (540, 960) from
        // the centre, so being at the centre means an offset of (-540, -960).
        rect.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector2(-540f, -960f), rect.AnchoredPosition);

        rect.AnchoredPosition = new Vector2(-10f, -20f);
        scene.Host.Step();
        Assert.Equal(new Vector3(530f, 940f, 0f), rect.Transform.LocalPosition);
        Assert.Equal(new Vector3(270f + 265f, 480f + 470f, 0f), rect.Transform.Position);
    }

    [Fact]
    public void SizeTween_GrowsButton_AndRebuildOnEachUpdateKeepsSiblingsBeside_UntilKilled()
    {
        UiRowLayout? row = null;
        var buttons = new List<UiRect>();
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            var rowRect = UiFactory.Rect(canvas.Transform, "Spells", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1000f, 300f));
            row = rowRect.SceneObject.Add<UiRowLayout>();
            row.Spacing = 0f;
            row.Horizontal = UiRowAlign.Start;
            for (int i = 0; i < 2; i++)
            {
                buttons.Add(UiFactory.Rect(rowRect.Transform, $"Spell{i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)));
            }
        });

        var gaps = new List<float>();
        buttons[0].TweenSize(new Vector2(250f, 250f), 0.2f).OnProgress(() =>
        {
            // The rebuild has to come before the measurement; otherwise the neighbour would still
            // stand where the previous size left it and the gap would not be zero.
            row!.RebuildNow();
            gaps.Add(buttons[1].ScreenRect.X - buttons[0].ScreenRect.Max.X);
        });
        scene.Host.Step(20);

        Assert.Equal(new Vector2(250f, 250f), buttons[0].Size);
        Assert.True(gaps.Count >= 10);
        Assert.All(gaps, g => Assert.Equal(0f, g, 3));
        // The row starts at -500, the grown button takes 250, and half of the neighbour's 200
        // leads to its centre at -150.
        Assert.Equal(-500f + 250f + 100f, buttons[1].Transform.LocalPosition.X, 3);

        buttons[0].TweenSize(new Vector2(200f, 200f), 0.2f);
        scene.Host.Step(5);
        // KillAll finds tweens by their target and returns how many it stopped. One means that the
        // finished growing tween is no longer counted.
        Assert.Equal(1, Tween.KillAll(buttons[0]));
        var stopped = buttons[0].Size;
        scene.Host.Step(20);
        Assert.Equal(stopped, buttons[0].Size);
        // Shows that the kill came part way; a tween that had not begun or had already ended would
        // pass the equality check too.
        Assert.InRange(stopped.X, 200.5f, 249.5f);
    }

    [Fact]
    public void ScreenRect_IsCurrent_BeforeAnyFrameAndAfterParentChangesMidFrame()
    {
        // Uses the host directly because UiScene runs a frame in its constructor, and this test
        // needs the state before the first one.
        using var host = new Elemancer.Platform.Hosting.HeadlessHost();
        UiRect? row = null;
        UiRect? second = null;
        host.AddScene(0, "ui", _ =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            row = UiFactory.Rect(canvas.Transform, "Row", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1000f, 200f));
            row.SceneObject.Add<UiRowLayout>().Spacing = 0f;
            UiFactory.Rect(row.Transform, "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            second = UiFactory.Rect(row.Transform, "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        });
        host.LoadScene(0);

        // No frame has run: the row still places B right of A, at half a pixel per unit.
        Assert.Equal(new Vector2(270f + 50f, 100f), second!.ScreenCenter);

        // Moving the parent must show in the child's next read: 400 units up is 200 px, with no
        // step or rebuild in between.
        row!.AnchoredPosition = new Vector2(0f, 400f);
        Assert.Equal(200f, second.ScreenCenter.Y, 3);
    }
}
