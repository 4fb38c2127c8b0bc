/*
 * Exercises the small interface widgets one by one: the ring layout, kept number texts, changing
 * hints, the notch shift, the tap hand and link buttons. Each test builds its widget with
 * UiFactory or a bare SceneObject, steps the headless host in frames of 0.05 s and reads the
 * result. Host and canvas are fields, and xUnit makes a new instance for each case and disposes
 * it. Ring and Positions serve the layout tests, and RecordingUrlOpener stands in for a browser.
 */
using System.Numerics;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Network;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class UiWidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before the canvas
    /// is built. Keep that order.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.05f);
    private readonly UiCanvas canvas = UiFactory.Canvas("Canvas");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Child i stands i * 90 degrees from the top. Right puts it at (-100 sin a, 100 cos a), so
    /// child 1 is at (-100, 0); Left mirrors X.
    /// </summary>
    [Theory]
    [InlineData(CircleLayout.Direction.Right, "0,100 -100,0 0,-100 100,0")]
    [InlineData(CircleLayout.Direction.Left, "0,100 100,0 0,-100 -100,0")]
    public void CircleLayout_PlacesFourChildrenAtQuarterTurns(CircleLayout.Direction direction, string expected)
    {
        var ring = Ring(4);
        // The children are there before the layout is added, and no frame is stepped: adding the
        // component must lay them out at once.
        ring.SceneObject.Add(new CircleLayout { distanceFromPivot = 100f, direction = direction });

        Assert.Equal(expected, Positions(ring));
    }

    [Fact]
    public void CircleLayout_LaysOutAgainInTheNextFrame_WhenAChildIsAdded()
    {
        var ring = Ring(4);
        ring.SceneObject.Add(new CircleLayout { distanceFromPivot = 100f });
        UiFactory.Rect(ring.Transform, "Fifth", new(0.5f, 0.5f), Vector2.Zero, new(20f, 20f));
        // The new child still sits at the centre until the next frame. The leading space matters,
        // because "100,0" also ends in "0,0".
        Assert.EndsWith(" 0,0", Positions(ring), StringComparison.Ordinal);

        host.Step();

        for (int i = 0; i < 5; i++)
        {
            // Five children share 360 degrees, 72 each: child 1 belongs near (-95.1, 30.9). The
            // direction is left at its default, which places them as Right does.
            float a = i * 72f * float.Pi / 180f;
            var expected = new Vector2(-100f * float.Sin(a), 100f * float.Cos(a));
            var actual = ring.Transform.GetChild(i).SceneObject.Get<UiRect>()!.AnchoredPosition;
            Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"child {i} at {actual}, expected {expected}");
        }
    }

    [Fact]
    public void CircleLayout_SpacesOnlyItsShownChildren_AndMakesRoomWhenAHiddenOneIsShown()
    {
        var ring = Ring(4);
        ring.Transform.GetChild(1).SceneObject.SetActive(false);
        ring.Transform.GetChild(3).SceneObject.SetActive(false);
        ring.SceneObject.Add(new CircleLayout { distanceFromPivot = 100f });

        // Two shown: half a turn apart; the hidden ones keep where they were.
        Assert.Equal("0,100 0,0 0,-100 0,0", Positions(ring));

        ring.Transform.GetChild(3).SceneObject.SetActive(true);
        host.Step();

        // Three are shown now, 120 degrees apart. Child 2 moves to (-86.6, -50) and child 3 to
        // (86.6, -50), printed rounded, while hidden child 1 stays at the centre.
        Assert.Equal("0,100 0,0 -87,-50 87,-50", Positions(ring));
    }

    [Theory]
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    [InlineData(99, "+99")]
    [InlineData(100, "+100")]
    [InlineData(-3, "+-3")]
    public void NumberTexts_GiveThePrefixedNumber_TheSameTextEachTimeForKeptNumbers(int value, string expected)
    {
        var texts = new NumberTexts("+", 100);
        string once = texts.Of(value);
        Assert.Equal(expected, once);
        Assert.Equal(expected, texts.Of(value));
        // With a limit of 100 the numbers 0 to 99 are kept, so two calls return the same string
        // object. 100 and -3 lie outside and get a new string each time.
        Assert.Equal(value is >= 0 and < 100, ReferenceEquals(once, texts.Of(value)));
    }

    [Fact]
    public void NumberTexts_PreparedAhead_AreHandedOutWithoutMakingAnything_AndStopAtTheKeptRange()
    {
        var texts = new NumberTexts("SCORE ", 100);
        // Both calls reach outside 0 to 99: 50 numbers from 90 would run to 139, and 3 from -5
        // stay below zero. The part outside must be passed over without an exception.
        texts.Prepare(90, 50);
        texts.Prepare(-5, 3);
        string ninety = texts.Of(90);

        long allocated = Platform.Tests.Allocations.Least(3, () =>
        {
            for (int value = 90; value < 100; value++)
            {
                _ = texts.Of(value);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal("SCORE 90", ninety);
        Assert.Same(ninety, texts.Of(90));
        Assert.Equal("SCORE 99", texts.Of(99));
        Assert.Equal("SCORE 0", texts.Of(0));
    }

    [Fact]
    public void TextChangingAnimation_TurnsOnRealTime_WhileGameTimeStands()
    {
        var label = UiFactory.Label(UiFactory.Rect(canvas.Transform, "Hint", new(0.5f, 0.5f), Vector2.Zero, new(400f, 60f)), string.Empty);
        // Game time stands from before the component is added, so the changes seen below can only
        // come from real time.
        host.Engine.Time.TimeScale = 0f;
        var holder = new SceneObject("Hints", canvas.Transform);
        holder.Add(new TextChangingAnimation { textToAnimate = label, Delay = 0.5f, TextsToDisplay = ["one", "two", "three"] });

        // The first text is already up when the component is added, before any frame.
        var changes = new List<string> { $"{label.Text}@0" };
        string last = label.Text;
        // 40 frames of 0.05 s are 2 s of real time.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            if (label.Text != last)
            {
                last = label.Text;
                changes.Add($"{last}@{host.Engine.Time.RealTime:0.0}");
            }
        }

        Assert.Equal(0.0, host.Engine.Time.Time);
        // Only four entries are compared, because the change due at 2.0 s falls on the last frame,
        // where rounding may decide whether it is seen.
        Assert.Equal(["one@0", "two@0.5", "three@1.0", "one@1.5"], changes.Take(4));

        // Switching the holder off and on begins again with the first text, without waiting for a
        // frame.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal("one", label.Text);
    }

    [Theory]
    [InlineData(0f, 0f, 960f, 0f)] // the whole window
    [InlineData(0f, 34f, 882f, -90f)] // a notch and a home bar: the safe area starts above the bottom
    [InlineData(0f, 0f, 916f, 0f)] // a notch at the top only: the safe area still starts at the bottom
    public void NotchOffset_MovesTheElementOnce_WhenTheSafeAreaDoesNotStartAtTheBottom(float x, float y, float height, float expectedShift)
    {
        host.Engine.Screen.SetSize(540, 960, new Vector4(x, y, 540f, height));
        var bar = UiFactory.Rect(canvas.Transform, "Bar", new(0.5f, 1f), new(0f, -130f), new(500f, 70f));
        // Set after the component is added, so the shift must not be worked out before this
        // assignment.
        bar.SceneObject.Add<ChangeUiElementYIfNotch>().Yoffset = -90f;

        // Several frames, to catch a shift that repeats: once gives -130 - 90 = -220, three times
        // would give -400.
        host.Step(3);

        Assert.Equal(-130f + expectedShift, bar.AnchoredPosition.Y);
    }

    [Fact]
    public void TapToPlayHand_FollowsThePointsInOrder_LoopsFromTheLast_AndStopsWhenDisabled()
    {
        var panel = UiFactory.Fill(canvas.Transform, "Start");
        var hand = UiFactory.Rect(panel.Transform, "Hand", new(0.5f, 0f), new(200f, 300f), new(100f, 100f));
        Vector2[] spots = [new(0f, 400f), new(-200f, 350f), new(100f, 300f)];
        var points = spots.Select((p, i) => UiFactory.Rect(panel.Transform, $"P{i}", new(0.5f, 0f), p, new(10f, 10f)).SceneObject).ToArray();
        hand.SceneObject.Add(new TapToPlayAnim { hand = hand.SceneObject, points = points, animDuration = 1f });

        var closest = new (float Distance, int Frame)[spots.Length];
        Array.Fill(closest, (float.MaxValue, -1));
        // 20 frames of 0.05 s make up one round of animDuration, 1 s.
        for (int frame = 1; frame <= 20; frame++)
        {
            host.Step();
            for (int i = 0; i < points.Length; i++)
            {
                float d = Vector3.Distance(hand.Transform.LocalPosition, points[i].Transform.LocalPosition);
                // The strict comparison keeps the first frame at which the hand came closest, and
                // the order check below relies on that.
                if (d < closest[i].Distance)
                {
                    closest[i] = (d, frame);
                }
            }
        }

        // The hand is seen only once a frame and may pass a point between two frames, hence the
        // tolerance of 12 units.
        Assert.All(closest, c => Assert.True(c.Distance < 12f, $"the hand passed {c.Distance} from a point"));
        Assert.True(closest[0].Frame < closest[1].Frame && closest[1].Frame < closest[2].Frame, "the hand should meet the points in order");
        Assert.Equal(points[2].Transform.LocalPosition, hand.Transform.LocalPosition);

        // Nothing restarts the animation here, so movement after the first round shows that it
        // loops by itself.
        host.Step(5);
        Assert.True(Tween.IsAnimating(hand.SceneObject), "the next round should be under way");
        Assert.NotEqual(points[2].Transform.LocalPosition, hand.Transform.LocalPosition);

        // The parent panel is hidden, not the hand itself, and the tween must be gone before
        // another frame runs.
        panel.SceneObject.SetActive(false);
        Assert.False(Tween.IsAnimating(hand.SceneObject));
    }

    [Fact]
    public void LinkButton_OpensItsAddress_OnlyWhenClicked()
    {
        var opener = new RecordingUrlOpener();
        // Replaces the host's opener before the click, so that the address is recorded and no
        // browser starts.
        host.Engine.SetService<IUrlOpener>(opener);
        var rect = UiFactory.Rect(canvas.Transform, "About", new(0.5f, 0.5f), Vector2.Zero, new(300f, 100f));
        var button = UiFactory.Button(rect, Vector4.One, "ABOUT");
        var link = rect.SceneObject.Add<LinkOpener>();
        link.URL = "https://example.org/about";
        // The link is passed in as an argument, so the static lambda captures nothing.
        button.Clicked.AddAuthored(link, static l => l.OnBtnClick());

        // 1.5 s without a tap: being on screen must not open the address.
        host.Step(30);
        Assert.Empty(opener.Opened);

        host.Tap(rect.ScreenCenter);
        Assert.Equal(["https://example.org/about"], opener.Opened);
    }

    [Theory]
    [InlineData("https://example.org/", "opens no browser")]
    [InlineData("file:///etc/passwd", "only http and https")]
    public void LinkWithoutABrowserOpener_OpensNothing_AndSaysWhy(string url, string said)
    {
        // No opener is set in this test, so the host's default, NoBrowserUrlOpener, is the one in
        // use.
        var link = new SceneObject("Link").Add<LinkOpener>();
        link.URL = url;

        link.OnBtnClick();

        Assert.IsType<NoBrowserUrlOpener>(host.Engine.GetService<IUrlOpener>());
        // Only a fragment of the log message is compared: the web address is turned down for lack
        // of a browser, the file address for its scheme.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains(said, StringComparison.Ordinal));
    }

    /// <summary>
    /// The children start at the centre, so "0,0" in Positions marks one that has not been laid
    /// out.
    /// </summary>
    private UiRect Ring(int children)
    {
        var ring = UiFactory.Rect(canvas.Transform, "Ring", new(0.5f, 0.5f), Vector2.Zero, new(300f, 300f));
        for (int i = 0; i < children; i++)
        {
            UiFactory.Rect(ring.Transform, $"Child{i}", new(0.5f, 0.5f), Vector2.Zero, new(20f, 20f));
        }

        return ring;
    }

    /// <summary>
    /// Lists children in hierarchy order, hidden ones included, so an entry's place in the text is
    /// the child's index.
    /// </summary>
    private static string Positions(UiRect ring)
    {
        var parts = new List<string>();
        for (int i = 0; i < ring.Transform.ChildCount; i++)
        {
            var p = ring.Transform.GetChild(i).SceneObject.Get<UiRect>()!.AnchoredPosition;
            // Adding 0f turns negative zero into zero; a tiny negative rest from sine or cosine
            // would otherwise print as "-0".
            parts.Add($"{float.Round(p.X) + 0f},{float.Round(p.Y) + 0f}");
        }

        return string.Join(' ', parts);
    }

    private sealed class RecordingUrlOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            // Reports success, so the caller acts as if the address had been opened.
            return true;
        }
    }
}
