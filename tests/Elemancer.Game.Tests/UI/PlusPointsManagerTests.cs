/*
 * Runs PlusPointsManager on a headless host whose frames are stepped by hand, and reads the
 * label's text, opacity, position and scale after chosen times. The constructor builds a pivot
 * that holds the label and the end point of its drift, then steps one frame so that each test
 * begins after start-up. xUnit makes a new instance for each test case and disposes it, so tests
 * share no state. The theory also needs its own frame length, so it builds a second instance
 * through the private constructor.
 */
using System.Numerics;
using Elemancer.Game.UI;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class PlusPointsManagerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly PlusPointsManager points;
    private readonly UiLabel label;
    private readonly UiRect text;

    public PlusPointsManagerTests()
        : this(0.05f)
    {
    }

    /// <summary>
    /// Private because xUnit accepts just one public constructor on a test class.
    /// </summary>
    private PlusPointsManagerTests(float frameSeconds)
    {
        host = new HeadlessHost(frameSeconds: frameSeconds);
        var canvas = UiFactory.Canvas("Canvas");
        var pivot = UiFactory.Rect(canvas.Transform, "Pivot", new(0.5f, 0.8f), Vector2.Zero, new(10f, 10f));
        text = UiFactory.Rect(pivot.Transform, "Text", new(0.5f, 0.5f), Vector2.Zero, new(300f, 120f));
        label = UiFactory.Label(text, "+1", 100f);
        var end = UiFactory.Rect(pivot.Transform, "End", new(0.5f, 0.5f), new(0f, 150f), new(10f, 10f));
        points = pivot.SceneObject.Add(new PlusPointsManager { pointsTxt = label, textTran = text, pivotTran = pivot, endPointTran = end });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.5f, 0.05f, "+1 +2 +3")]
    [InlineData(1.2f, 0.05f, "+1 +1 +1")]
    [InlineData(1.0f, 0.125f, "+1 +2 +3")] // exactly the focus time apart still counts on (frames of an exact length)
    public void Updates_CountOnWithinTheFocusTime_AndStartOverAfterIt(float spacing, float frameSeconds, string expected)
    {
        using var test = new PlusPointsManagerTests(frameSeconds);
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The label counts calls and not the value passed: 5 is handed in, yet the first text
            // is "+1".
            test.points.UpdateValue(5);
            shown.Add(test.label.Text);
            // 1.2 s in frames of 0.05 s is 24 steps. Rounding comes before the cast because a
            // quotient just under a whole number would otherwise lose a frame.
            test.host.Step((int)float.Round(spacing / frameSeconds));
        }

        Assert.Equal(expected, string.Join(' ', shown));
    }

    [Fact]
    public void Label_IsHiddenAtFirst_ShowsAfterATenth_HoldsStill_ThenDriftsAndFades()
    {
        Assert.Equal(0f, label.Opacity);
        points.UpdateValue(1);
        host.StepSeconds(0.15f);
        Assert.Equal(1f, label.Opacity, 3);
        host.StepSeconds(0.85f);
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
        Assert.Equal(1f, label.Opacity, 3);

        // 1.5 s after the update the label has covered the 150 units to the end point built in the
        // constructor.
        host.StepSeconds(0.5f);
        Assert.Equal(0f, label.Opacity, 3);
        Assert.Equal(150f, text.Transform.LocalPosition.Y, 2);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void UpdateDuringTheFadeOut_SnapsBackToTheOrigin_AndFadesInFromWhereItWas()
    {
        points.UpdateValue(1);
        // 1.25 s lies between the hold, still checked at 1.0 s, and the finished fade at 1.5 s, so
        // the opacity is partial.
        host.StepSeconds(1.25f);
        float faded = label.Opacity;
        Assert.InRange(faded, 0.1f, 0.9f);
        Assert.True(text.Transform.LocalPosition.Y > 5f, "the label should be drifting away");

        points.UpdateValue(1);
        host.Step();
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
        Assert.InRange(label.Opacity, faded, 0.999f);
        // The second update came 1.25 s after the first, past the focus time, so the count starts
        // over.
        Assert.Equal("+1", label.Text);

        host.StepSeconds(0.9f);
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
        Assert.Equal(1f, label.Opacity, 3);
    }

    [Fact]
    public void Pop_GrowsTheLabelToTheMaximum_AndBack()
    {
        float largest = 0f;
        points.UpdateValue(1);
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            largest = float.Max(largest, text.Transform.LocalScale.X);
        }

        // The peak can fall between two frames, so anything from 1.15 counts; the upper bound
        // leaves room for float rounding above 1.2.
        Assert.InRange(largest, 1.15f, 1.2001f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }
}
