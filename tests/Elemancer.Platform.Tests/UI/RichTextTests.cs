/*
 * Pins down how RichText turns tagged strings into TextRun pieces and colours, and how UiLabel
 * exposes those runs. Expected runs are written as compact strings, which Describe also builds
 * from the parsed ones, so one theory covers text, weight, colour and size. Colours are compared
 * through ApproxVector, which allows for rounding.
 */
using System.Numerics;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Tags that are unknown, malformed or closed without being opened stay in the text, and bold
    /// nests: in the last row c is still bold after the inner close.
    /// </summary>
    [Theory]
    [InlineData("LEVEL 7 COMPLETED", "LEVEL 7 COMPLETED|")]
    [InlineData("<b>X</b>6", "X|b;6|")]
    [InlineData("a<color=#FF0000>red</color>b", "a|;red|#FF0000FF;b|")]
    [InlineData("<color=#0f08>c</color>", "c|#00FF0088")]
    [InlineData("<size=32>s</size><size=50%>h</size>", "s|@32;h|@20")]
    [InlineData("<b>1<color=yellow>2<size=10>3</size></color></b>", "1|b;2|b#FFEB04FF;3|b#FFEB04FF@10")]
    [InlineData("<b>open to the end", "open to the end|b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|")]
    [InlineData("</b>x<i>y</i>", "</b>x<i>y</i>|")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|")]
    [InlineData("<size=-3>x", "<size=-3>x|")]
    [InlineData("<b>a<b>b</b>c</b>d", "a|b;b|b;c|b;d|")]
    public void Parse_SplitsStyledRuns(string text, string expected)
    {
        var runs = new List<TextRun>();
        // Percentage sizes are taken from this 40, so 50% becomes 20.
        RichText.Parse(text, 40f, runs);

        Assert.Equal(expected, string.Join(";", runs.Select(Describe)));
    }

    [Fact]
    public void Label_ParsesOncePerChange_AndShowsTagsWhenRichTextIsOff()
    {
        var label = new UiLabel { Text = "<b>X</b>3", FontSize = 80f };

        Assert.Equal(2, label.Runs.Count);
        Assert.True(label.Runs[0].Bold);
        // Two reads give the same list instance, so reading Runs does not parse again.
        Assert.Same(label.Runs, label.Runs);

        label.RichText = false;
        Assert.Equal("<b>X</b>3", Assert.Single(label.Runs).Text);

        Assert.Equal("X3", RichText.StripTags("<b>X</b>3"));
        label.Opacity = 2f;
        Assert.Equal(1f, label.Opacity);
    }

    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.50196f)]
    [InlineData("\"red\"", 1f, 0f, 0f, 1f)]
    public void TryParseColor_ReadsHexAndNames(string value, float r, float g, float b, float a)
    {
        Assert.True(RichText.TryParseColor(value, out var c));
        Assert.Equal(new Vector4(r, g, b, a), c, new ApproxVector());
    }

    /// <summary>
    /// Writes text|b#RRGGBBAA@size and leaves out what the run does not set; the bar stays even for
    /// plain text.
    /// </summary>
    private static string Describe(TextRun run)
    {
        string s = run.Text + "|" + (run.Bold ? "b" : string.Empty);
        if (run.Color is Vector4 c)
        {
            s += $"#{(int)float.Round(c.X * 255):X2}{(int)float.Round(c.Y * 255):X2}{(int)float.Round(c.Z * 255):X2}{(int)float.Round(c.W * 255):X2}";
        }

        if (run.Size is float size)
        {
            s += "@" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return s;
    }

    private sealed class ApproxVector : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Vectors that compare equal must share a hash, and with a tolerance a constant guarantees
        /// that.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
