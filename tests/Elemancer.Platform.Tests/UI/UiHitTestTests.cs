/*
 * Checks which UI elements lie under a screen point, and in what order they are listed. Tests
 * build canvases through UiScene, then ask either one canvas's UiHitTester, by way of HitsAt, or
 * the UiEventSystem, which covers all canvases. Points are in screen pixels with y growing
 * upwards, while rectangles are laid out in canvas units, so the expected results depend on the
 * canvas scale. Results run from the topmost element down.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.UI;

public sealed class UiHitTestTests
{
    [Theory]
    // 540 x 960 portrait: half a pixel per unit; the element sits 40 units in from the bottom-right corner.
    [InlineData(540, 960, 470f, 45f, true)]
    [InlineData(540, 960, 421f, 21f, true)]
    [InlineData(540, 960, 419f, 45f, false)]
    [InlineData(540, 960, 525f, 45f, false)]
    [InlineData(540, 960, 470f, 75f, false)]
    // 1280 x 720 landscape: 0.375 px per unit, the canvas widens and the corner element follows the corner.
    [InlineData(1280, 720, 1228f, 34f, true)]
    [InlineData(1280, 720, 1270f, 34f, false)]
    [InlineData(1280, 720, 470f, 45f, false)]
    public void HitTest_FollowsCornerAnchor_WhenWindowShapeChanges(int width, int height, float x, float y, bool expected)
    {
        UiRect? corner = null;
        UiHitTester? tester = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            tester = canvas.Get<UiHitTester>();
            // Anchor and pivot are both the bottom-right corner, so the offset is a margin of 40
            // units. At 540 x 960 the element covers x 420 to 520 and y 20 to 70; at 1280 x 720 it
            // covers x 1190 to 1265 and y 15 to 52.5.
            corner = UiFactory.Rect(canvas.Transform, "Coins", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(200f, 100f), pivot: new Vector2(1f, 0f));
            UiFactory.Panel(corner, UiScene.Grey);
        });

        // No frame runs between the resize and the query, so the hit test has to work from the new
        // screen size by itself.
        scene.Engine.Screen.SetSize(width, height);
        var hits = scene.HitsAt(tester!, new Vector2(x, y));

        Assert.Equal(expected, hits.Count == 1 && hits[0].SceneObject == corner!.SceneObject);
    }

    [Theory]
    // Centre of the 540 x 960 screen is (270, 480); the element is 100 units = 50 px square at the canvas centre.
    [InlineData(0f, 0f, 295f, 505f, true)]
    [InlineData(0f, 0f, 265f, 505f, false)]
    [InlineData(1f, 1f, 245f, 455f, true)]
    [InlineData(1f, 1f, 295f, 505f, false)]
    [InlineData(0.5f, 0.5f, 250f, 460f, true)]
    [InlineData(0.5f, 0.5f, 240f, 460f, false)]
    public void HitTest_PlacesRectangleByPivot_WhenAnchoredAtCentre(float pivotX, float pivotY, float x, float y, bool expected)
    {
        UiHitTester? tester = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            tester = canvas.Get<UiHitTester>();
            // The pivot is the point of the box that sits on the anchor. Pivot (0, 0) makes it
            // cover x 270 to 320 and y 480 to 530, (1, 1) x 220 to 270 and y 430 to 480, and (0.5,
            // 0.5) x 245 to 295 and y 455 to 505.
            var rect = UiFactory.Rect(canvas.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), pivot: new Vector2(pivotX, pivotY));
            UiFactory.Panel(rect, UiScene.Grey);
        });

        Assert.Equal(expected, scene.HitsAt(tester!, new Vector2(x, y)).Count == 1);
    }

    [Fact]
    public void HitTest_IgnoresInactivePanelsAndTheirChildren_AndNonHitElements()
    {
        UiHitTester? tester = null;
        SceneObject? panel = null;
        UiPanel? backdrop = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            tester = canvas.Get<UiHitTester>();
            var backRect = UiFactory.Fill(canvas.Transform, "Backdrop");
            backdrop = UiFactory.Panel(backRect, UiScene.Grey);
            // The backdrop fills the canvas and stays active, so this flag alone keeps it out of
            // the results.
            backdrop.TakesPointerHits = false;
            var panelRect = UiFactory.Rect(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
            panel = panelRect.SceneObject;
            UiFactory.Panel(panelRect, UiScene.Grey);
            UiFactory.Button(UiFactory.Rect(panelRect.Transform, "Start", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f)), UiScene.Grey, "START");
        });

        var centre = new Vector2(270f, 480f);
        // The child is listed before the parent it is drawn on.
        Assert.Equal(["Start", "Panel"], scene.HitsAt(tester!, centre).Select(e => e.Name));

        // Deactivating the parent also takes out Start, whose own object was not touched.
        panel!.SetActive(false);
        Assert.Empty(scene.HitsAt(tester!, centre));
        Assert.False(scene.Events.IsOverUi(centre));

        // The flag takes effect at once, without a frame in between.
        backdrop!.TakesPointerHits = true;
        Assert.Equal(["Backdrop"], scene.HitsAt(tester!, centre).Select(e => e.Name));
    }

    [Fact]
    public void HitTestAll_ListsHigherCanvasFirst_AndWithinCanvasLaterSiblingsAndChildrenFirst()
    {
        using var scene = new UiScene(s =>
        {
            var low = UiFactory.Canvas("Low", sortOrder: 0);
            // All four elements are centred on the tested point and differ in size, so each is hit
            // and the order alone is under test.
            var a = UiFactory.Rect(low.Transform, "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            UiFactory.Panel(a, UiScene.Grey);
            UiFactory.Panel(UiFactory.Rect(a.Transform, "A.child", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f)), UiScene.Grey);
            UiFactory.Panel(UiFactory.Rect(low.Transform, "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f)), UiScene.Grey);

            // Made first but sorted above: order of building must not matter.
            var high = UiFactory.Canvas("High", sortOrder: 5);
            UiFactory.Panel(UiFactory.Rect(high.Transform, "Top", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)), UiScene.Grey);
            // Changes the order after both canvases exist; 1 is still below 5, so Low stays
            // underneath.
            low.SortOrder = 1;
        });

        var results = new List<UiElement>();
        scene.Events.HitTestAll(new Vector2(270f, 480f), results);

        Assert.Equal(["Top", "B", "A.child", "A"], results.Select(e => e.Name));
        // Canvases are kept from lowest to highest, the reverse of the order in which hits are
        // listed.
        Assert.Equal(["Low", "High"], scene.Events.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void HitTest_UsesTransformScale_AndMissesElementScaledToNothing()
    {
        UiHitTester? tester = null;
        UiRect? rect = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            tester = canvas.Get<UiHitTester>();
            rect = UiFactory.Rect(canvas.Transform, "Pop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            UiFactory.Panel(rect, UiScene.Grey);
        });

        // The box is 50 px wide and reaches 25 px from its centre, so a point 40 px away misses.
        // At double scale it reaches 50 px and the same point hits.
        var nearEdge = new Vector2(270f + 40f, 480f);
        Assert.Empty(scene.HitsAt(tester!, nearEdge));

        rect!.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Single(scene.HitsAt(tester!, nearEdge));

        // The point is now exactly on the pivot, where the collapsed box still sits, and it must
        // count as a miss.
        rect.Transform.LocalScale = Vector3.Zero;
        Assert.Empty(scene.HitsAt(tester!, new Vector2(270f, 480f)));
    }
}
