/*
 * Checks the easing curves as plain functions of progress, with no tween or clock involved. The
 * tests move from what each curve must satisfy, its two ends, to exact values at chosen points,
 * and then to the shape in between, sampled in small steps. Curves that bounce or overshoot get
 * looser or separate checks.
 */
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_StartsAtZeroAndEndsAtOne_ForEveryCurve(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress outside 0 to 1 must give the end values, so a frame that runs past the end
        // cannot push a tween beyond its target.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    /// <summary>
    /// For example, QuadraticOut at 0.25 is 1 - 0.75² = 0.4375, and QuadraticInOut at 0.75 is 1 - 2
    /// · 0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.QuadraticOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadraticOut, 0.25f, 0.4375f)]
    [InlineData(Ease.QuadraticIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadraticIn, 0.25f, 0.0625f)]
    [InlineData(Ease.QuadraticInOut, 0.25f, 0.125f)]
    [InlineData(Ease.QuadraticInOut, 0.5f, 0.5f)]
    [InlineData(Ease.QuadraticInOut, 0.75f, 0.875f)]
    [InlineData(Ease.CubicIn, 0.5f, 0.125f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.SineInOut, 0.5f, 0.5f)]
    public void Ease_HasItsShape_AtKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadraticOut)]
    [InlineData(Ease.QuadraticIn)]
    [InlineData(Ease.QuadraticInOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.SineIn)]
    [InlineData(Ease.SineOut)]
    [InlineData(Ease.BounceOut)]
    public void Ease_NeverGoesBackOrLeavesTheRange_WhenItHasNoOvershoot(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            Assert.InRange(v, 0f, 1f);
            // BounceOut falls back between its bounces, so it is held to the range alone.
            if (ease != Ease.BounceOut)
            {
                Assert.True(v >= previous - 1e-6f, $"{ease} went back at {i / 200f}");
            }

            previous = v;
        }
    }

    [Fact]
    public void BackOut_Overshoots_BeforeSettling()
    {
        float peak = 0f;
        for (int i = 1; i < 100; i++)
        {
            peak = Math.Max(peak, Easing.Evaluate(Ease.BackOut, i / 100f));
        }

        Assert.True(peak > 1.05f);
    }
}
